using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

/// <summary>Records every callback it gets into <see cref="Journal"/> (one per test thread), labelled with its object's name.</summary>
public class Recorder : Behaviour
{
    [ThreadStatic] private static List<string>? _journal;

    public static List<string> Journal => _journal ??= new();

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(500)]
public sealed class LateRecorder : Recorder { }

/// <summary>A world for one test: exceptions from callbacks fail the test, the journal starts empty.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly World World = new(seed: 7) { RethrowExceptions = true };

    protected WorldTest() => Recorder.Journal.Clear();

    protected static List<string> Journal => Recorder.Journal;

    /// <summary>The journal entries of one kind, such as "Update".</summary>
    protected static List<string> Entries(string kind) => Journal.Where(e => e.EndsWith("." + kind)).ToList();

    protected void Frame(float dt = 1f / 60f) => World.Step(dt);

    public virtual void Dispose() => World.Dispose();
}

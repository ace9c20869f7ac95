namespace Glidepath.Engine;

/// <summary>
/// A service of the world with its own place in the frame: physics after the fixed updates, tweens after the
/// routines, the camera rig after the late updates. Modules with a lower order run first within a phase.
/// </summary>
public abstract class WorldModule
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Once per fixed step, after every FixedUpdate.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>Once per frame, after Update and the routines.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per frame, after every LateUpdate.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Once per frame, after the destroyed objects were removed.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>Called when the world is disposed.</summary>
    protected internal virtual void Shutdown() { }
}

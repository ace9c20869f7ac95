using System.Numerics;
using Glidepath.Authoring.Editor;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests.Editor;

/// <summary>
/// The editor on a level of a copy of the shipped content, driven headless through the engine's input as the window
/// drives it: a frame writes the pointer and keys, steps the world and ticks the editor on a 1280 x 800 view.
/// </summary>
public sealed class EditorHarness : IDisposable
{
    public const int Width = 1280, Height = 800;

    public EditorHarness(string level = "resources/Levels/Level1.json")
    {
        Play.GameContent.RegisterGameTypes();
        File = Content.PathOf(level);
        World = new World(seed: 1);
        World.Content = new ContentLibrary(Content.Root);
        Editor = new LevelEditor(EditorDocument.Open(ContentFile.Locate(File), World.Content, World));
        Original = System.IO.File.ReadAllText(File);
        Frame();
    }

    public ContentCopy Content { get; } = new();

    public string File { get; }

    public string Original { get; }

    public World World { get; }

    public LevelEditor Editor { get; }

    public InputState Input => World.Input;

    public void Frame()
    {
        World.Step(1f / 60f);
        Editor.Tick(Width, Height);
    }

    public void PointerAt(Vector2 at)
    {
        Input.SetPointerPosition(at);
        Frame();
    }

    public void Click(Vector2 at, Key? held = null)
    {
        if (held is { } k) Input.SetKey(k, true);
        Input.SetPointerPosition(at);
        Frame();
        Input.SetPointerButton(PointerButton.Primary, true);
        Frame();
        Input.SetPointerButton(PointerButton.Primary, false);
        Frame();
        if (held is { } k2) Input.SetKey(k2, false);
        Frame();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Input.SetPointerPosition(from);
        Frame();
        Input.SetPointerButton(PointerButton.Primary, true);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Input.SetPointerButton(PointerButton.Primary, false);
        Frame();
    }

    public void Press(Key key, bool ctrl = false)
    {
        if (ctrl) Input.SetKey(Key.LeftControl, true);
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        if (ctrl) Input.SetKey(Key.LeftControl, false);
        Frame();
    }

    public void Type(string text)
    {
        foreach (char c in text) Input.AddText(c);
        Frame();
    }

    /// <summary>Where a world point shows in the view.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        Assert.True(Editor.Camera.ToScreen(world, Width, Height, out var at), $"{world} is behind the view");
        return at;
    }

    /// <summary>The object of the level at a path of names ("Level1/Finish").</summary>
    public GameObject Find(string path) =>
        Editor.Checks.ObjectOf(new Problem("", 0, 0, path, null), Editor.Document) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>Looks straight down at a point from close by, with no haze, so what lies there fills the view.</summary>
    public void LookAt(Vector3 point, float distance = 40f)
    {
        Editor.Camera.Target = point;
        Editor.Camera.Yaw = 0;
        Editor.Camera.Pitch = 60f;
        Editor.Camera.Distance = distance;
        Frame();
    }

    public void Dispose()
    {
        World.Dispose();
        Content.Dispose();
    }
}

/*
 * Base for the UI tests: it owns a world with one canvas and offers helpers that place widgets and
 * move a pointer. Input is only set on the world and takes effect when a frame is stepped, which
 * Press, Drag and Release do themselves.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.UI;

/// <summary>A world with one canvas on a screen of a given size, and a pointer the test moves frame by frame.</summary>
public abstract class UITest : IDisposable
{
    /// <summary>
    /// Rethrowing makes an exception inside a behaviour fail the test.
    /// </summary>
    protected readonly World World = new(seed: 5) { RethrowExceptions = true };
    protected readonly Canvas Canvas;

    protected UITest()
    {
        Canvas = new GameObject(World, "Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => World.Dispose();

    protected void Screen(int width, int height)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
    }

    protected void Frame() => World.Step(1f / 60f);

    /// <summary>
    /// The layout is added and placed before the widget, so the widget finds it ready. Without a
    /// parent it goes on the canvas.
    /// </summary>
    protected T Widget<T>(string name, Transform? parent = null, Action<RectLayout>? place = null) where T : Widget, new()
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(parent ?? Canvas.Transform, false);
        var layout = go.AddComponent<RectLayout>();
        place?.Invoke(layout);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Anchors at opposite corners with no extra size make the rectangle match its parent's.
    /// </summary>
    protected static void Stretch(RectLayout layout)
    {
        layout.anchorMin = Vector2.Zero;
        layout.anchorMax = Vector2.One;
        layout.sizeDelta = Vector2.Zero;
    }

    protected void Press(Vector2 at)
    {
        // Position and button change within the same step, so the press lands here and not at the
        // previous position.
        World.Input.SetPointerPosition(at);
        World.Input.SetPointerButton(PointerButton.Primary, true);
        Frame();
    }

    protected void Drag(Vector2 to)
    {
        // The button state is left alone, so this is a drag only after Press.
        World.Input.SetPointerPosition(to);
        Frame();
    }

    protected void Release(Vector2 at)
    {
        World.Input.SetPointerPosition(at);
        World.Input.SetPointerButton(PointerButton.Primary, false);
        Frame();
    }
}

using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The interface's frame: lays out every canvas into a draw list (back to front) and runs the pointer over it
/// once per frame, in the frame's early phase, before any script looks at a button or the joystick. A press
/// goes to the topmost raycast target under it and from there to the nearest button or joystick on that object
/// or above it; the release decides the click.
/// The drawing backend calls <see cref="RefreshForDrawing"/> after the frame and walks <see cref="DrawList"/>.
/// </summary>
public sealed class UIModule : WorldModule
{
    private readonly DeferredList<Canvas> _canvases = new(4);
    private readonly DeferredList<Joystick> _joysticks = new(2);
    private readonly List<Canvas> _drawOrder = new(4);
    private readonly List<UIDrawItem> _drawList = new(128);
    private Widget? _pressed;

    /// <summary>Active canvases, in drawing order (after the last layout).</summary>
    public IReadOnlyList<Canvas> Canvases => _drawOrder;

    /// <summary>Active widgets in drawing order, back to front, with their rectangles (after the last layout).</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _drawList;

    /// <summary>The handler holding the pointer, if any.</summary>
    public Widget? Pressed => _pressed;

    internal void Add(Canvas canvas) => _canvases.Add(canvas);

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void Add(Joystick joystick) => _joysticks.Add(joystick);

    internal void Remove(Joystick joystick) => _joysticks.Remove(joystick);

    /// <summary>The canvas on the object or nearest above it.</summary>
    public static Canvas? FindCanvas(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }

    /// <summary>
    /// The frame's layout and pointer pass. When the window laid the interface out to draw it after the last step,
    /// nothing has moved since (only the devices were read), so the pointer meets what the player saw without a
    /// second layout; a resized screen or a run without a window lays out here.
    /// </summary>
    protected internal override void EarlyUpdate()
    {
        if (!_laidOutForDrawing || _laidOutWidth != World.Screen.Width || _laidOutHeight != World.Screen.Height) RefreshDrawList();
        _laidOutForDrawing = false;
        ProcessPointer(World.Input);
        foreach (var joystick in _joysticks)
            if (joystick.IsActiveAndEnabled) joystick.ReadDevices(World.Input);
    }

    private bool _laidOutForDrawing;
    private int _laidOutWidth, _laidOutHeight;

    /// <summary>Lays out the interface to draw it after a step; the next frame's pointer pass uses that layout.</summary>
    public void RefreshForDrawing()
    {
        RefreshDrawList();
        _laidOutForDrawing = true;
        _laidOutWidth = World.Screen.Width;
        _laidOutHeight = World.Screen.Height;
    }

    /// <summary>Lays out every active canvas again, as the objects stand now.</summary>
    public void RefreshDrawList()
    {
        _drawList.Clear();
        SortCanvases();
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            Walk(canvas.Transform, canvas, canvas.ScreenRect, canvas.ScaleFactor);
        }
    }

    // Canvases under another canvas are drawn as part of it, in its hierarchy order.
    private static bool IsNested(Canvas canvas) => canvas.Transform.Parent != null && FindCanvas(canvas.Transform.Parent) != null;

    private void SortCanvases()
    {
        // Sorting orders may change at any time. Insertion sort: the list is tiny and nearly always in order.
        _drawOrder.Clear();
        foreach (var canvas in _canvases) _drawOrder.Add(canvas);
        for (int i = 1; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _drawOrder[j]))
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.CreationOrder < b.CreationOrder;

    private void Walk(Transform t, Canvas canvas, PixelRect parentRect, float scale)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rect = parentRect;
        var own = go.GetComponent<Canvas>();
        if (own != null && own.Enabled)
        {
            canvas = own;
            rect = own.ScreenRect;
            scale = own.ScaleFactor;
        }
        else
        {
            var layout = go.GetComponent<RectLayout>();
            if (layout != null) rect = layout.Place(parentRect, scale);
        }
        int count = go.ComponentCount;
        for (int i = 0; i < count; i++)
            if (go.GetComponentAt(i) is Widget w && w.Enabled && !w.IsDestroyed)
                _drawList.Add(new UIDrawItem(w, canvas, rect, scale));
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), canvas, rect, scale);
    }

    private void ProcessPointer(InputState input)
    {
        var position = input.PointerPosition;
        if (_pressed != null && !_pressed.IsActiveAndEnabled)
        {
            _pressed.PointerCancel();
            _pressed = null;
        }
        if (input.GetPointerDown())
        {
            // A new press while one is held: the pointer was let go between two frames, and that release comes first.
            if (_pressed != null) Release(position);
            _pressed = HandlerAt(position, out var rect);
            _pressed?.PointerDown(position, rect);
        }
        else if (_pressed != null && input.GetPointer())
        {
            _pressed.PointerDrag(position, HandlerAt(position, out _) == _pressed);
        }
        // Also the release of a press made this frame: pressed and let go between two frames is a click.
        if (_pressed != null && !input.GetPointer()) Release(position);
    }

    private void Release(Vector2 position)
    {
        var released = _pressed!;
        _pressed = null;
        released.PointerUp(position, HandlerAt(position, out _) == released);
    }

    /// <summary>The handler that a press at <paramref name="position"/> reaches, with the rectangle that was hit.</summary>
    private Widget? HandlerAt(Vector2 position, out PixelRect rect)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (!item.Widget.IsRaycastTarget || !item.Rect.Contains(position)) continue;
            rect = item.Rect;
            return FindHandler(item.Widget.Transform);
        }
        rect = default;
        return null;
    }

    private static Widget? FindHandler(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            int count = go.ComponentCount;
            for (int i = 0; i < count; i++)
                if (go.GetComponentAt(i) is Widget { HandlesPointer: true } w && w.IsActiveAndEnabled) return w;
            if (go.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}

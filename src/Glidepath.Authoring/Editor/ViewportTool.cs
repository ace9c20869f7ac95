/*
 * Turns pointer input, one frame at a time, into camera moves, selections and handle drags for the
 * editor it is given. Update is the way in: it stores the viewport size, moves the camera, then
 * follows a press through to its release. A press puts down a waiting prop, takes hold of the
 * handle or the selected object, or starts a box; released before the drag threshold, it can count
 * as a click. BeginHandle keeps the starting poses at the press, DragHandle works out each later
 * frame from them, and the release passes them to RecordPoses.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>Which part of the selection's handle a drag holds.</summary>
public enum HandlePart
{
    None,
    AxisX,
    AxisY,
    AxisZ,
    Plane,
    Ring,
    Uniform,
    /// <summary>
    /// Never returned by HandleUnder: Update sets it when a press misses the handle but lands on
    /// something selected.
    /// </summary>
    Body,
}

/// <summary>
/// The pointer in the 3D view: the camera (right drag orbits, middle drag or shift+right pans, the wheel zooms), a click
/// that picks, a box drag that selects several, and the selection's handle: move along an axis or over the ground,
/// turn about the vertical, scale. A drag is one edit, recorded when it ends.
/// </summary>
public sealed class ViewportTool(LevelEditor editor)
{
    /// <summary>Length of a handle's axis on screen, in pixels.</summary>
    public const float HandlePixels = 90f;
    private const float GrabPixels = 8f;
    /// <summary>
    /// A press that strays no further than this stays a click, so a slightly unsteady hand does not
    /// move the selection.
    /// </summary>
    private const float DragPixels = 4f;

    private int _width = 1, _height = 1;
    private Vector2 _pressAt;
    private bool _pressed, _dragging;
    private HandlePart _part;
    private Vector3 _pivotStart;
    private Vector3 _grabStart;
    /// <summary>
    /// _axisStart is in world units and set only for the axis parts; _angleStart is in radians,
    /// measured from +Z towards +X.
    /// </summary>
    private float _axisStart, _angleStart;
    /// <summary>
    /// This list and the two below run in parallel: index i is the same object in all three, filled
    /// together by BeginHandle.
    /// </summary>
    private readonly List<LevelEditor.Pose> _posesBefore = new();
    private readonly List<Vector3> _worldStart = new();
    private readonly List<Quaternion> _rotationStart = new();
    private Vector2 _lastPointer;

    /// <summary>The part of the handle under the pointer (or held), for the window to light up.</summary>
    public HandlePart Hot { get; private set; }

    /// <summary>The box being dragged out, in pixels, while one is.</summary>
    public Rect? Box { get; private set; }

    /// <summary>A prop from the palette waiting to be put down where the pointer is.</summary>
    public TemplateFile? Placing { get; set; }

    public int Width => _width;

    public int Height => _height;

    /// <summary>Where the selection's handle stands: the last selected object.</summary>
    public Vector3? Pivot => editor.Primary is { } p && editor.Document.Holds(p) ? p.Transform.Position : null;

    /// <summary>
    /// World length that covers HandlePixels at the pivot's distance, so the handle keeps its size
    /// on screen while zooming: at 0.02 units a pixel it is 1.8 units.
    /// </summary>
    public float HandleLength(Vector3 pivot) => HandlePixels * editor.Camera.UnitsPerPixel(pivot, _height);

    public Ray RayAt(Vector2 pixel) => editor.Camera.RayAt(pixel, _width, _height);

    public void Update(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        var gui = editor.Gui;
        var input = gui.Input;
        var pointer = gui.Pointer;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt) || input.GetKey(Key.LeftControl);
        var delta = pointer - _lastPointer;
        // Stored on every frame, before any early return, so that delta is one frame's movement
        // and the camera does not jump when a button goes down.
        _lastPointer = pointer;
        bool overPanel = editor.Panels.Covers(pointer);

        // The camera: never blocked by a drag of the selection.
        if (input.GetPointer(PointerButton.Secondary))
        {
            // Orbiting waits for the frame after the press, because the first delta was covered
            // before the button was down.
            if (shift) editor.Camera.Pan(delta, _height);
            else if (!input.GetPointerDown(PointerButton.Secondary)) editor.Camera.Orbit(delta.X * 0.3f, delta.Y * 0.3f);
        }
        if (input.GetPointer(PointerButton.Middle) && !input.GetPointerDown(PointerButton.Middle)) editor.Camera.Pan(delta, _height);
        if (input.PointerWheel != 0 && !overPanel) editor.Camera.Zoom(input.PointerWheel);

        // Frozen while a press is held, so the held part stays lit even when the pointer runs
        // ahead of it.
        if (!_pressed) Hot = overPanel ? HandlePart.None : HandleUnder(pointer);

        if (gui.PointerPressed && !gui.PressTaken && !overPanel)
        {
            gui.PressTaken = true;
            if (Placing != null)
            {
                editor.AddProp(Placing, editor.GroundUnder(RayAt(pointer)));
                // Shift keeps the prop waiting, to put down several in a row. Returning before
                // _pressed is set keeps this press from also selecting or dragging.
                if (!shift) Placing = null;
                return;
            }
            _pressed = true;
            _dragging = false;
            _pressAt = pointer;
            _part = Hot;
            // Pressing on what is selected (or on a part of it) drags the selection over the ground.
            if (_part == HandlePart.None && !shift && editor.Picking.Pick(RayAt(pointer), out _) is { } hit && InsideSelection(hit))
                _part = HandlePart.Body;
            // Starts are taken at the press and not when the drag threshold is passed, so the
            // first few pixels count towards the movement too.
            if (_part != HandlePart.None) BeginHandle(pointer);
        }

        if (!_pressed) return;
        // Stays set until the next press: coming back to the starting point does not turn a drag
        // into a click.
        if (!_dragging && Vector2.Distance(pointer, _pressAt) > DragPixels) _dragging = true;
        if (_part != HandlePart.None)
        {
            // Runs before the release is looked at, so the last pointer position is applied before
            // the edit is recorded.
            if (_dragging) DragHandle(pointer, input);
            if (gui.PointerReleased)
            {
                _pressed = false;
                // Passes a copy, since the next BeginHandle clears _posesBefore. A body press that
                // never became a drag falls to Click, which lets a click on one of several
                // selected objects select just that one.
                if (_dragging) editor.RecordPoses(Verb() + " " + LevelEditor.Count(_posesBefore.Count, "object"), new List<LevelEditor.Pose>(_posesBefore));
                else if (_part == HandlePart.Body) Click(pointer, shift, alt);
                _part = HandlePart.None;
            }
            return;
        }
        Box = _dragging ? Rect.FromCorners(_pressAt, pointer) : null;
        if (!gui.PointerReleased) return;
        _pressed = false;
        if (Box is { } box) SelectInBox(box, shift);
        else Click(pointer, shift, alt);
        Box = null;
    }

    private bool InsideSelection(GameObject hit)
    {
        // Climbs from the hit object itself to the top, so a part of a selected object counts. The
        // root is left out; otherwise, with the root selected, pressing anything would drag the
        // whole level.
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (editor.IsSelected(t.GameObject) && t.GameObject != editor.Document.Root) return true;
        return false;
    }

    private string Verb() => _part switch
    {
        HandlePart.Ring => "turn",
        HandlePart.Uniform => "scale",
        _ when editor.Mode == HandleMode.Scale && _part != HandlePart.Body => "scale",
        _ => "move",
    };

    /// <summary>A click without a drag: picks what is under the pointer, shift adds or takes away, alt goes inside an instance.</summary>
    public void Click(Vector2 pointer, bool shift, bool deeper)
    {
        var hit = editor.Picking.Pick(RayAt(pointer), out _);
        if (hit == null)
        {
            // Shift-clicking empty space keeps the selection, so a near miss does not lose what
            // was gathered.
            if (!shift) editor.SelectOnly(null);
            return;
        }
        var unit = editor.Unit(hit, deeper);
        if (shift) editor.ToggleSelected(unit);
        else editor.SelectOnly(unit);
        editor.Status = "selected " + editor.Document.PathOf(unit);
    }

    private void SelectInBox(Rect box, bool add)
    {
        var units = new List<GameObject>();
        var seen = new HashSet<GameObject>();
        foreach (var r in editor.Picking.Renderers)
        {
            var unit = editor.Unit(r.GameObject, deeper: false);
            // Several renderers can belong to one unit, so each unit is tested once. The test is
            // on the unit's position, not its drawn extent: a large object whose origin lies
            // outside the box is not selected.
            if (unit == editor.Document.Root || !seen.Add(unit)) continue;
            if (editor.Camera.ToScreen(unit.Transform.Position, _width, _height, out var at) && box.Contains(at)) units.Add(unit);
        }
        foreach (var m in editor.Picking.Markers)
            if (seen.Add(m) && editor.Camera.ToScreen(m.Transform.Position, _width, _height, out var at) && box.Contains(at)) units.Add(m);
        editor.SelectMany(units, add);
        editor.Status = $"selected {LevelEditor.Count(editor.Selection.Count, "object")}";
    }

    // ---------------------------------------------------------------- the handle

    private static Vector3 AxisOf(HandlePart part) => part switch
    {
        HandlePart.AxisX => Vector3.UnitX,
        HandlePart.AxisY => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <summary>The part of the handle under a pixel; none without a selection.</summary>
    public HandlePart HandleUnder(Vector2 pointer)
    {
        if (Pivot is not { } pivot || !editor.Camera.ToScreen(pivot, _width, _height, out var centre)) return HandlePart.None;
        float length = HandleLength(pivot);
        if (editor.Mode == HandleMode.Rotate)
        {
            if (RayAt(pointer).HitsPlane(pivot.Y, out var p))
            {
                // The ring lies flat at the pivot's height with the handle's length as radius. At
                // 0.02 units a pixel the radius is 1.8 and the tolerance 0.16, so distances
                // between 1.64 and 1.96 grab it.
                float off = MathF.Abs(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(pivot.X, pivot.Z)) - length);
                if (off < GrabPixels * editor.Camera.UnitsPerPixel(pivot, _height)) return HandlePart.Ring;
            }
            return HandlePart.None;
        }
        // Tested before the axes, which all start at the centre; the reach here is 12 pixels.
        if (editor.Mode == HandleMode.Scale && Vector2.Distance(pointer, centre) < GrabPixels * 1.5f) return HandlePart.Uniform;
        var best = HandlePart.None;
        // Both the tolerance and the best distance so far: an axis must come closer than 8 pixels
        // and closer than the axes before it.
        float nearest = GrabPixels;
        foreach (var part in (ReadOnlySpan<HandlePart>)[HandlePart.AxisX, HandlePart.AxisY, HandlePart.AxisZ])
        {
            if (!editor.Camera.ToScreen(pivot + AxisOf(part) * length, _width, _height, out var end)) continue;
            float d = DistanceToSegment(pointer, centre, end);
            if (d < nearest && Vector2.Distance(pointer, centre) > GrabPixels)
            {
                nearest = d;
                best = part;
            }
        }
        if (best != HandlePart.None || editor.Mode != HandleMode.Move) return best;
        if (RayAt(pointer).HitsPlane(pivot.Y, out var q))
        {
            // The ground square spans 20% to 45% of the length towards +X and +Z, clear of the
            // centre: 0.36 to 0.81 units for a length of 1.8.
            float a = length * 0.2f, b = length * 0.45f;
            if (q.X - pivot.X >= a && q.X - pivot.X <= b && q.Z - pivot.Z >= a && q.Z - pivot.Z <= b) return HandlePart.Plane;
        }
        return HandlePart.None;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping measures past an end to that end: from (100, 5) to the segment (0, 0)-(90, 0)
        // is about 11.2, not 5. An axis seen end-on shrinks to a point, and t = 0 then avoids
        // dividing by zero.
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Where along an axis through <paramref name="origin"/> the pointer's ray passes nearest.</summary>
    private float AlongAxis(Vector2 pointer, Vector3 origin, Vector3 axis)
    {
        // Nearest point between two lines, as a signed distance from origin along the axis; the
        // formula needs both directions at unit length. For the X axis through zero and a ray
        // straight down from (3, 5, 0): b = 0, d = -3, e = 5, giving 3.
        var ray = RayAt(pointer);
        var w = origin - ray.Origin;
        float b = Vector3.Dot(axis, ray.Direction);
        float d = Vector3.Dot(axis, w), e = Vector3.Dot(ray.Direction, w);
        float denominator = 1f - b * b;
        // A ray almost parallel to the axis has no clear nearest point and would divide by nearly
        // zero.
        if (MathF.Abs(denominator) < 1e-5f) return 0f;
        return (b * e - d) / denominator;
    }

    /// <summary>
    /// Needs _part already set, since both the root's exclusion and the axis start depend on it.
    /// </summary>
    private void BeginHandle(Vector2 pointer)
    {
        _posesBefore.Clear();
        _worldStart.Clear();
        _rotationStart.Clear();
        foreach (var go in editor.TopSelected())
        {
            if (go == editor.Document.Root && _part != HandlePart.Body) continue;
            _posesBefore.Add(LevelEditor.Pose.Of(go.Transform));
            _worldStart.Add(go.Transform.Position);
            _rotationStart.Add(go.Transform.Rotation);
        }
        _pivotStart = Pivot ?? Vector3.Zero;
        RayAt(pointer).HitsPlane(_pivotStart.Y, out _grabStart);
        if (_part is HandlePart.AxisX or HandlePart.AxisY or HandlePart.AxisZ) _axisStart = AlongAxis(pointer, _pivotStart, AxisOf(_part));
        _angleStart = MathF.Atan2(_grabStart.X - _pivotStart.X, _grabStart.Z - _pivotStart.Z);
    }

    /// <summary>
    /// Each frame is worked out from the values at the press, never from the previous frame, so
    /// rounding and snapping do not pile up over a long drag.
    /// </summary>
    private void DragHandle(Vector2 pointer, InputState input)
    {
        bool snap = editor.Snap;
        if (editor.Mode == HandleMode.Rotate && _part == HandlePart.Ring)
        {
            if (!RayAt(pointer).HitsPlane(_pivotStart.Y, out var p)) return;
            // The angle may jump where Atan2 wraps, without harm to the turn: from 170 to -170
            // degrees gives -340, the same rotation as 20.
            float degrees = (MathF.Atan2(p.X - _pivotStart.X, p.Z - _pivotStart.Z) - _angleStart) * Euler.Rad2Deg;
            if (snap) degrees = MathF.Round(degrees / LevelEditor.AngleStep) * LevelEditor.AngleStep;
            var turn = Euler.ToQuaternion(0f, degrees, 0f);
            for (int i = 0; i < _posesBefore.Count; i++)
            {
                var t = _posesBefore[i].Transform;
                // Objects circle the pivot as a group. Concatenate applies the starting rotation
                // first and the turn after it, so the turn is about the world's vertical and not
                // the object's own.
                t.Position = _pivotStart + Vector3.Transform(_worldStart[i] - _pivotStart, turn);
                t.Rotation = Quaternion.Normalize(Quaternion.Concatenate(_rotationStart[i], turn));
            }
            return;
        }
        if (editor.Mode == HandleMode.Scale && _part != HandlePart.Body)
        {
            float length = HandleLength(_pivotStart);
            // Uniform scaling goes by horizontal pixels since the press: 45 to the right gives
            // 1.5. An axis doubles when pulled out by one handle length.
            float factor = _part == HandlePart.Uniform
                ? 1f + (pointer.X - _pressAt.X) / HandlePixels
                : 1f + (AlongAxis(pointer, _pivotStart, AxisOf(_part)) - _axisStart) / length;
            // Pulling 90 pixels or more to the left would otherwise give a factor of zero or
            // below.
            factor = MathF.Max(0.01f, factor);
            for (int i = 0; i < _posesBefore.Count; i++)
            {
                var start = _posesBefore[i].Scale;
                var scaled = _part switch
                {
                    HandlePart.AxisX => start with { X = start.X * factor },
                    HandlePart.AxisY => start with { Y = start.Y * factor },
                    HandlePart.AxisZ => start with { Z = start.Z * factor },
                    _ => start * factor,
                };
                if (snap) scaled = new Vector3(Snapped(scaled.X, LevelEditor.ScaleStep), Snapped(scaled.Y, LevelEditor.ScaleStep), Snapped(scaled.Z, LevelEditor.ScaleStep));
                _posesBefore[i].Transform.LocalScale = scaled;
            }
            return;
        }
        Vector3 offset;
        if (_part is HandlePart.AxisX or HandlePart.AxisY or HandlePart.AxisZ)
        {
            offset = AxisOf(_part) * (AlongAxis(pointer, _pivotStart, AxisOf(_part)) - _axisStart);
        }
        else
        {
            if (!RayAt(pointer).HitsPlane(_pivotStart.Y, out var p)) return;
            offset = p - _grabStart;
            // Both points lie on the same level plane, so this clears rounding noise; the snapping
            // below relies on an exact zero to leave the height alone.
            offset.Y = 0;
        }
        if (snap)
        {
            // The pivot is what snaps, and the whole selection shifts with it, keeping its
            // spacing. With a step of 1, a pivot at 2.3 dragged by 1.1 aims at 3.4, snaps to 3,
            // and everything moves 0.7.
            var target = _pivotStart + offset;
            var snapped = new Vector3(Snapped(target.X, LevelEditor.GridStep), Snapped(target.Y, LevelEditor.GridStep), Snapped(target.Z, LevelEditor.GridStep));
            // An axis with no movement keeps its offset of zero; otherwise a drag along X would
            // also pull Y and Z onto the grid.
            offset = new Vector3(offset.X == 0 ? 0 : snapped.X - _pivotStart.X, offset.Y == 0 ? 0 : snapped.Y - _pivotStart.Y, offset.Z == 0 ? 0 : snapped.Z - _pivotStart.Z);
        }
        for (int i = 0; i < _posesBefore.Count; i++) _posesBefore[i].Transform.Position = _worldStart[i] + offset;
    }

    /// <summary>
    /// The step must not be zero. MathF.Round takes halves to the even number, so with a step of 1
    /// both 1.5 and 2.5 give 2.
    /// </summary>
    private static float Snapped(float value, float step) => MathF.Round(value / step) * step;
}

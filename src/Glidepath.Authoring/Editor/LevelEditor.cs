using System.Globalization;
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>The handle the selection shows, and what dragging it does.</summary>
public enum HandleMode
{
    Move,
    Rotate,
    Scale,
}

/// <summary>
/// The level editor without its window: the open file, the selection, every edit with its undo, the view, picking and
/// the level's checks. The window (<see cref="EditorLayer"/>) draws what it holds; tests drive it through the engine's
/// input, as the window does. Every change to the file goes through <see cref="Record"/>, so each one can be undone.
/// </summary>
public sealed class LevelEditor
{
    public const float GridStep = 1f;
    public const float AngleStep = 15f;
    public const float ScaleStep = 0.1f;

    private readonly List<GameObject> _selection = new();
    private readonly HashSet<MeshRenderer> _shown = new();
    private readonly GameObject _cameraObject;
    private readonly SceneLight _sun;

    public LevelEditor(EditorDocument document)
    {
        Document = document;
        World = document.World;
        _cameraObject = new GameObject(World, "Editor camera");
        ViewCamera = _cameraObject.AddComponent<Camera>();
        ViewCamera.isMain = true;
        var sun = new GameObject(World, "Editor sun");
        _sun = sun.AddComponent<SceneLight>();
        Checks = new EditorChecks(document.File);
        Palette = new PropPalette(document.Library);
        Hierarchy = new HierarchyPanel(this);
        Inspector = new InspectorPanel(this);
        Viewport = new ViewportTool(this);
        Panels = new EditorPanels(this);
        Refresh(structural: true);
        FrameLevel();
    }

    public EditorDocument Document { get; }

    public World World { get; }

    public EditHistory History { get; } = new();

    public EditorCamera Camera { get; } = new();

    public Camera ViewCamera { get; }

    public Picking Picking { get; } = new();

    public EditorGui Gui { get; } = new();

    public EditorChecks Checks { get; }

    public PropPalette Palette { get; }

    public HierarchyPanel Hierarchy { get; }

    public InspectorPanel Inspector { get; }

    public ViewportTool Viewport { get; }

    public EditorPanels Panels { get; }

    public HandleMode Mode { get; set; } = HandleMode.Move;

    /// <summary>Moves, turns and scales snap to the grid, to 15 degrees and to tenths.</summary>
    public bool Snap { get; set; }

    /// <summary>Far things fade into the level's haze, as in play; off, everything shows sharp.</summary>
    public bool Haze { get; set; } = true;

    /// <summary>The selected objects, the last one picked last (the inspector shows it).</summary>
    public IReadOnlyList<GameObject> Selection => _selection;

    public GameObject? Primary => _selection.Count > 0 ? _selection[^1] : null;

    /// <summary>Bumped whenever the selection changes.</summary>
    public int SelectionVersion { get; private set; }

    /// <summary>The last thing the editor has to say, for the status line.</summary>
    public string Status { get; set; } = "";

    /// <summary>The validator's flights over the level, once asked for.</summary>
    public ValidationOverlay? Validation { get; set; }

    /// <summary>The file's text on disk when it changed there while open: the editor offers to read it again.</summary>
    public string? DiskText { get; private set; }

    /// <summary>A close was asked for with unsaved changes: the editor asks first.</summary>
    public bool AskingToClose { get; set; }

    /// <summary>Set when the editor has decided the window may close.</summary>
    public bool MayClose { get; private set; }

    /// <summary>Asked to fly the level in the window: true with the autopilot, false with the designer's hands.</summary>
    public bool? PlayWanted { get; set; }

    private int _frame;

    // ---------------------------------------------------------------- the frame

    /// <summary>One frame: the panels, then the view, then the keys, all from the world's input.</summary>
    public void Tick(int width, int height)
    {
        _frame++;
        var input = World.Input;
        Gui.Begin(input);
        Checks.Poll();
        if (Validation != null) Validation.Poll();
        if (_frame % 30 == 0 && Document.ChangedOnDisk() is { } changed) DiskText = changed;
        Panels.Layout(width, height);
        Panels.Draw();
        Viewport.Update(width, height);
        if (!Gui.Typing) Keys(input);
        Gui.End();
        Camera.Apply(ViewCamera);
        ApplyLook();
    }

    private void Keys(InputState input)
    {
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
            if (input.GetKeyDown(Key.Y)) Redo();
            if (input.GetKeyDown(Key.S)) Save();
            if (input.GetKeyDown(Key.D)) Duplicate();
            return;
        }
        if (input.GetKeyDown(Key.W)) Mode = HandleMode.Move;
        if (input.GetKeyDown(Key.E)) Mode = HandleMode.Rotate;
        if (input.GetKeyDown(Key.R)) Mode = HandleMode.Scale;
        if (input.GetKeyDown(Key.G)) { Snap = !Snap; Status = Snap ? "snapping on: grid 1, 15 degrees, scale 0.1" : "snapping off"; }
        if (input.GetKeyDown(Key.H)) Haze = !Haze;
        if (input.GetKeyDown(Key.T)) Camera.TopView = !Camera.TopView;
        if (input.GetKeyDown(Key.F)) FrameSelection();
        if (input.GetKeyDown(Key.Home)) FrameLevel();
        if (input.GetKeyDown(Key.U)) SelectParent();
        if (input.GetKeyDown(Key.Delete)) Delete();
        if (input.GetKeyDown(Key.End)) DropToGround();
        if (input.GetKeyDown(Key.F5)) PlayWanted = false;
        if (input.GetKeyDown(Key.F6)) PlayWanted = true;
        if (input.GetKeyDown(Key.F7)) Validate();
        if (input.GetKeyDown(Key.Escape))
        {
            if (Viewport.Placing != null) Viewport.Placing = null;
            else SelectOnly(null);
        }
    }

    /// <summary>Gives the level's own sky, sun and haze to the editor's camera and sun.</summary>
    private void ApplyLook()
    {
        var look = Document.Root.GetComponent<LevelLookComponent>();
        if (look != null) look.Apply();
        if (!Haze || Camera.TopView)
        {
            _sun.fogStart = 20000f;
            _sun.fogEnd = 30000f;
            return;
        }
        // The haze starts where the view looks, so what is being edited shows clear at any distance and the far
        // parts of the level still fade as in play.
        _sun.fogStart += Camera.Distance;
        _sun.fogEnd += Camera.Distance;
    }

    // ---------------------------------------------------------------- selection

    public void SelectOnly(GameObject? go)
    {
        _selection.Clear();
        if (go != null)
        {
            _selection.Add(go);
            Hierarchy.Open(go);
        }
        SelectionVersion++;
    }

    /// <summary>Adds the object, or takes it out when it is selected already (shift-click).</summary>
    public void ToggleSelected(GameObject go)
    {
        if (!_selection.Remove(go))
        {
            _selection.Add(go);
            Hierarchy.Open(go);
        }
        SelectionVersion++;
    }

    public void SelectMany(IEnumerable<GameObject> objects, bool add)
    {
        if (!add) _selection.Clear();
        foreach (var go in objects)
            if (!_selection.Contains(go)) _selection.Add(go);
        SelectionVersion++;
    }

    public bool IsSelected(GameObject go) => _selection.Contains(go);

    /// <summary>What a click on <paramref name="hit"/> selects: the template instance it belongs to, or with <paramref name="deeper"/> the part itself.</summary>
    public GameObject Unit(GameObject hit, bool deeper) =>
        deeper ? hit : ContentEditing.InstanceOwning(hit, Document.Draft) ?? hit;

    public void SelectParent()
    {
        if (Primary?.Transform.Parent is not { } parent || parent == Document.Draft.RootsParent) return;
        SelectOnly(Unit(parent.GameObject, deeper: false) is var unit && unit != Primary ? unit : parent.GameObject);
    }

    /// <summary>Whether the object belongs to a template (made by an instance, not the instance's root): it cannot go or be copied alone.</summary>
    public bool IsTemplatePart(GameObject go) => ContentEditing.InstanceOwning(go, Document.Draft) is { } owner && owner != go;

    /// <summary>The selected objects none of whose ancestors is selected too: what moves when the selection moves.</summary>
    public List<GameObject> TopSelected()
    {
        var top = new List<GameObject>();
        foreach (var go in _selection)
        {
            bool under = false;
            for (var t = go.Transform.Parent; t != null && !under; t = t.Parent) under = _selection.Contains(t.GameObject);
            if (!under && Document.Holds(go)) top.Add(go);
        }
        return top;
    }

    // ---------------------------------------------------------------- the view

    public void FrameSelection()
    {
        if (_selection.Count == 0)
        {
            FrameLevel();
            return;
        }
        Bounds? all = null;
        foreach (var go in _selection)
        {
            var b = Picking.BoundsOf(go);
            all = all is { } a ? a.Union(b) : b;
        }
        Camera.Frame(all!.Value);
    }

    /// <summary>Looks down the level from behind its start.</summary>
    public void FrameLevel()
    {
        var road = Document.Root.GetComponent<LevelComponent>()?.Road;
        float far = road != null ? road.Position.Z : 400f;
        Camera.Target = new Vector3(0, 0, far * 0.45f);
        Camera.Yaw = 0;
        Camera.Pitch = 38f;
        Camera.Distance = MathF.Max(120f, far * 0.85f);
    }

    // ---------------------------------------------------------------- edits

    /// <summary>Records an edit already made, then brings everything that shows the file up to date.</summary>
    public void Record(Edit edit)
    {
        History.Done(edit);
        Status = edit.Name;
        Refresh(edit.Structural);
    }

    public void Undo()
    {
        var edit = History.Undo();
        Status = edit == null ? "nothing to undo" : "undid " + edit.Name;
        if (edit != null) Refresh(edit.Structural);
    }

    public void Redo()
    {
        var edit = History.Redo();
        Status = edit == null ? "nothing to redo" : "redid " + edit.Name;
        if (edit != null) Refresh(edit.Structural);
    }

    /// <summary>After any change: the drawn shapes, the selection and the checks follow the file.</summary>
    public void Refresh(bool structural)
    {
        if (structural)
        {
            Picking.Refresh(Document);
            var registry = World.Module<RenderRegistry>();
            var now = new HashSet<MeshRenderer>(Picking.Renderers);
            foreach (var r in _shown)
                if (!now.Contains(r)) registry.Hide(r);
            foreach (var r in now)
                if (!_shown.Contains(r)) registry.Show(r);
            _shown.Clear();
            _shown.UnionWith(now);
            if (_selection.RemoveAll(go => !Document.Holds(go)) > 0) SelectionVersion++;
            Hierarchy.Invalidate();
        }
        Inspector.Invalidate();
        Checks.Request(Document);
    }

    /// <summary>Changes one value through its getter and setter, as one edit.</summary>
    public void Change<T>(string name, Func<T> get, Action<T> set, T value)
    {
        T before = get();
        if (EqualityComparer<T>.Default.Equals(before, value)) return;
        set(value);
        Record(new Edit(name, () => set(before), () => set(value)));
    }

    /// <summary>Sets a field of a component (a whole list or record: a copy, so nothing is shared), as one edit.</summary>
    public void SetField(object owner, AuthoredField field, object? value, string? what = null)
    {
        var before = ContentEditing.CopyValue(field.Field.GetValue(owner));
        var after = ContentEditing.CopyValue(value);
        field.Field.SetValue(owner, ContentEditing.CopyValue(after));
        Record(new Edit(what ?? "set " + field.Name,
            () => field.Field.SetValue(owner, ContentEditing.CopyValue(before)),
            () => field.Field.SetValue(owner, ContentEditing.CopyValue(after))));
    }

    /// <summary>Changes something inside a field (an item of a list, a field of a record) in place, as one edit of the whole field.</summary>
    public void ChangeInside(object owner, AuthoredField field, Action<object?> change, string what)
    {
        var before = ContentEditing.CopyValue(field.Field.GetValue(owner));
        change(field.Field.GetValue(owner));
        var after = ContentEditing.CopyValue(field.Field.GetValue(owner));
        Record(new Edit(what,
            () => field.Field.SetValue(owner, ContentEditing.CopyValue(before)),
            () => field.Field.SetValue(owner, ContentEditing.CopyValue(after))));
    }

    /// <summary>Where each transform stood, in its parent's space: what an undo of a move puts back exactly.</summary>
    public readonly record struct Pose(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static Pose Of(Transform t) => new(t, t.LocalPosition, t.LocalRotation, t.LocalScale);

        public void Put()
        {
            Transform.LocalPosition = Position;
            Transform.LocalRotation = Rotation;
            Transform.LocalScale = Scale;
        }
    }

    /// <summary>Records moves already made from the poses taken before them.</summary>
    public void RecordPoses(string name, List<Pose> before)
    {
        var after = new List<Pose>(before.Count);
        bool changed = false;
        foreach (var p in before)
        {
            var now = Pose.Of(p.Transform);
            after.Add(now);
            changed |= now != p;
        }
        if (!changed) return;
        Record(new Edit(name, () => { foreach (var p in before) p.Put(); }, () => { foreach (var p in after) p.Put(); }));
    }

    /// <summary>Moves the selection by a world offset, as one edit.</summary>
    public void MoveSelection(Vector3 offset)
    {
        var before = new List<Pose>();
        foreach (var go in TopSelected())
        {
            before.Add(Pose.Of(go.Transform));
            go.Transform.Position += offset;
        }
        RecordPoses(Count("move", before.Count), before);
    }

    public void Save()
    {
        try
        {
            Document.Save();
            History.MarkSaved();
            DiskText = null;
            Status = "saved " + Document.File.Relative;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Status = "not saved: " + e.Message;
        }
    }

    /// <summary>Reads the file again as it is on disk now, dropping what is not saved (and the undo history).</summary>
    public void Reload()
    {
        if (DiskText is not { } text) return;
        DiskText = null;
        try
        {
            Document.Reload(text);
        }
        catch (ContentException e)
        {
            Status = "not reloaded: " + e.Message;
            return;
        }
        History.Clear();
        _selection.Clear();
        SelectionVersion++;
        _shown.RemoveWhere(r => r.IsDestroyed);
        Refresh(structural: true);
        Status = "reloaded " + Document.File.Relative + " from disk";
    }

    /// <summary>Keeps what is open and forgets that the file changed on disk (saving then writes over it).</summary>
    public void KeepMine() => DiskText = null;

    /// <summary>A close was asked for: true when the window may close now; with unsaved changes the editor asks first.</summary>
    public bool RequestClose()
    {
        if (MayClose || !History.Dirty) return true;
        AskingToClose = true;
        return false;
    }

    public void CloseAnswered(bool save, bool close)
    {
        AskingToClose = false;
        if (!close) return;
        if (save)
        {
            Save();
            if (History.Dirty) return; // the save failed: stay open
        }
        MayClose = true;
        World.Screen.RequestClose();
    }

    // ---------------------------------------------------------------- objects come and go

    private readonly record struct Place(GameObject Object, Transform Parent, int Index);

    /// <summary>Objects taken out of the file: undo puts them back where they stood, in the order they stood.</summary>
    private Edit Removal(string name, List<Place> places, List<(object Owner, AuthoredField Field, object? Before)> cleared)
    {
        void Out()
        {
            for (int i = places.Count - 1; i >= 0; i--) places[i].Object.Transform.SetParent(Document.Removed, false);
            foreach (var (owner, field, _) in cleared) field.Field.SetValue(owner, null);
        }
        void In()
        {
            foreach (var p in places)
            {
                p.Object.Transform.SetParent(p.Parent, false);
                p.Object.Transform.SetSiblingIndex(p.Index);
            }
            foreach (var (owner, field, before) in cleared) field.Field.SetValue(owner, before);
        }
        return new Edit(name, In, Out, structural: true);
    }

    public void Delete()
    {
        var places = new List<Place>();
        foreach (var go in TopSelected())
        {
            if (go == Document.Root) { Status = "the level's root cannot go"; return; }
            if (IsTemplatePart(go)) { Status = $"'{go.Name}' belongs to its template; select the instance to take it out"; return; }
            places.Add(new Place(go, go.Transform.Parent!, go.Transform.GetSiblingIndex()));
        }
        if (places.Count == 0) return;
        places.Sort((a, b) => a.Parent == b.Parent ? a.Index.CompareTo(b.Index) : 0);
        var going = new HashSet<GameObject>();
        foreach (var p in places) Collect(p.Object, going);
        var cleared = References(going);
        var edit = Removal(Count("delete", places.Count), places, cleared);
        edit.Redo();
        Record(edit);
    }

    private static void Collect(GameObject go, HashSet<GameObject> into)
    {
        into.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, into);
    }

    // Fields left in the file that point at what goes: set to nothing with it, so the file still writes (and a
    // field that must be set shows up among the problems).
    private List<(object, AuthoredField, object?)> References(HashSet<GameObject> going)
    {
        var found = new List<(object, AuthoredField, object?)>();
        var all = new List<GameObject>();
        Document.Objects(all);
        foreach (var go in all)
        {
            if (going.Contains(go)) continue;
            for (int i = 1; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                foreach (var f in ContentEditing.FieldsOf(c.GetType()))
                {
                    if (f.Kind is not (AuthoredKind.ObjectRef or AuthoredKind.TransformRef or AuthoredKind.ComponentRef)) continue;
                    var value = f.Field.GetValue(c);
                    var target = value switch { GameObject g => g, Component k => k.GameObject, _ => null };
                    if (target != null && going.Contains(target)) found.Add((c, f, value));
                }
            }
        }
        return found;
    }

    public void Duplicate()
    {
        var copies = new List<GameObject>();
        var places = new List<Place>();
        foreach (var go in TopSelected())
        {
            if (go == Document.Root || IsTemplatePart(go)) continue;
            var parent = go.Transform.Parent!;
            var copy = ContentEditing.Copy(go, parent);
            copy.Transform.SetSiblingIndex(go.Transform.GetSiblingIndex() + 1);
            copies.Add(copy);
            places.Add(new Place(copy, parent, copy.Transform.GetSiblingIndex()));
        }
        if (copies.Count == 0) { Status = "nothing to duplicate (the root and the parts of a template stay single)"; return; }
        var removal = Removal("", places, new());
        Record(new Edit(Count("duplicate", copies.Count), removal.Redo, removal.Undo, structural: true));
        SelectMany(copies, add: false);
    }

    /// <summary>Adds a copy of a prop template at a world position, under the selection's group or the level's root.</summary>
    public GameObject AddProp(TemplateFile template, Vector3 position)
    {
        // Beside the selected object, or inside the selected group; at the root when nothing plain is selected.
        var parent = Document.Root.Transform;
        if (Primary is { } p && Document.Holds(p) && p != Document.Root && !IsTemplatePart(p))
        {
            bool group = ContentEditing.InstanceTemplate(p) == null && p.Transform.ChildCount > 0;
            parent = group ? p.Transform : p.Transform.Parent!;
        }
        var copy = World.Instantiate(template, parent);
        copy.Transform.Position = position;
        var place = new Place(copy, parent, copy.Transform.GetSiblingIndex());
        var removal = Removal("", [place], new());
        Record(new Edit("add " + template.ResourcePath, removal.Redo, removal.Undo, structural: true));
        SelectOnly(copy);
        return copy;
    }

    /// <summary>Where the ground lies under a ray from the view: the first surface of the file's ground layer, else height 0.</summary>
    public Vector3 GroundUnder(Ray ray)
    {
        if (!ray.HitsPlane(0f, out var p)) p = ray.At(100f);
        if (Document.Draft.Linecast(p + new Vector3(0, 200, 0), p - new Vector3(0, 50, 0), out var hit, 1, QueryTriggers.Ignore)) return hit.Point;
        return p;
    }

    /// <summary>Drops each selected object onto the surface below it, as <c>place</c> finds it, and stands it on the surface.</summary>
    public void DropToGround()
    {
        var before = new List<Pose>();
        int missed = 0;
        foreach (var go in TopSelected())
        {
            if (go == Document.Root) continue;
            int mask = go.Transform.Parent?.GameObject.GetComponent<Placer>() is { } placer ? placer.mask.Value : 1;
            var own = go.GetComponentsInChildren<Collider>(includeInactive: true);
            var was = new bool[own.Length];
            for (int i = 0; i < own.Length; i++) { was[i] = own[i].Enabled; own[i].Enabled = false; }
            var p = go.Transform.Position;
            bool found = Document.Draft.Linecast(p + new Vector3(0, Placer.CHECK_DISTANCE, 0), p - new Vector3(0, Placer.ReachBelow, 0), out var hit, mask);
            for (int i = 0; i < own.Length; i++) own[i].Enabled = was[i];
            if (!found) { missed++; continue; }
            before.Add(Pose.Of(go.Transform));
            go.Transform.Position = hit.Point;
            go.Transform.Rotation = Transform.FromToRotation(go.Transform.Up, hit.Normal) * go.Transform.Rotation;
        }
        RecordPoses(Count("drop", before.Count) + " onto the ground", before);
        if (missed > 0) Status = $"{Count(missed, "object")} had no surface from {Placer.CHECK_DISTANCE:0} above to {Placer.ReachBelow:0} below; left where they were";
    }

    /// <summary>Runs a generator's rows, as one edit: undo takes the rows away again.</summary>
    public void Generate(LevelGenerator generator)
    {
        var t = generator.Transform;
        int before = t.ChildCount;
        using (var log = Log.Capture())
        {
            try
            {
                generator.Generate();
            }
            catch (InvalidOperationException e)
            {
                Status = e.Message;
                return;
            }
            foreach (var entry in log.Entries) Status = entry.Message;
        }
        if (t.ChildCount == before) return;
        var places = new List<Place>();
        for (int i = before; i < t.ChildCount; i++) places.Add(new Place(t.GetChild(i).GameObject, t, i));
        var removal = Removal("", places, new());
        Record(new Edit($"generate {Count("row", places.Count)} of '{generator.GameObject.Name}'", removal.Redo, removal.Undo, structural: true));
    }

    /// <summary>Takes away what a generator holds that is switched on, as its own Clear does, as one edit.</summary>
    public void Clear(LevelGenerator generator)
    {
        var t = generator.Transform;
        if (t.ChildCount == 0)
        {
            Status = LevelGenerator.NothingToClearWarning;
            return;
        }
        var places = new List<Place>();
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) places.Add(new Place(t.GetChild(i).GameObject, t, i));
        if (places.Count == 0) return;
        var going = new HashSet<GameObject>();
        foreach (var p in places) Collect(p.Object, going);
        var edit = Removal($"clear '{generator.GameObject.Name}'", places, References(going));
        edit.Redo();
        Record(edit);
    }

    // ---------------------------------------------------------------- play and the validator

    public void Validate()
    {
        Validation?.Cancel();
        Validation = ValidationOverlay.Start(Document, Document.Write());
        Status = "validating: seven flights in the background";
    }

    internal static string Count(string what, int n) =>
        n == 1 ? what + " 1 object" : $"{what} {n.ToString(CultureInfo.InvariantCulture)} objects";

    internal static string Count(int n, string one) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : one + "s");
}

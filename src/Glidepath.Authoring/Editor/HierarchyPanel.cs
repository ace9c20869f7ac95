/*
 * Shows the document's objects as a flat list of rows: Build walks the open objects, or with a
 * search lists the hits, and Draw paints the rows in view and handles clicks. The list is built
 * lazily: whatever changes it clears _valid, and the next read of Rows builds it again. That delay
 * matters within Draw, whose loop runs over the same list object that Build empties. A click on a
 * row selects it, or goes to the inspector while a reference field waits for an object.
 */
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// The level's objects as a tree: a row per object, template instances named with their template, switched-off
/// objects dimmed. Instances open like any group, showing the parts their template made. A search keeps the objects
/// whose name or template holds the words, with their whole path.
/// </summary>
public sealed class HierarchyPanel(LevelEditor editor)
{
    public const int SearchId = 100;

    public sealed record Row(GameObject Object, int Depth, string Label, bool Dim, bool HasChildren);

    private readonly List<Row> _rows = new();
    private readonly HashSet<GameObject> _open = new();
    private bool _valid;
    private string _search = "";
    private float _scroll;

    public string Search
    {
        get => _search;
        set
        {
            // A new search starts from the top, since the old scroll belongs to another list; null
            // counts as no search.
            _search = value ?? "";
            _valid = false;
            _scroll = 0;
        }
    }

    public IReadOnlyList<Row> Rows
    {
        get
        {
            if (!_valid) Build();
            return _rows;
        }
    }

    public void Invalidate() => _valid = false;

    public void Open(GameObject go)
    {
        // Opens the objects above, not the object itself, which is enough for its own row to show
        // in the tree.
        for (var t = go.Transform.Parent; t != null; t = t.Parent) _open.Add(t.GameObject);
        _valid = false;
    }

    private void Build()
    {
        _valid = true;
        _rows.Clear();
        if (editor.Document.Root.IsDestroyed) return;
        // Added at each build, so closing the root's arrow has no lasting effect and the tree
        // can't fold away whole.
        _open.Add(editor.Document.Root);
        if (_search.Length > 0)
        {
            // Hits are found in closed objects too and stand flat, at depth 0 with no arrow:
            // "gate" finds both an object called Gate 3 and an instance of props/gate.
            var all = new List<GameObject>();
            editor.Document.Objects(all);
            foreach (var go in all)
            {
                var template = ContentEditing.InstanceTemplate(go, go == editor.Document.Root);
                bool hit = go.Name.Contains(_search, StringComparison.OrdinalIgnoreCase) ||
                           (template?.ResourcePath?.Contains(_search, StringComparison.OrdinalIgnoreCase) ?? false);
                if (hit) _rows.Add(new Row(go, 0, editor.Document.PathOf(go) + (template != null ? "  [" + template.ResourcePath + "]" : ""), !go.ActiveInHierarchy && Off(go), false));
            }
            return;
        }
        foreach (var root in editor.Document.Draft.Roots) Add(root, 0, false);
    }

    // Everything is asleep under the draft's holder, so "switched off" means off here or above, inside the file.
    private bool Off(GameObject go)
    {
        for (var t = go.Transform; t != null && t != editor.Document.Draft.RootsParent; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return true;
        return false;
    }

    private void Add(GameObject go, int depth, bool offAbove)
    {
        // Off passes down: a lamp that is on, in a group that is off, is dimmed as well.
        bool off = offAbove || !go.ActiveSelf;
        var template = ContentEditing.InstanceTemplate(go, go == editor.Document.Root);
        string label = template != null && template.Name != go.Name ? go.Name + "  [" + template.ResourcePath + "]"
            : template != null ? go.Name + "  [" + template.ResourcePath + "]" : go.Name;
        _rows.Add(new Row(go, depth, label, off, go.Transform.ChildCount > 0));
        if (!_open.Contains(go)) return;
        for (int i = 0; i < go.Transform.ChildCount; i++) Add(go.Transform.GetChild(i).GameObject, depth + 1, off);
    }

    /// <summary>Where the row of <paramref name="go"/> is drawn this frame, if it is in view.</summary>
    public Rect? RowRect(GameObject go)
    {
        // Null means a search or a closed parent hides the object; a row merely scrolled away
        // still gets a rectangle, outside the area.
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Object == go) return RowAt(i);
        return null;
    }

    private Rect _area;

    private Rect RowAt(int i) => new(_area.X, _area.Y + i * EditorGui.RowHeight - _scroll, _area.W, EditorGui.RowHeight);

    public void Draw(Rect panel)
    {
        var gui = editor.Gui;
        gui.Fill(panel, EditorGui.PanelColor);
        gui.Fill(new Rect(panel.X, panel.Y, panel.W, EditorGui.RowHeight), EditorGui.HeaderColor);
        gui.Text(new Rect(panel.X + 6, panel.Y, panel.W, EditorGui.RowHeight), "Objects", EditorGui.TextColor);
        var searchBox = new Rect(panel.X + 4, panel.Y + EditorGui.RowHeight + 3, panel.W - 8, EditorGui.RowHeight);
        if (gui.TextField(SearchId, searchBox, _search, out string typed)) Search = typed;
        if (gui.Focused != SearchId && _search.Length == 0) gui.Text(new Rect(searchBox.X + 4, searchBox.Y, searchBox.W, searchBox.H), "search name or template", EditorGui.DimText);
        _area = new Rect(panel.X, searchBox.Bottom + 4, panel.W, panel.Bottom - searchBox.Bottom - 4);
        var rows = Rows;
        float most = MathF.Max(0, rows.Count * EditorGui.RowHeight - _area.H);
        if (gui.Hovered(_area) && gui.Input.PointerWheel != 0) _scroll = Math.Clamp(_scroll - gui.Input.PointerWheel * EditorGui.RowHeight * 3, 0, most);
        // Clamped each frame as well, because closing a group or a search can shorten the list
        // under the old scroll.
        _scroll = Math.Clamp(_scroll, 0, most);
        int first = Math.Max(0, (int)(_scroll / EditorGui.RowHeight));
        // Two more rows than fit cover the ones cut at top and bottom: with rows of 20, a scroll
        // of 50 and a height of 100, rows 2 to 8 are drawn.
        int last = Math.Min(rows.Count, first + (int)(_area.H / EditorGui.RowHeight) + 2);
        gui.Clip(_area);
        for (int i = first; i < last; i++)
        {
            var row = rows[i];
            var r = RowAt(i);
            bool selected = editor.IsSelected(row.Object);
            if (selected) gui.Fill(r, editor.Primary == row.Object ? EditorGui.SelectColor : EditorGui.HotColor);
            float x = r.X + 6 + row.Depth * 12;
            var arrow = new Rect(x, r.Y, 12, r.H);
            if (row.HasChildren)
            {
                bool open = _open.Contains(row.Object);
                gui.Text(arrow, open ? "v" : ">", EditorGui.DimText);
                // Asked before the row's own press below, so that the arrow gets the click first;
                // clearing _valid leaves the rows in place until the loop is done.
                if (gui.Pressed(arrow))
                {
                    if (!open) _open.Add(row.Object);
                    else _open.Remove(row.Object);
                    _valid = false;
                }
            }
            gui.Text(new Rect(x + 14, r.Y, r.Right - x - 16, r.H), row.Label, row.Dim ? EditorGui.DimText : EditorGui.TextColor);
            // A row whose top is scrolled more than a pixel under the search box takes no click.
            if (r.Contains(gui.Pointer) && r.Y >= _area.Y - 1 && gui.Pressed(r))
            {
                bool shift = gui.Input.GetKey(Key.LeftShift) || gui.Input.GetKey(Key.RightShift);
                // Picking leaves the selection alone, so the inspector keeps showing the object
                // whose field is being filled.
                if (editor.Inspector.PickingReference)
                {
                    editor.Inspector.Picked(row.Object);
                }
                else if (shift) editor.ToggleSelected(row.Object);
                else editor.SelectOnly(row.Object);
            }
        }
        gui.Unclip();
        gui.Block(panel);
    }
}

/*
 * Lays the panels out around the view and draws the top bar, palette, problems list and questions
 * in immediate mode: one call paints a button and reports its click. Layout has to run before
 * Draw, since Draw, Covers and PropRect work from the rectangles it sets. Draw puts a pending
 * question up first, then gives the tree and the inspector their areas and draws the rest itself.
 * Clicks act on the editor at once, except for a play-test, which is left as a wish in PlayWanted
 * for the session to pick up after the editor's tick.
 */
using System.Globalization;
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// Where the panels stand in the window and what the top bar, the palette, the problems list and the questions
/// (unsaved changes on close, a file changed on disk) show. The 3D view fills the window behind them.
/// </summary>
public sealed class EditorPanels(LevelEditor editor)
{
    public const float TopBar = 24f;
    public const float LeftWidth = 270f;
    public const float RightWidth = 340f;
    public const float Thumb = 60f;

    public Rect Top { get; private set; }
    public Rect Tree { get; private set; }
    public Rect PaletteArea { get; private set; }
    public Rect InspectorArea { get; private set; }
    public Rect ProblemsArea { get; private set; }
    /// <summary>
    /// Set anew by each Draw, so between frames Covers tests against the question last drawn; null
    /// while nothing is asked.
    /// </summary>
    public Rect? Dialog { get; private set; }

    private float _paletteScroll;
    /// <summary>
    /// Index of the prop the pointer went down on, held until the release; -1 means no press is
    /// under way.
    /// </summary>
    private int _paletteDown = -1;
    private string _title = "";
    private int _titleAt = -1;
    private bool _titleDirty;
    private readonly Dictionary<int, string> _problemText = new();

    public void Layout(int width, int height)
    {
        // The tree and the inspector get floored shares of the height under the top bar, and the
        // panel below each takes the remainder, so no gap opens between them. A height of 744
        // leaves 720: tree 417, palette 303, inspector 460, problems 260.
        Top = new Rect(0, 0, width, TopBar);
        float bodyHeight = height - TopBar;
        float treeHeight = MathF.Floor(bodyHeight * 0.58f);
        Tree = new Rect(0, TopBar, LeftWidth, treeHeight);
        PaletteArea = new Rect(0, TopBar + treeHeight, LeftWidth, bodyHeight - treeHeight);
        float inspectorHeight = MathF.Floor(bodyHeight * 0.64f);
        InspectorArea = new Rect(width - RightWidth, TopBar, RightWidth, inspectorHeight);
        ProblemsArea = new Rect(width - RightWidth, TopBar + inspectorHeight, RightWidth, bodyHeight - inspectorHeight);
    }

    /// <summary>Whether a pixel lies on a panel rather than on the view.</summary>
    public bool Covers(Vector2 p) =>
        Top.Contains(p) || Tree.Contains(p) || PaletteArea.Contains(p) || InspectorArea.Contains(p) || ProblemsArea.Contains(p) || (Dialog?.Contains(p) ?? false);

    public void Draw()
    {
        var gui = editor.Gui;
        Dialog = null;
        // Closing goes before reloading when both are pending, so one question shows at a time.
        if (editor.AskingToClose) CloseQuestion();
        else if (editor.DiskText != null) ReloadQuestion();
        // Claimed ahead of the panels drawn below, so that a click on the question doesn't also
        // reach a panel beneath it.
        if (Dialog is { } d) gui.Block(d);
        DrawTop();
        editor.Hierarchy.Draw(Tree);
        DrawPalette();
        editor.Inspector.Draw(InspectorArea);
        DrawProblems();
    }

    private void DrawTop()
    {
        var gui = editor.Gui;
        gui.Fill(Top, EditorGui.HeaderColor);
        if (_titleAt != editor.History.Version || _titleDirty != editor.History.Dirty)
        {
            _titleAt = editor.History.Version;
            _titleDirty = editor.History.Dirty;
            _title = editor.Document.File.Relative + (editor.History.Dirty ? " *" : "");
        }
        gui.Text(new Rect(8, 0, 300, TopBar), _title, EditorGui.TextColor);
        float x = 310;
        // The ids 1 to 11 here, 20 to 24 in the questions, 100 for the tree's search and 9,999
        // upwards in the inspector must stay apart, since the gui tells controls by them.
        if (gui.Button(1, new Rect(x, 2, 54, TopBar - 4), "Move", editor.Mode == HandleMode.Move)) editor.Mode = HandleMode.Move;
        if (gui.Button(2, new Rect(x + 56, 2, 60, TopBar - 4), "Rotate", editor.Mode == HandleMode.Rotate)) editor.Mode = HandleMode.Rotate;
        if (gui.Button(3, new Rect(x + 118, 2, 54, TopBar - 4), "Scale", editor.Mode == HandleMode.Scale)) editor.Mode = HandleMode.Scale;
        if (gui.Button(4, new Rect(x + 180, 2, 50, TopBar - 4), "Snap", editor.Snap)) editor.Snap = !editor.Snap;
        if (gui.Button(5, new Rect(x + 232, 2, 44, TopBar - 4), "Top", editor.Camera.TopView)) editor.Camera.TopView = !editor.Camera.TopView;
        if (gui.Button(6, new Rect(x + 278, 2, 44, TopBar - 4), "Save")) editor.Save();
        if (gui.Button(7, new Rect(x + 324, 2, 44, TopBar - 4), "Undo")) editor.Undo();
        if (gui.Button(8, new Rect(x + 370, 2, 44, TopBar - 4), "Redo")) editor.Redo();
        // False asks for a flight by hand and true for the autopilot; null, set by
        // EditorSession.EditorFrame when it takes the wish, means none.
        if (gui.Button(9, new Rect(x + 416, 2, 60, TopBar - 4), "Play F5")) editor.PlayWanted = false;
        if (gui.Button(10, new Rect(x + 478, 2, 64, TopBar - 4), "Auto F6")) editor.PlayWanted = true;
        if (gui.Button(11, new Rect(x + 544, 2, 90, TopBar - 4), "Validate F7")) editor.Validate();
        var status = editor.Viewport.Placing != null ? "click in the view to put down " + editor.Viewport.Placing.ResourcePath + " (shift: more, Esc: stop)" : editor.Status;
        gui.Text(new Rect(x + 644, 0, Top.W - x - 650, TopBar), status, EditorGui.DimText);
        // Comes after the buttons: blocking first would take the pointer from them.
        gui.Block(Top);
    }

    private void DrawPalette()
    {
        var gui = editor.Gui;
        var panel = PaletteArea;
        gui.Fill(panel, EditorGui.PanelColor);
        gui.Fill(new Rect(panel.X, panel.Y, panel.W, EditorGui.RowHeight), EditorGui.HeaderColor);
        gui.Text(new Rect(panel.X + 6, panel.Y, panel.W, EditorGui.RowHeight), "Props (click, then click in the view)", EditorGui.TextColor);
        // The same area and column count are worked out in PropRect; change both together or it
        // will point beside the pictures drawn here.
        var area = new Rect(panel.X + 4, panel.Y + EditorGui.RowHeight + 4, panel.W - 8, panel.H - EditorGui.RowHeight - 8);
        var props = editor.Palette.Props;
        // With a panel width of 270 the area is 262 wide, and 262 / 66 gives 3 columns; the floor
        // of 1 keeps the divisions below from dividing by zero.
        int columns = Math.Max(1, (int)(area.W / (Thumb + 6)));
        float cell = Thumb + 6, cellHeight = Thumb + 18;
        // Rounded up so that a part-filled last row counts: 10 props in 3 columns make (10 + 2) /
        // 3 = 4 rows, 312 pixels high.
        int rows = (props.Count + columns - 1) / columns;
        float most = MathF.Max(0, rows * cellHeight - area.H);
        if (gui.Hovered(area) && gui.Input.PointerWheel != 0) _paletteScroll = Math.Clamp(_paletteScroll - gui.Input.PointerWheel * cellHeight, 0, most);
        gui.Clip(area);
        for (int i = 0; i < props.Count; i++)
        {
            var r = ThumbRect(i, area, columns, cell, cellHeight);
            if (r.Bottom < area.Y || r.Y > area.Bottom) continue;
            bool placing = editor.Viewport.Placing == props[i];
            gui.Fill(r, placing ? EditorGui.SelectColor : gui.Hovered(r) ? EditorGui.HotColor : EditorGui.FieldColor);
            gui.Picture(new Rect(r.X + 2, r.Y + 2, Thumb - 4, Thumb - 4), i);
            gui.Text(new Rect(r.X, r.Y + Thumb, r.W, 16), PropPalette.Label(props[i]), EditorGui.DimText);
            if (gui.Pressed(r)) _paletteDown = i;
        }
        gui.Unclip();
        if (gui.PointerReleased && _paletteDown >= 0)
        {
            // Releasing over any panel, not just the prop's own picture, counts as a click: it
            // arms Placing, or disarms it when this prop is already waiting.
            var prop = props[_paletteDown];
            _paletteDown = -1;
            // Let go over the view: put down right there; let go where it was pressed: wait for a click in the view.
            if (!Covers(gui.Pointer)) editor.AddProp(prop, editor.GroundUnder(editor.Viewport.RayAt(gui.Pointer)));
            else editor.Viewport.Placing = editor.Viewport.Placing == prop ? null : prop;
        }
        gui.Block(panel);
    }

    /// <summary>Where a prop's picture stands in the palette (tests click it as a designer would).</summary>
    public Rect PropRect(int index)
    {
        var panel = PaletteArea;
        var area = new Rect(panel.X + 4, panel.Y + EditorGui.RowHeight + 4, panel.W - 8, panel.H - EditorGui.RowHeight - 8);
        int columns = Math.Max(1, (int)(area.W / (Thumb + 6)));
        return ThumbRect(index, area, columns, Thumb + 6, Thumb + 18);
    }

    /// <summary>
    /// Fills row by row: with 3 columns, index 7 stands in column 1 of row 2, 66 pixels right and
    /// 156 down before the scroll is taken off.
    /// </summary>
    private Rect ThumbRect(int i, Rect area, int columns, float cell, float cellHeight) =>
        new(area.X + i % columns * cell, area.Y + i / columns * cellHeight - _paletteScroll, Thumb, Thumb + 16);

    private void DrawProblems()
    {
        var gui = editor.Gui;
        var panel = ProblemsArea;
        gui.Fill(panel, EditorGui.PanelColor);
        var problems = editor.Checks.Problems;
        gui.Fill(new Rect(panel.X, panel.Y, panel.W, EditorGui.RowHeight), EditorGui.HeaderColor);
        string head = problems.Count == 0 ? (editor.Checks.Busy ? "Problems: checking" : "Problems: none") : "Problems: " + problems.Count.ToString(CultureInfo.InvariantCulture);
        gui.Text(new Rect(panel.X + 6, panel.Y, panel.W, EditorGui.RowHeight), head, problems.Count == 0 ? EditorGui.TextColor : EditorGui.ErrorColor);
        float y = panel.Y + EditorGui.RowHeight + 2;
        // Stops once no more than two rows of height are left, so problems that don't fit are
        // counted in the heading but not listed.
        for (int i = 0; i < problems.Count && y < panel.Bottom - EditorGui.RowHeight * 2; i++)
        {
            var p = problems[i];
            string text = p.Shown;
            int perLine = Math.Max(10, (int)((panel.W - 14) / gui.CharWidth));
            // Rounded up and held to 4 lines: at 40 characters a line, 100 characters take (100 +
            // 39) / 40 = 3 lines, and text past 160 is cut.
            int lines = Math.Min(4, (text.Length + perLine - 1) / perLine);
            var r = new Rect(panel.X + 2, y, panel.W - 4, lines * 16 + 4);
            if (gui.Hovered(r)) gui.Fill(r, EditorGui.HotColor);
            for (int l = 0; l < lines; l++)
            {
                int key = i * 8 + l;
                // A piece is reused while the same Problem object stands at this place; another
                // one at the index has its text cut again.
                if (!_problemText.TryGetValue(key, out var piece) || !ReferenceEquals(_problemSource.GetValueOrDefault(key), p))
                {
                    int start = l * perLine;
                    piece = text.Substring(start, Math.Min(perLine, text.Length - start));
                    _problemText[key] = piece;
                    _problemSource[key] = p;
                }
                gui.Text(panel.X + 8, y + 2 + l * 16, piece, EditorGui.ErrorColor);
            }
            // A press leads to the object, when the checks find one in the document, by selecting
            // it alone and framing it in the view.
            if (gui.Pressed(r) && editor.Checks.ObjectOf(p, editor.Document) is { } go)
            {
                editor.SelectOnly(go);
                editor.FrameSelection();
            }
            ProblemRects[i] = r;
            y += r.H + 2;
        }
        gui.Block(panel);
        if (editor.Validation is { } v)
        {
            // Stands on the panel's bottom edge, 70 pixels up for 3 lines, unless the listed
            // problems reach lower and push it down.
            float top = MathF.Max(y + 4, panel.Bottom - (v.Lines.Count + 1) * 16 - 6);
            gui.Text(panel.X + 6, top, v.Heading, EditorGui.Accent);
            for (int i = 0; i < v.Lines.Count; i++)
                gui.Text(panel.X + 6, top + 16 * (i + 1), v.Lines[i].Text, v.Lines[i].Color);
        }
    }

    private readonly Dictionary<int, Problem> _problemSource = new();

    /// <summary>Where each problem of the list was drawn in the last frame, by its index.</summary>
    public Dictionary<int, Rect> ProblemRects { get; } = new();

    private void CloseQuestion()
    {
        var gui = editor.Gui;
        var d = Centered(420, 96);
        Dialog = d;
        gui.BeginOverlay();
        gui.Fill(d, EditorGui.HeaderColor);
        gui.Outline(d, EditorGui.Accent);
        gui.Text(new Rect(d.X + 12, d.Y + 8, d.W - 24, 20), editor.Document.File.Relative + " has unsaved changes.", EditorGui.TextColor);
        if (gui.Button(20, new Rect(d.X + 12, d.Bottom - 34, 120, 24), "Save and close")) editor.CloseAnswered(save: true, close: true);
        if (gui.Button(21, new Rect(d.X + 144, d.Bottom - 34, 130, 24), "Close, discard")) editor.CloseAnswered(save: false, close: true);
        if (gui.Button(22, new Rect(d.X + 286, d.Bottom - 34, 120, 24), "Keep editing")) editor.CloseAnswered(save: false, close: false);
        gui.EndOverlay();
    }

    private void ReloadQuestion()
    {
        var gui = editor.Gui;
        var d = Centered(460, 96);
        Dialog = d;
        gui.BeginOverlay();
        gui.Fill(d, EditorGui.HeaderColor);
        gui.Outline(d, EditorGui.Accent);
        gui.Text(new Rect(d.X + 12, d.Y + 8, d.W - 24, 20), editor.Document.File.Relative + " changed on disk.", EditorGui.TextColor);
        gui.Text(new Rect(d.X + 12, d.Y + 28, d.W - 24, 20), editor.History.Dirty ? "Reading it again drops the unsaved changes here." : "Nothing here is unsaved.", EditorGui.DimText);
        if (gui.Button(23, new Rect(d.X + 12, d.Bottom - 34, 180, 24), "Reload from disk")) editor.Reload();
        if (gui.Button(24, new Rect(d.X + 204, d.Bottom - 34, 180, 24), "Keep mine")) editor.KeepMine();
        gui.EndOverlay();
    }

    private Rect Centered(float w, float h)
    {
        // Centred on the gap between the side panels, not on the window: at a width of 1280 the
        // gap runs from 270 to 940, so its middle is 605. The centre sits 140 under the top bar.
        float cx = (Tree.Right + InspectorArea.X) * 0.5f, cy = Top.Bottom + 140;
        return new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }
}

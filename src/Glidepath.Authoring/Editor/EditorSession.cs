using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// The editor's run in the window: the editor's world with the editor ticking in it, and the play-tests it starts in
/// the same window. A play-test's world takes the window until Esc; then the editor's world has it back as it was.
/// </summary>
public sealed class EditorSession
{
    private DesktopHost? _host;
    private PlayTest? _ending;
    private bool _escapeHeld;

    private string _saidStatus = "", _saidSearch = "";
    private int _saidSelection;
    private bool _saidReady;

    public EditorSession(LevelEditor editor)
    {
        Editor = editor;
        editor.World.Module<EditorDriver>().Session = this;
    }

    public LevelEditor Editor { get; }

    /// <summary>
    /// Told one line for each thing the editor says or does as it happens (ready, a selection, the status line's news),
    /// for the terminal the editor runs from and for scripts that drive it.
    /// </summary>
    public Action<string>? Journal { get; set; }

    /// <summary>The play-test that has the window now, if any.</summary>
    public PlayTest? Playing { get; private set; }

    public void Attach(DesktopHost host) => _host = host;

    /// <summary>The host's hook before every step, whichever world it runs.</summary>
    public void BeforeStep(World world)
    {
        if (Playing != null && world == Playing.World)
        {
            if (Playing.BeforeFrame()) Back();
        }
    }

    /// <summary>One frame of the editor's world (called from inside its step).</summary>
    public void EditorFrame()
    {
        if (_ending != null)
        {
            _ending.Dispose();
            _ending = null;
            Editor.World.MakeCurrent();
        }
        var input = Editor.World.Input;
        // The Esc that ended a play-test must not also clear the selection it came back to.
        if (_escapeHeld && !input.GetKey(Key.Escape)) _escapeHeld = false;
        if (_escapeHeld) input.SetKey(Key.Escape, false);
        Editor.Tick(Editor.World.Screen.Width, Editor.World.Screen.Height);
        if (Journal != null) Tell(Journal);
        if (Editor.PlayWanted is { } autopilot)
        {
            Editor.PlayWanted = null;
            Play(autopilot);
        }
    }

    private void Tell(Action<string> journal)
    {
        if (!_saidReady)
        {
            _saidReady = true;
            journal("ready: " + Editor.Document.File.Relative);
        }
        if (Editor.SelectionVersion != _saidSelection)
        {
            _saidSelection = Editor.SelectionVersion;
            var names = new List<string>();
            foreach (var go in Editor.Selection) names.Add(go.Path);
            journal("selected: " + (names.Count == 0 ? "nothing" : string.Join(", ", names)));
        }
        if (Editor.Hierarchy.Search != _saidSearch)
        {
            _saidSearch = Editor.Hierarchy.Search;
            journal("search: " + _saidSearch);
        }
        if (Editor.Status != _saidStatus)
        {
            _saidStatus = Editor.Status;
            if (_saidStatus.Length > 0) journal(_saidStatus);
        }
    }

    private void Play(bool autopilot)
    {
        if (_host == null) return;
        try
        {
            Playing = PlayTest.Start(Editor.Document, Editor.Document.Write(), autopilot, (Editor.World.Screen.Width, Editor.World.Screen.Height));
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or Glidepath.Play.LevelFileException or ArgumentException)
        {
            Editor.Status = "cannot fly the level as it stands: " + e.Message;
            Editor.World.MakeCurrent();
            return;
        }
        Editor.World.MakeCurrent();
        _host.SwitchWorld(Playing.World);
    }

    private void Back()
    {
        if (Playing == null || _host == null) return;
        _ending = Playing;
        Playing = null;
        _escapeHeld = true;
        _host.SwitchWorld(Editor.World);
        Editor.Status = "back from the flight";
    }

    /// <summary>The window's close button: closes at once unless there are unsaved changes, which the editor asks about.</summary>
    public bool MayClose(World world)
    {
        if (Playing != null && world == Playing.World)
        {
            Back();
            return false;
        }
        return Editor.RequestClose();
    }
}

/// <summary>Ticks the editor once a frame of its world, in the world's update (a module, so no content class).</summary>
public sealed class EditorDriver : WorldModule
{
    internal EditorSession? Session;

    protected override void Update() => Session?.EditorFrame();
}

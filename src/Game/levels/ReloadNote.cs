using System.Numerics;
using Glidepath.Engine;

/// <summary>
/// A few lines over the game about content read anew: "RELOADED Level3.json", or a file that failed to load, with the
/// first line of its error (the log has the rest). It is made in code once per world and kept across scene loads, so a
/// reload's note still shows in the run the reload restarted; it holds nothing of any content file. Whoever shows it
/// decides how long it stays.
/// </summary>
public class ReloadNote : Behaviour
{
    public const int SortingOrder = 1000;
    private const int LineLength = 46;
    private const int MostLines = 5;
    private const float FontSize = 34f;
    private const float LineHeight = FontSize * 1.3f;

    private static readonly Color Good = new(0.75f, 1f, 0.75f, 1f);
    private static readonly Color Bad = new(1f, 0.62f, 0.55f, 1f);

    private Label _label = null!;
    private RectLayout _band = null!;

    private sealed class Holder : WorldModule
    {
        public ReloadNote? Note;
    }

    /// <summary>The note of <paramref name="world"/>, made (hidden) at the first call.</summary>
    public static ReloadNote Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var holder = world.Module<Holder>();
        if (holder.Note is { } note && IsAlive(note)) return note;
        return holder.Note = Make(world);
    }

    /// <summary>The note of <paramref name="world"/> if one was made.</summary>
    public static ReloadNote? Find(World world) => world.FindModule<Holder>()?.Note is { } note && IsAlive(note) ? note : null;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Whether the note shown tells of a failure.</summary>
    public bool IsProblem { get; private set; }

    public string Text => _label.Text;

    /// <summary>Shows <paramref name="text"/>, broken into lines that fit the screen.</summary>
    public void Show(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Put(MenuUIScreen.Wrapped(text, LineLength, MostLines), problem: false);
    }

    /// <summary>Shows <paramref name="heading"/> over the first line of <paramref name="error"/>; the log has the rest.</summary>
    public void ShowProblem(string heading, string error)
    {
        ArgumentNullException.ThrowIfNull(heading);
        ArgumentNullException.ThrowIfNull(error);
        int end = error.IndexOf('\n', StringComparison.Ordinal);
        Put(heading + "\n" + MenuUIScreen.Wrapped(Shortened(end < 0 ? error : error[..end]), LineLength, MostLines - 1), problem: true);
    }

    // A file from elsewhere is named by its full path, which would fill the note: its name says enough here.
    internal static string Shortened(string line)
    {
        int at = line.IndexOf('(', StringComparison.Ordinal);
        if (at <= 0 || !Path.IsPathRooted(line[..at])) return line;
        return Path.GetFileName(line[..at]) + line[at..];
    }

    private void Put(string shown, bool problem)
    {
        int lines = 1;
        foreach (char c in shown)
            if (c == '\n') lines++;
        _label.Text = shown;
        _label.color = problem ? Bad : Good;
        _band.sizeDelta = new Vector2(0f, 40f + lines * LineHeight);
        IsProblem = problem;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    private static ReloadNote Make(World world)
    {
        var root = new GameObject(world, "Reload note");
        var canvas = root.AddComponent<Canvas>();
        canvas.matchWidthOrHeight = 0.5f;
        canvas.sortingOrder = SortingOrder;
        var note = root.AddComponent<ReloadNote>();

        var band = new GameObject(world, "Band");
        band.Transform.SetParent(root.Transform, false);
        note._band = band.AddComponent<RectLayout>();
        // Below the flight's read-outs, above the middle, where the airplane never is.
        note._band.anchorMin = new Vector2(0f, 0.78f);
        note._band.anchorMax = new Vector2(1f, 0.78f);
        note._band.pivot = new Vector2(0.5f, 1f);
        var shade = band.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.66f);
        shade.raycastTarget = false;

        var text = new GameObject(world, "Text");
        text.Transform.SetParent(band.Transform, false);
        var layout = text.AddComponent<RectLayout>();
        layout.anchorMin = Vector2.Zero;
        layout.anchorMax = Vector2.One;
        layout.sizeDelta = new Vector2(-40f, -20f);
        note._label = text.AddComponent<Label>();
        note._label.fontSize = FontSize;
        note._label.alignment = TextAlignment.MiddleCenter;

        DontDestroyOnLoad(root);
        root.SetActive(false);
        return note;
    }
}

using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// The level file open in the editor: built asleep in the editor's world, changed in place, written back in the
/// writer's layout. What an edit takes out of the file waits, asleep, under a holder of its own, so undo can put it back
/// as it was.
/// </summary>
public sealed class EditorDocument
{
    private readonly GameObject _removed;
    private DateTime _diskStamp;
    private long _diskLength;

    private EditorDocument(ContentFile file, ContentLibrary library, World world, string text)
    {
        File = file;
        Library = library;
        World = world;
        _removed = new GameObject(world, "Taken out of " + file.Relative);
        _removed.SetActive(false);
        Draft = Build(text);
        SavedText = text;
        NoteDisk();
    }

    public ContentFile File { get; }

    public ContentLibrary Library { get; }

    public World World { get; }

    public ContentDraft Draft { get; private set; }

    /// <summary>The level's root object (a template file has one).</summary>
    public GameObject Root => Draft.Roots[0];

    /// <summary>The file's text as it was last read or written.</summary>
    public string SavedText { get; private set; }

    /// <summary>Where objects taken out of the file wait for an undo.</summary>
    public Transform Removed => _removed.Transform;

    public string FullPath => Path.Combine(File.Root, File.Relative);

    /// <summary>
    /// Opens a template file of a content folder in <paramref name="world"/>. Throws <see cref="ContentException"/> for
    /// a file that does not load and <see cref="ArgumentException"/> for a file that holds no template.
    /// </summary>
    public static EditorDocument Open(ContentFile file, ContentLibrary library, World world)
    {
        if (file.Kind != ContentFileKind.Template)
            throw new ArgumentException($"{file}: the editor opens templates of {Resources.Folder}/ (a level, a prop), not a {file.Kind.ToString().ToLowerInvariant()}");
        string text = System.IO.File.ReadAllText(Path.Combine(file.Root, file.Relative));
        return new EditorDocument(file, library, world, text);
    }

    private ContentDraft Build(string text)
    {
        // Read afresh every time, never from the library's cache: the file is what changes here.
        // Rules over the built objects (the plates' layer) do not stop it opening: the problems list shows them.
        return ContentDraft.Of(World, Library.ParseTemplate(File.AssetPath, text));
    }

    /// <summary>The file's text as the writer lays it out now.</summary>
    public string Write() => Draft.Write();

    /// <summary>Writes the file; returns the text written.</summary>
    public string Save()
    {
        string text = Write();
        ContentWriter.WriteText(FullPath, text);
        SavedText = text;
        NoteDisk();
        return text;
    }

    private void NoteDisk()
    {
        var info = new FileInfo(FullPath);
        info.Refresh();
        _diskStamp = info.Exists ? info.LastWriteTimeUtc : default;
        _diskLength = info.Exists ? info.Length : -1;
    }

    /// <summary>
    /// The file's text on disk when something else changed it since it was read or written here; null when it did not
    /// (or says what this editor last wrote). Reads the file only when its time or length moved.
    /// </summary>
    public string? ChangedOnDisk()
    {
        var info = new FileInfo(FullPath);
        if (!info.Exists) return null;
        if (info.LastWriteTimeUtc == _diskStamp && info.Length == _diskLength) return null;
        NoteDisk();
        string text;
        try { text = System.IO.File.ReadAllText(FullPath); }
        catch (IOException) { return null; }
        return text == SavedText ? null : text;
    }

    /// <summary>Replaces what is open with <paramref name="text"/> (the file as it is on disk now); the old objects go.</summary>
    public void Reload(string text)
    {
        var fresh = Build(text);
        foreach (var root in Draft.Roots) EngineObject.DestroyImmediate(root);
        for (int i = Removed.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(Removed.GetChild(i).GameObject);
        Draft = fresh;
        SavedText = text;
        NoteDisk();
    }

    /// <summary>Whether the object is in the file now (not taken out, not destroyed).</summary>
    public bool Holds(GameObject go)
    {
        if (go.IsDestroyed) return false;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t == Draft.RootsParent) return true;
        return false;
    }

    /// <summary>Every object of the file, depth first, parents before children.</summary>
    public void Objects(List<GameObject> into)
    {
        into.Clear();
        foreach (var root in Draft.Roots) Walk(root, into);
    }

    private static void Walk(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, into);
    }

    /// <summary>Where an object lies in the file ("Level1/Finish/X5"), as content errors name it.</summary>
    public string PathOf(GameObject go) => Draft.PathOf(go);
}

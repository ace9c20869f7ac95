using System.Diagnostics;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>How one damaged file fared.</summary>
public enum FuzzOutcome
{
    /// <summary>Refused with a content error that names the file (or one of the files it brought).</summary>
    CleanError,
    /// <summary>Checked, loaded, built and woken for a few frames without an exception.</summary>
    Loaded,
    /// <summary>Any other exception, or a content error that names some other file.</summary>
    Exception,
    /// <summary>Stopped from outside: over the time or memory a worker may take (only the fuzz verb's workers).</summary>
    Killed,
}

/// <summary>
/// The result of one input: its outcome, the wall-clock milliseconds and the bytes this thread allocated for it, how
/// many errors waking it logged, and the message of an exception.
/// </summary>
public sealed record FuzzResult(int Index, FuzzOutcome Outcome, double Milliseconds, long AllocatedBytes, int LoggedErrors, string Detail);

/// <summary>
/// Runs damaged copies of the shipped content through what the game and the tool do with a file: the check verb's
/// load and build, then a fresh load as the game would, woken in a world of its own and played for a few frames. Works
/// in a content folder of its own (a copy of the shipped one), since an input may bring template files along.
/// </summary>
public sealed class ContentFuzzer : IDisposable
{
    /// <summary>
    /// Frames an input plays once woken, so what fails every frame fails here. One frame of 1/60 s runs Start, Update and
    /// LateUpdate but no fixed step: thousands of colliders stacked in one place cost the physics step the square of
    /// their number in contacts, which is the physics module's own scaling and not a question of loading.
    /// </summary>
    public const int Frames = 1;

    private readonly string _root;
    private readonly bool _ownsRoot;

    /// <summary>
    /// Inputs of <paramref name="seed"/> over the files of <paramref name="shippedRoot"/>, run in <paramref name="workRoot"/>
    /// (a copy of it that the caller made and removes) or, without one, in a copy of the fuzzer's own.
    /// </summary>
    public ContentFuzzer(string shippedRoot, int seed, string? workRoot = null)
    {
        ContentTypes.Register(typeof(Orvel.Bootstrap).Assembly);
        ContentTypes.Register(typeof(ContentTool).Assembly);
        _ownsRoot = workRoot == null;
        _root = workRoot ?? CopyOf(shippedRoot);
        Mutator = new ContentMutator(_root, seed);
    }

    /// <summary>A fresh copy of a content folder under the temporary folder.</summary>
    public static string CopyOf(string root)
    {
        string copy = Directory.CreateTempSubdirectory("glidepath-fuzz-").FullName;
        CopyFolder(root, copy);
        return copy;
    }

    public ContentMutator Mutator { get; }

    /// <summary>The content folder the inputs are written into.</summary>
    public string Root => _root;

    public void Dispose()
    {
        if (!_ownsRoot) return;
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    public FuzzResult Run(int index) => Run(Mutator.Make(index));

    public FuzzResult Run(FuzzInput input)
    {
        string path = Path.Combine(_root, input.File);
        string original = File.ReadAllText(path);
        using var log = Log.Capture();
        var clock = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        FuzzOutcome outcome;
        string detail = "";
        int logged = 0;
        try
        {
            foreach (var (file, text) in input.Extras) Write(file, text);
            File.WriteAllText(path, input.Text);
            new ContentTool().Canonical(ContentFile.Locate(path));
            double checkedAt = clock.Elapsed.TotalMilliseconds;
            Wake(input.File);
            outcome = FuzzOutcome.Loaded;
            detail = $"checked in {checkedAt:0} ms, woken and played in {clock.Elapsed.TotalMilliseconds - checkedAt:0} ms";
            foreach (var _ in log.Messages(LogLevel.Error)) logged++;
        }
        catch (ContentException e) when (Names(e.File, input))
        {
            outcome = FuzzOutcome.CleanError;
            detail = e.Message;
        }
        catch (Exception e)
        {
            outcome = FuzzOutcome.Exception;
            detail = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            File.WriteAllText(path, original);
            foreach (var (file, _) in input.Extras) File.Delete(Path.Combine(_root, file));
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return new FuzzResult(input.Index, outcome, clock.Elapsed.TotalMilliseconds, allocated, logged, detail);
    }

    /// <summary>Loads the file afresh as the game does, wakes it and plays a few frames.</summary>
    private void Wake(string file)
    {
        var library = new ContentLibrary(_root);
        // A world of its own, with a store in memory: each input starts a game afresh and leaves nothing behind.
        using var world = new World(seed: 1) { Store = PreferenceStore.InMemory(), Content = library };
        if (file == ContentLibrary.BuildListFile)
        {
            var scenes = library.LoadBuildList();
            var sources = new List<ISceneSource>(scenes);
            world.Scenes.SetBuildList(sources);
            world.Scenes.LoadSceneNow(0);
        }
        else if (file.StartsWith("scenes/", StringComparison.Ordinal))
        {
            world.Scenes.SetBuildList([library.LoadScene(file)]);
            world.Scenes.LoadSceneNow(0);
        }
        else if (file.StartsWith(Engine.Resources.Folder + "/", StringComparison.Ordinal))
        {
            world.Instantiate(library.LoadTemplate(file[..^".json".Length]));
        }
        else
        {
            library.LoadConfig(file[..^".json".Length], typeof(ConfigAsset));
            return;
        }
        for (int i = 0; i < Frames; i++) world.Step(1f / 60f);
    }

    private static bool Names(string file, FuzzInput input)
    {
        if (file == input.File || input.File == ContentLibrary.BuildListFile) return true;
        foreach (var (extra, _) in input.Extras)
            if (extra == file) return true;
        return false;
    }

    private void Write(string file, string text)
    {
        string full = Path.Combine(_root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

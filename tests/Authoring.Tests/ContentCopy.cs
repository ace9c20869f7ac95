using Glidepath.Engine;

namespace Glidepath.Authoring.Tests;

/// <summary>A copy of the shipped content folder of one test's own, as a designer's working copy; removed when the test ends.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        string shipped = ContentLibrary.GameContentRoot;
        foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>The copy's content folder.</summary>
    public string Root { get; } = Directory.CreateTempSubdirectory("glidepath-copy-").FullName;

    public string PathOf(string file) => Path.Combine(Root, file);

    /// <summary>Rewrites a file of the copy and returns its full path.</summary>
    public string Change(string file, Func<string, string> change)
    {
        string path = PathOf(file);
        string before = File.ReadAllText(path), after = change(before);
        if (after == before) throw new InvalidOperationException($"the change left {file} as it was");
        File.WriteAllText(path, after);
        return path;
    }

    /// <summary>Writes a file of the copy and returns its full path.</summary>
    public string Write(string file, string text)
    {
        string path = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

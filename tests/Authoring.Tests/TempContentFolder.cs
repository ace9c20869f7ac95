namespace Glidepath.Authoring.Tests;

/// <summary>A content folder of one test's own, under the temporary folder; removed when the test ends.</summary>
public sealed class TempContentFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("glidepath-content-").FullName;

    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>Writes a file of the folder and returns its full path.</summary>
    public string Write(string file, string text)
    {
        string path = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string PathOf(string file) => Path.Combine(Root, file);

    public string Read(string file) => File.ReadAllText(PathOf(file));
}

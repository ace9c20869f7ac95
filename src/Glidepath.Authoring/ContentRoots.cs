using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// Which content folder a verb works on: the one holding the file it is given, the one named by <c>--content</c>, or,
/// with neither, the one the designer is working in. The copy built beside the tool is only the last resort, because
/// it is as old as the last build.
/// </summary>
public static class ContentRoots
{
    /// <summary>The nearest folder above <paramref name="file"/> that holds build.json; null when none does.</summary>
    public static string? Holding(string file)
    {
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(file)); dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, ContentLibrary.BuildListFile))) return dir;
        return null;
    }

    /// <summary>
    /// The content folder of work started in <paramref name="workingDirectory"/>: the nearest folder at or above it
    /// that holds build.json, else the nearest content/ beside it or above it that does, else the game's copy.
    /// </summary>
    public static string Default(string workingDirectory)
    {
        string full = Path.GetFullPath(workingDirectory);
        // Any name of a file in the folder: the search starts at the folder itself.
        if (Holding(Path.Combine(full, ContentLibrary.BuildListFile)) is { } holding) return holding;
        try
        {
            return ContentLibrary.FindRoot(full);
        }
        catch (DirectoryNotFoundException)
        {
            return ContentLibrary.GameContentRoot;
        }
    }

    /// <summary>The folder <c>--content</c> names, checked, or the default one; false with the problem when it is no content folder.</summary>
    public static bool TryChoose(string? given, out string root, out string problem)
    {
        problem = "";
        if (given == null)
        {
            root = Default(Directory.GetCurrentDirectory());
            return true;
        }
        root = Full(given);
        if (!Directory.Exists(root)) problem = $"--content {given}: no such folder";
        else if (!File.Exists(Path.Combine(root, ContentLibrary.BuildListFile))) problem = $"--content {given}: not a content folder (it holds no {ContentLibrary.BuildListFile})";
        return problem.Length == 0;
    }

    /// <summary>The full path of a folder, without a separator at its end, so that one folder is always one string.</summary>
    public static string Full(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    /// <summary><paramref name="file"/> as a designer reads it: relative to its content folder when it lies inside it.</summary>
    public static string Describe(string file, string root)
    {
        string relative = Path.GetRelativePath(root, file);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? file : relative.Replace('\\', '/');
    }
}

namespace Glidepath.Engine;

/// <summary>Where the player's data lives: the command line's folder, else GLIDEPATH_DATA_DIR, else the XDG data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GLIDEPATH_DATA_DIR";
    public const string AppFolder = "glidepath";

    public static string Resolve(string? commandLine) =>
        Resolve(commandLine, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same choice with the environment and home folder given (for tests).</summary>
    public static string Resolve(string? commandLine, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(commandLine)) return Path.GetFullPath(commandLine);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        // The XDG rules ignore a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        if (string.IsNullOrEmpty(home)) throw new DataFolderException("No data folder: no --data-dir, no GLIDEPATH_DATA_DIR, no XDG_DATA_HOME and no home folder");
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>
    /// Makes <paramref name="folder"/> if it is missing. A path that is not a folder and cannot become one throws
    /// <see cref="DataFolderException"/>; a folder the game may only read is fine (the game plays without saving).
    /// </summary>
    public static string Prepare(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new DataFolderException("The data folder is an empty path");
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"The data folder '{folder}' cannot be used: {e.Message}");
        }
        if (File.Exists(full)) throw new DataFolderException($"The data folder '{full}' cannot be used: it is a file, not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder '{full}' cannot be made: {e.Message}");
        }
        return full;
    }
}

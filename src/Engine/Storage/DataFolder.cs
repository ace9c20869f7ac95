namespace Glidepath.Engine;

/// <summary>The platforms whose own places for an application's data the game knows.</summary>
public enum DataPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the player's data lives: the command line's folder, else GLIDEPATH_DATA_DIR, else the platform's own place for
/// an application's data: the roaming application-data folder on Windows, Application Support on macOS, the XDG data
/// folder elsewhere.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GLIDEPATH_DATA_DIR";
    /// <summary>The folder's name on Linux, lower case as the XDG folders' are.</summary>
    public const string AppFolder = "glidepath";
    /// <summary>The folder's name on Windows and macOS, named as those platforms name applications' folders.</summary>
    public const string AppFolderTitle = "Glidepath";

    public static DataPlatform ThisPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

    public static string Resolve(string? commandLine) =>
        Resolve(commandLine, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            ThisPlatform, Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The same choice with the environment, the home folder and the platform given (for tests).</summary>
    public static string Resolve(string? commandLine, Func<string, string?> environment, string home,
        DataPlatform platform = DataPlatform.Linux, string? roaming = null)
    {
        if (!string.IsNullOrEmpty(commandLine)) return Path.GetFullPath(commandLine);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        switch (platform)
        {
            case DataPlatform.Windows:
                if (!string.IsNullOrEmpty(roaming)) return Path.Combine(roaming, AppFolderTitle);
                break;
            case DataPlatform.MacOS:
                if (!string.IsNullOrEmpty(home)) return Path.Combine(home, "Library", "Application Support", AppFolderTitle);
                break;
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
                if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", AppFolder);
                break;
        }
        throw new DataFolderException($"No data folder: no --data-dir, no {EnvironmentVariable}, and no home or application-data folder to keep it in");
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

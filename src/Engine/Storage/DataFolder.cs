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
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("No data folder: no --data-dir, no GLIDEPATH_DATA_DIR, no XDG_DATA_HOME and no home folder");
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}

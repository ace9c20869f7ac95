using System.Diagnostics;

namespace Glidepath.Authoring;

/// <summary>Starting this tool again as a worker: its own executable when it runs as one, else its assembly under the dotnet host.</summary>
public static class ToolProcess
{
    private static readonly string Name = typeof(ToolProcess).Assembly.GetName().Name!;

    /// <summary>What starts the tool with <paramref name="verb"/>, its streams redirected; the caller adds the verb's arguments.</summary>
    public static ProcessStartInfo StartInfo(string verb, bool redirectInput = false)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = redirectInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A worker does one thing at a time: the tool's collector per core would only cost it memory.
        start.Environment["DOTNET_gcServer"] = "0";
        string? running = Environment.ProcessPath;
        if (running != null && IsTool(running))
        {
            start.FileName = running;
        }
        else
        {
            start.FileName = running != null && Path.GetFileNameWithoutExtension(running) == "dotnet"
                ? running
                : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            start.ArgumentList.Add("exec");
            // The assembly beside the tool, not where it was loaded from: a single-file build has no file of it.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, Name + ".dll"));
        }
        start.ArgumentList.Add(verb);
        return start;
    }

    /// <summary>
    /// Whether <paramref name="executable"/> is this tool's own: named as its assembly, with ".exe" on Windows. Its
    /// name holds a dot, so what follows the last one is no extension to strip.
    /// </summary>
    public static bool IsTool(string executable)
    {
        string file = Path.GetFileName(executable);
        return file == Name || file == Name + ".exe";
    }
}

using System.CommandLine;
using Glidepath.Desktop;

namespace Glidepath.Authoring;

/// <summary>
/// <c>icon --out FILE.png [--scale N]</c>: writes the game's icon, the one its window shows, as a PNG file at N times
/// its 64 pixels (the release's desktop entry uses the 256-pixel one, packaging/linux/glidepath.png).
/// </summary>
public static class IconVerb
{
    /// <summary><c>icon --out FILE.png [--scale N]</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["icon", .. args], output, error);

    internal static Command Command()
    {
        var outFile = ToolCommandLine.PathOption("--out", "FILE.png", "where the icon is written", required: true);
        var scale = ToolCommandLine.NumberOption("--scale", "N", $"times the icon's {WindowIcon.Size} pixels", defaultValue: 4, min: 1, max: 16);
        var command = new Command("icon", $"write the game's icon, the one its window shows, as a PNG file at N times {WindowIcon.Size} pixels") { outFile, scale };
        command.SetAction(parsed =>
        {
            string file = parsed.GetValue(outFile)!;
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return ToolCommandLine.Refuse(parsed, $"--out {file}: the icon is a .png file");
            return Write(file, parsed.GetValue(scale), parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error);
        });
        return command;
    }

    private static int Write(string file, int scale, TextWriter output, TextWriter error)
    {
        if (!WindowIcon.Export(Path.GetFullPath(file), scale))
        {
            error.WriteLine($"{ToolCommandLine.ToolName} icon: {file} cannot be written");
            return 1;
        }
        output.WriteLine($"{file}: the icon, {WindowIcon.Size * scale} x {WindowIcon.Size * scale} px");
        return 0;
    }
}

using System.Globalization;
using Glidepath.Desktop;

namespace Glidepath.Authoring;

/// <summary>
/// <c>icon --out FILE.png [--scale N]</c>: writes the game's icon, the one its window shows, as a PNG file at N times
/// its 64 pixels (the release's desktop entry uses the 256-pixel one, packaging/linux/glidepath.png).
/// </summary>
public static class IconVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? file = null;
        int scale = 4;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Count:
                    file = args[++i];
                    break;
                case "--scale" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s is >= 1 and <= 16:
                    scale = s;
                    i++;
                    break;
                default:
                    return Program.Refuse($"icon: bad option '{args[i]}' (icon --out FILE.png [--scale 1..16])", error);
            }
        }
        if (file == null || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Program.Refuse("icon needs --out FILE.png", error);
        if (!WindowIcon.Export(Path.GetFullPath(file), scale))
        {
            error.WriteLine($"Glidepath.Authoring: icon: {file} cannot be written");
            return 1;
        }
        output.WriteLine($"{file}: the icon, {WindowIcon.Size * scale} x {WindowIcon.Size * scale} px");
        return 0;
    }
}

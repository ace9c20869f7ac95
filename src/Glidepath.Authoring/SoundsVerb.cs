using System.CommandLine;
using System.Globalization;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// <c>sounds --out DIR</c>: writes every sound the game makes in code as a WAV file (16-bit mono) to listen to, the
/// effects and then the music's loops, and prints each one's length and peak level. Existing files of the same names
/// are replaced.
/// </summary>
public static class SoundsVerb
{
    /// <summary><c>sounds --out DIR</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["sounds", .. args], output, error);

    internal static Command Command()
    {
        var folder = ToolCommandLine.PathOption("--out", "DIR", "the folder the WAV files go to (made if missing)", required: true);
        var command = new Command("sounds", "write every sound and music loop of the game as a WAV file into DIR, with its length and peak level") { folder };
        command.SetAction(parsed => Write(parsed.GetValue(folder)!, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error));
        return command;
    }

    private static int Write(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var clip in GameSounds.Clips) Write(folder, clip, "", output);
            foreach (var clip in GameMusic.Clips) Write(folder, clip, "  music", output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Glidepath.Authoring: cannot write the sounds into '{folder}': {e.Message}");
            return 1;
        }
        output.WriteLine($"{GameSounds.Clips.Count} sound(s) and {GameMusic.Count} music loop(s) written to {folder}");
        return 0;
    }

    private static void Write(string folder, SoundClip clip, string kind, TextWriter output)
    {
        File.WriteAllBytes(Path.Combine(folder, clip.Name + ".wav"), WavFormat.Encode(clip));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-20} {1,6:0.000} s  peak {2:0.000} ({3,5:0.0} dBFS){4}{5}",
            clip.Name + ".wav", clip.Duration, clip.Peak, 20 * Math.Log10(Math.Max(clip.Peak, 1e-6)), clip.Loop ? "  loop" : "", kind));
    }
}

/*
 * Builds the `edit` command and carries one editor run from its arguments to an exit code. The
 * command's action checks the options, settles on one level path, either written fresh by `New` or
 * looked up by `LevelFinder`, and hands it to `Open`. `Open` loads the document into a world of
 * its own, wraps it in an editor and a session, and runs the desktop host until the window closes.
 * Bad arguments are refused through `ToolCommandLine.Refuse`, content that fails to load gives 1,
 * and otherwise the host's own code is returned.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// <c>edit LEVEL [--new FILE] [--frames N] [--screenshot FILE] [--size WxH] [--report]</c>: the level editor in the
/// game's window. LEVEL is a template number, a template's name or a file, found as <c>validate</c> finds it;
/// <c>--new FILE</c> writes an empty level there first and opens it.
/// </summary>
public static class EditVerb
{
    /// <summary>
    /// Used both when `--size` is absent and in that option's help text, so a change here shows in
    /// both.
    /// </summary>
    public const int DefaultWidth = 1280, DefaultHeight = 800;

    /// <summary>A level with what the game needs and nothing else: ground, runway, spawn point, empty groups.</summary>
    public const string EmptyLevel = """
{
  "name": "NewLevel",
  "components": [
    {
      "$type": "LevelComponent",
      "_checkpointsParent": { "ref": "checkpoints" },
      "_playerSpawnPoint": { "ref": "spawn" },
      "_obstaclesParent": { "ref": "obstacles" },
      "_road": { "ref": "road" }
    },
    { "$type": "LevelLookComponent", "_music": "Morning" }
  ],
  "children": [
    {
      "name": "Ground",
      "tag": "Ground",
      "position": [0, -0.5, 400],
      "scale": [700, 1, 1300],
      "components": [{ "$type": "MeshRenderer", "color": "#7cc05aff" }, { "$type": "BoxCollider" }]
    },
    {
      "name": "Road",
      "id": "road",
      "tag": "Road",
      "position": [0, 0.05, 430],
      "scale": [36, 0.1, 260],
      "components": [{ "$type": "MeshRenderer", "color": "#4b4e53ff" }, { "$type": "BoxCollider" }]
    },
    { "name": "Finish", "children": [{ "template": "Props/FinishGate", "position": [0, 0, 296] }, { "template": "Props/WinPlates/X2", "position": [0, 0.16, 390] }] },
    { "name": "SpawnPoint", "id": "spawn", "position": [0, 45, 0] },
    { "name": "Checkpoints", "id": "checkpoints", "active": false },
    { "name": "Obstacles", "id": "obstacles", "active": false }
  ]
}

""";

    internal static Command Command()
    {
        var level = ToolCommandLine.Words(new Argument<string?>("LEVEL") { Arity = ArgumentArity.ZeroOrOne, Description = "a template number (3), a template name (Level3) or a template file" });
        var fresh = ToolCommandLine.PathOption("--new", "FILE", "write an empty level to FILE (inside a content folder's resources/) and open it");
        var frames = ToolCommandLine.OptionalNumberOption("--frames", "N", "close the window after N frames (scripted runs)", min: 0);
        var screenshot = ToolCommandLine.PathOption("--screenshot", "FILE", "save a PNG of the last frame and close (after 90 frames unless --frames says)");
        var size = new Option<string>("--size") { HelpName = "WxH", Description = $"the window's size (default {DefaultWidth}x{DefaultHeight})" };
        var report = new Option<bool>("--report") { Description = "print the frame rate and frame times as one JSON line when the window closes" };
        var validate = new Option<bool>("--validate") { Description = "start the validator's flights at once (scripted pictures of the overlay)" };
        var select = new Option<string>("--select") { HelpName = "PATH", Description = "select the object at PATH (\"Level12/Finish\") when the window opens" };
        var content = ToolCommandLine.ContentOption();
        var command = new Command("edit", "the level editor in the game's window: move, add and set up what a level holds, check it as you go, fly it") { level, fresh, frames, screenshot, size, report, validate, select, content };
        command.SetAction(parsed =>
        {
            // The chosen root serves only the search for LEVEL; `Open` takes its content root from
            // the file that was found.
            if (!ContentRoots.TryChoose(parsed.GetValue(content), out string root, out string problem)) return ToolCommandLine.Refuse(parsed, problem);
            // These stand only when `--size` is absent: the `is { }` test then short-circuits and
            // `TryParseSize` never overwrites them.
            var (w, h) = (DefaultWidth, DefaultHeight);
            if (parsed.GetValue(size) is { } sized && !TryParseSize(sized, out w, out h)) return ToolCommandLine.Refuse(parsed, $"--size takes WIDTHxHEIGHT, such as 1280x800, not '{sized}'");
            string? file = parsed.GetValue(fresh);
            string? given = parsed.GetValue(level);
            // With both given, `--new` wins and LEVEL is not looked up. Past this check at least
            // one is set, which is what makes `given!` below sound.
            if (file == null && given == null) return ToolCommandLine.Refuse(parsed, "give a LEVEL to open, or --new FILE");
            var output = parsed.InvocationConfiguration.Output;
            var error = parsed.InvocationConfiguration.Error;
            string path;
            try
            {
                // `New` writes to disk here, so every option checked above has to be valid before
                // a file appears. `rootGiven` tells the finder whether `--content` was on the
                // command line or the root was chosen by default.
                path = file != null ? New(file) : new LevelFinder(root, rootGiven: parsed.GetValue(content) != null).Find(given!).File;
            }
            catch (ArgumentException e)
            {
                // An argument the user can correct is refused like a bad option, while a content
                // failure below is printed plainly and returns 1.
                return ToolCommandLine.Refuse(parsed, e.Message);
            }
            catch (ContentException e)
            {
                error.WriteLine($"{ToolCommandLine.ToolName} edit: {e.Message}");
                return 1;
            }
            return Open(path, w, h, parsed.GetValue(frames), parsed.GetValue(screenshot), parsed.GetValue(report), parsed.GetValue(validate), parsed.GetValue(select), output, error);
        });
        return command;
    }

    /// <summary>
    /// Splits on either case of x and needs exactly two parts: "1280x800" and "1280X800" give 1280
    /// and 800, "1280x800x2" gives three parts and fails. `NumberStyles.None` admits digits only,
    /// so signs and spaces fail too. Width must be 320 to 8192 and height 240 to 8192. After a
    /// false result the out values may be zero or out of range and must not be used.
    /// </summary>
    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && w >= 320 && h >= 240 && w <= 8192 && h <= 8192;
    }

    /// <summary>Writes the empty level to <paramref name="file"/>; refuses a file that is there already.</summary>
    public static string New(string file)
    {
        string full = Path.GetFullPath(file);
        // This and the next two checks come before the write, so a refusal from them leaves the
        // disk untouched. An existing level is never overwritten.
        if (File.Exists(full)) throw new ArgumentException($"--new {file}: the file exists already; open it with edit {file}");
        // The comparison is ordinal, so "Hill.JSON" is refused.
        if (!full.EndsWith(".json", StringComparison.Ordinal)) throw new ArgumentException($"--new {file}: a level is a .json file");
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) throw new ArgumentException($"--new {file}: the folder does not exist");
        string name = Path.GetFileNameWithoutExtension(full);
        // The search text includes its quotes, and the serializer supplies quotes and escapes for
        // the new name, so the result stays valid JSON whatever the file is called: Hill.json
        // gives "name": "Hill".
        ContentWriter.WriteText(full, EmptyLevel.Replace("\"NewLevel\"", JsonSerializer.Serialize(name), StringComparison.Ordinal));
        ContentFile.Locate(full); // a file outside a content folder's resources/ is refused here, named
        return full;
    }

    /// <summary>
    /// Returns 2 when the path cannot be placed in a content folder, 1 when the level cannot be
    /// opened, and otherwise what the host returns.
    /// </summary>
    private static int Open(string path, int width, int height, int? frames, string? screenshot, bool report, bool validate, string? select, TextWriter output, TextWriter error)
    {
        ContentFile file;
        try
        {
            file = ContentFile.Locate(path);
        }
        catch (ArgumentException e)
        {
            error.WriteLine($"{ToolCommandLine.ToolName} edit: {e.Message}");
            return 2;
        }
        // Levels name their components by `$type`, so the game's types are registered before the
        // document is opened.
        Play.GameContent.RegisterGameTypes();
        using var world = new World(seed: 1);
        // Set before the document opens, because `EditorDocument.Open` is handed this library.
        world.Content = new ContentLibrary(file.Root);
        LevelEditor editor;
        try
        {
            editor = new LevelEditor(EditorDocument.Open(file, world.Content, world));
        }
        catch (Exception e) when (e is ContentException or ArgumentException)
        {
            error.WriteLine(e is ContentException c ? ContentFile.Describe(c, path) : e.Message);
            return 1;
        }
        editor.Checks.Background = true;
        editor.Refresh(structural: false);
        if (select != null)
        {
            // The `Problem` is only a carrier for the path, so that the lookup from a problem to
            // its object can be reused. A path that matches nothing leaves the selection alone and
            // the window still opens.
            var go = editor.Checks.ObjectOf(new Problem("", 0, 0, select, null), editor.Document);
            if (go != null)
            {
                editor.SelectOnly(go);
                editor.FrameSelection();
            }
        }
        if (validate) editor.Validate();
        // Session and host need each other: the session comes first because the host's options
        // take its callbacks, and `Attach` gives it the host afterwards, before the run starts.
        var session = new EditorSession(editor)
        {
            Journal = line =>
            {
                output.WriteLine("edit: " + line);
                // Flushed per line so that a script reading the output sees each entry as it
                // happens, not when a buffer fills.
                output.Flush();
            },
        };
        // An explicit frame count wins, even 0, since `??` replaces only null: `--frames 10
        // --screenshot a.png` runs 10 frames, the screenshot alone 90, and neither leaves the
        // count unset. `FollowFocus` is on only in that last case.
        var host = new DesktopHost(new DesktopHostOptions
        {
            Name = ToolCommandLine.ToolName + " edit",
            Title = "Glidepath editor - " + file.Relative,
            Width = width,
            Height = height,
            Frames = frames ?? (screenshot != null ? 90 : null),
            ScreenshotPath = screenshot,
            FollowFocus = frames == null && screenshot == null,
            Sound = false,
            BeforeStep = session.BeforeStep,
            MayClose = session.MayClose,
            NoDisplayHint = "The editor needs a display (a desktop, or Xvfb with DISPLAY set).",
        });
        host.AddLayer(new EditorLayer(session));
        session.Attach(host);
        // A scripted picture of the validator waits for its flights, so the overlay shows all seven paths.
        if (validate && screenshot != null) editor.Validation?.Wait();
        int code = host.Run(world, error);
        // The figures are read after `Run` has returned, so they cover the whole run; a failed run
        // prints none. `dirty` tells whether the window closed with the document differing from
        // its last saved state.
        if (code == 0 && report)
        {
            output.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["frames"] = host.FramesRun,
                ["fpsMedian"] = Math.Round(host.Stats.MedianFps, 1),
                ["frameMsMedian"] = Math.Round(host.Stats.MedianMs, 2),
                ["frameMsP99"] = Math.Round(host.Stats.PercentileMs(99), 2),
                ["frameMsWorst"] = Math.Round(host.Stats.WorstMs, 2),
                ["dirty"] = editor.History.Dirty,
            }));
        }
        return code;
    }
}

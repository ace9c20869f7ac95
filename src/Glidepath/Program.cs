using Glidepath.Engine;

namespace Glidepath;

public static class Program
{
    public const float HeadlessFrameTime = 1f / 60f;
    public const int DefaultHeadlessFrames = 600;

    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Glidepath: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return Run(options, Console.Out);
    }

    public static int Run(CommandLine options, TextWriter output)
    {
        Prefs.Store = PreferenceStore.Open(DataFolder.Resolve(options.DataDir));
        using var world = new World(options.Seed);
        world.Scenes.SetBuildList(GameContent.BuildList());
        world.Scenes.LoadSceneNow(0);

        int frames = options.Frames ?? DefaultHeadlessFrames;
        for (int i = 0; i < frames; i++) world.Step(HeadlessFrameTime);

        if (options.Report)
        {
            var report = new RunReport();
            report.Add("frames", world.Clock.FrameCount);
            report.Add("scene", world.Scenes.ActiveSceneIndex);
            output.WriteLine(report.ToJson());
        }
        return 0;
    }
}

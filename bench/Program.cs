using BenchmarkDotNet.Running;
using Glidepath.Bench;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- --restart-soak [RESTARTS] [EVERY]
// dotnet run -c Release --project bench -- --window-soak [FLIGHTS]     (needs a display)
// dotnet run -c Release --project bench -- --keep-soak [FLIGHTS] [EVERY]
// dotnet run -c Release --project bench -- --bare-draw [--template N | --scale N] [--rounds N]     (needs a display)
// dotnet run -c Release --project bench -- --validate [--rounds N] [--jobs N]
if (args.Length > 0 && args[0] == "--restart-soak")
{
    int restarts = args.Length > 1 ? int.Parse(args[1]) : 1000;
    int every = args.Length > 2 ? int.Parse(args[2]) : 100;
    return RestartSoak.Run(restarts, every, Console.Out);
}
if (args.Length > 0 && args[0] == "--keep-soak")
    return KeepSoak.Run(args.Length > 1 ? int.Parse(args[1]) : 300, args.Length > 2 ? int.Parse(args[2]) : 50, Console.Out);
if (args.Length > 0 && args[0] == "--window-soak")
    return WindowRestartSoak.Run(args.Length > 1 ? int.Parse(args[1]) : 30, Console.Out);
if (args.Length > 0 && args[0] == "--bare-draw")
    return BareDrawComparison.Run(args[1..], Console.Out);
if (args.Length > 0 && args[0] == "--validate")
    return ValidateComparison.Run(args[1..], Console.Out);
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;

using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Glidepath.Bench.FrameBenchmark).Assembly).Run(args);

using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/PeepRush.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(PeepRush.Benchmarks.HostBenchmarks).Assembly).Run(args);

using BenchmarkDotNet.Running;

// Run by hand: dotnet run -c Release --project bench/Kelvaron.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Kelvaron.Bench.ResourcesBarBenchmark).Assembly).Run(args);


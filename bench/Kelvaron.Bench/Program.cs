using BenchmarkDotNet.Running;

// Run by hand: dotnet run -c Release --project bench/Kelvaron.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;

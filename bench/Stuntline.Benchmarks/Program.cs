using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench/Stuntline.Benchmarks -- --filter '*'
// A quick pass: add --job short.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

using BenchmarkDotNet.Running;

// Runs the benchmarks picked by the arguments (e.g. --filter '*Engine*'), or all of them.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);

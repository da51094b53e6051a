using BenchmarkDotNet.Running;

// The yardsticks some benchmarks compare with run as processes of their own.
if (args.Length > 0 && args[0] == Studio.Benchmarks.Voxel.ChunkedBaseline.Flag) return Studio.Benchmarks.Voxel.ChunkedBaseline.Run(args);
if (args.Length > 0 && args[0] == Studio.Benchmarks.Startup.BareWindow.Flag) return Studio.Benchmarks.Startup.BareWindow.Run(args);

// --vision-quality prints only the vision tracker's quality table (quick, for tuning).
if (args is ["--vision-quality", ..])
{
    foreach (var width in new[] { 640, 1280 }) Studio.Benchmarks.AR.TrackingQuality.Print(width);
    Studio.Benchmarks.AR.VisionTrackingBenchmark.PrintErrorTable();
    return 0;
}

return RunBenchmarks(args);

// A method of its own, so a yardstick's start does not load the benchmark library.
static int RunBenchmarks(string[] args)
{
    // Runs the benchmarks picked by the arguments (e.g. --filter '*Engine*'), or all of them.
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
    return 0;
}

using BenchmarkDotNet.Running;

// Runs the benchmarks picked by the arguments (e.g. --filter '*Engine*'), or all of them;
// --vision-quality prints only the vision tracker's quality table (quick, for tuning).
if (args is ["--vision-quality", ..])
{
    foreach (var width in new[] { 640, 1280 }) Studio.Benchmarks.AR.TrackingQuality.Print(width);
    Studio.Benchmarks.AR.VisionTrackingBenchmark.PrintErrorTable();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);

using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Studio.Platform.Render;

namespace Studio.Benchmarks.Startup;

/// <summary>
/// The app started as a person starts it (built by scripts/build.sh as scripts/run.sh builds it, a process
/// of its own) to its first main menu frame, against <see cref="BareWindow"/>, a bare Raylib-cs program
/// opening the same window, each timed from the process starting to its saying the first frame is drawn
/// (then it is ended). BenchmarkDotNet's Ratio column is the start-up ratio; the cleanup prints the same
/// taken in alternating pairs (fairer on a busy machine), the peak memory of each and the app's own
/// start-up line, which says where its time went.
/// Needs a display (xvfb-run).
/// </summary>
public class StartupBenchmark
{
    private const int Pairs = 7;
    private const string AppReady = "[Info] Started in ";

    private string _app = "", _data = "", _script = "";

    private readonly record struct Start(double Ms, double PeakMb, string Line);

    [GlobalSetup]
    public void Setup()
    {
        _app = BuildApp();
        _data = Path.Combine(Path.GetTempPath(), "studio-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        // It is ended once its first frame is drawn; should that fail, it quits by itself.
        _script = Path.Combine(_data, "quit.txt");
        File.WriteAllText(_script, "frames 600\nquit\n");
        // The first start of each makes the data folder and fills the disk cache; neither is timed.
        StartApp();
        StartBare();
    }

    [Benchmark(Baseline = true, Description = "bare window")]
    public double Bare() => StartBare().Ms;

    [Benchmark(Description = "studio to its menu")]
    public double Studio() => StartApp().Ms;

    [GlobalCleanup(Target = nameof(Studio))]
    public void Report()
    {
        var app = new List<Start>();
        var bare = new List<Start>();
        for (int i = 0; i < Pairs; i++)
        {
            bare.Add(StartBare());
            app.Add(StartApp());
        }
        static double Median(IEnumerable<double> xs) { var s = xs.Order().ToArray(); return s[s.Length / 2]; }
        double appMs = Median(app.Select(s => s.Ms)), bareMs = Median(bare.Select(s => s.Ms));
        double appMb = Median(app.Select(s => s.PeakMb)), bareMb = Median(bare.Select(s => s.PeakMb));
        Console.WriteLine($"// start to first frame, median of {Pairs} alternating pairs, studio vs bare window (ratio):");
        Console.WriteLine($"//   time {appMs:0} ms vs {bareMs:0} ms ({appMs / bareMs:0.00}×)");
        Console.WriteLine($"//   peak {appMb:0} MB vs {bareMb:0} MB, the process's peak resident memory at its first frame ({appMb / bareMb:0.00}×)");
        Console.WriteLine($"//   the app's own line: {app.OrderBy(s => s.Ms).ElementAt(Pairs / 2).Line}");
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private Start StartApp()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { _app, "--data-dir", _data, "--script", _script }) start.ArgumentList.Add(a);
        return Time(start, AppReady);
    }

    private static Start StartBare()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { BenchProgram.EntryPath(), BareWindow.Flag, Graphics.PreferMultisampling ? "1" : "0" }) start.ArgumentList.Add(a);
        return Time(start, BareWindow.Ready);
    }

    // From the process starting to the line saying its first frame is drawn; the peak memory read then.
    private static Start Time(ProcessStartInfo start, string ready)
    {
        var sw = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        if (start.RedirectStandardError) child.ErrorDataReceived += (_, _) => { };
        if (start.RedirectStandardError) child.BeginErrorReadLine();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null && !line.Contains(ready, StringComparison.Ordinal)) { }
        double ms = sw.Elapsed.TotalMilliseconds;
        if (line is null) throw new InvalidOperationException($"'{start.ArgumentList[0]}' ended before its first frame (exit {WaitCode(child)})");
        double peak = PeakMb(child.Id);
        child.Kill();
        child.WaitForExit();
        return new Start(ms, peak, line.Trim());
    }

    private static int WaitCode(Process child)
    {
        child.WaitForExit();
        return child.ExitCode;
    }

    // VmHWM: the most resident memory the process has had (Linux).
    private static double PeakMb(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(l[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return double.NaN;
    }

    // The app as scripts/run.sh builds it (an up-to-date build is quick).
    private static string BuildApp()
    {
        var root = BenchProgram.RepositoryRoot();
        var build = new ProcessStartInfo("bash") { UseShellExecute = false, WorkingDirectory = root };
        build.ArgumentList.Add(Path.Combine("scripts", "build.sh"));
        using var child = Process.Start(build)!;
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException("building the app failed");
        return Path.Combine(root, "out", "studio", "studio.dll");
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Studio.Platform.Core;

/// <summary>
/// Times the start of the program in phases, from the process starting to the first frame drawn, and writes
/// them as one line of the log ("Started in 212 ms: runtime 48, options 4, window 61, ...; alongside: engine
/// set-up 30"), so a slow start shows where it went on any machine it happens on. The phases follow each
/// other on the main thread and add up to the whole; work on other threads meanwhile is shown apart.
/// </summary>
public static class StartupClock
{
    private static readonly List<(string Name, double Ms)> s_phases = new();
    private static readonly List<(string Name, double Ms)> s_alongside = new();
    private static long s_phaseStart = Stopwatch.GetTimestamp();
    private static bool s_done;

    /// <summary>The one line written once the first frame is drawn, or null before.</summary>
    public static string? Summary { get; private set; }

    /// <summary>Ends the phase running now under <paramref name="name"/>; the next one starts.</summary>
    public static void EndPhase(string name)
    {
        if (s_done) return;
        long now = Stopwatch.GetTimestamp();
        s_phases.Add((name, Stopwatch.GetElapsedTime(s_phaseStart, now).TotalMilliseconds));
        s_phaseStart = now;
    }

    /// <summary>Records work done on another thread while the phases ran; the line shows it apart, outside the sum.</summary>
    public static void Alongside(string name, double ms)
    {
        lock (s_alongside)
            if (!s_done) s_alongside.Add((name, ms));
    }

    /// <summary>Starts timing from here (the program's entry); what went before is the runtime's own start.</summary>
    public static void Begin()
    {
        s_phases.Clear();
        lock (s_alongside) s_alongside.Clear();
        s_done = false;
        Summary = null;
        // The runtime's own start: from the process starting to this call.
        double runtime = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        s_phases.Add(("runtime", Math.Max(0, runtime)));
        s_phaseStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the last phase at the first frame drawn and logs the line (once).</summary>
    public static void FirstFrameDrawn()
    {
        if (s_done) return;
        EndPhase("first frame");
        s_done = true;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"Started in {s_phases.Sum(p => p.Ms):0} ms:");
        for (int i = 0; i < s_phases.Count; i++)
            line.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{s_phases[i].Name} {s_phases[i].Ms:0}");
        lock (s_alongside)
            for (int i = 0; i < s_alongside.Count; i++)
                line.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "; alongside: " : ", ")}{s_alongside[i].Name} {s_alongside[i].Ms:0}");
        Summary = line.ToString();
        Log.Info(Summary);
    }
}

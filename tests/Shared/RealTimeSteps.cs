using System.Diagnostics;
using Studio.Platform.Core;

/// <summary>
/// Frames stepped against the wall clock, for tests whose peers talk over real sockets: the engine's clock
/// is fixed, but the network runs in real time.
/// </summary>
internal static class RealTimeSteps
{
    /// <summary>Runs frames until the condition holds; false when <paramref name="seconds"/> pass first.</summary>
    public static bool StepUntil(this HeadlessRunner runner, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            runner.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs frames for a while, so what was sent has arrived everywhere.</summary>
    public static void StepFor(this HeadlessRunner runner, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { runner.Step(); Thread.Sleep(1); }
    }
}

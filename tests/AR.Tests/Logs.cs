using Studio.Platform.Core;

namespace Studio.AR.Tests;

internal static class Logs
{
    /// <summary>The texts of the log lines written since the mark.</summary>
    public static List<string> Since(int mark) => Log.Since(mark).Select(l => l.Text).ToList();
}

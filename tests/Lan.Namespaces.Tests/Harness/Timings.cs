using Xunit.Abstractions;

namespace Lan.Namespaces.Tests.Harness;

/// <summary>Timing lines: in the test's output and, when STUDIO_TIMINGS_FILE is set (scripts/test.sh sets it), in that file.</summary>
public static class Timings
{
    private static readonly object s_gate = new();

    public static void Report(ITestOutputHelper output, string line)
    {
        output.WriteLine(line);
        if (Environment.GetEnvironmentVariable("STUDIO_TIMINGS_FILE") is { Length: > 0 } file)
            lock (s_gate) File.AppendAllText(file, line + Environment.NewLine);
    }
}

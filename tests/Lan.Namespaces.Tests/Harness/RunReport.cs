using Xunit.Abstractions;

namespace Lan.Namespaces.Tests.Harness;

/// <summary>
/// Lines worth reading after a run (timings, the reason the tests were skipped): in the test's output and,
/// when STUDIO_REPORT_FILE is set (scripts/test.sh sets it and prints the file at the end), in that file.
/// </summary>
public static class RunReport
{
    private static readonly object s_gate = new();

    public static void Add(ITestOutputHelper output, string line)
    {
        output.WriteLine(line);
        Add(line);
    }

    public static void Add(string line)
    {
        if (Environment.GetEnvironmentVariable("STUDIO_REPORT_FILE") is { Length: > 0 } file)
            lock (s_gate) File.AppendAllText(file, line + Environment.NewLine);
    }
}

/// <summary>
/// Lines a test wants read after the whole run (why a check was skipped), beside its own output: when
/// STUDIO_REPORT_FILE is set (scripts/test.sh sets it and prints the file at the end), in that file too.
/// </summary>
public static class TestReport
{
    private static readonly object s_gate = new();

    public static void Add(string line)
    {
        if (Environment.GetEnvironmentVariable("STUDIO_REPORT_FILE") is { Length: > 0 } file)
            lock (s_gate) File.AppendAllText(file, line + Environment.NewLine);
    }
}

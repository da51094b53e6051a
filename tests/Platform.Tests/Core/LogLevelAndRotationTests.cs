/*
 * Exercises the static Log: which levels reach the file and which the in-memory reader, and how a
 * file that outgrows MaxFileBytes is moved to numbered names. The tests log through Log, call
 * CloseFile, and only then read the files back. MinimumLevel and MaxFileBytes are shared by the
 * whole process, so each test that changes one restores it in a finally block.
 */
using System.Text.RegularExpressions;
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class LogLevelAndRotationTests
{
    [Theory]
    [InlineData(LogLevel.Info, new[] { "a ring", "saved", "careful" }, new[] { "saved", "careful" })]
    [InlineData(LogLevel.Debug, new[] { "a ring", "saved", "careful" }, new[] { "a ring", "saved", "careful" })]
    [InlineData(LogLevel.Warning, new[] { "a ring", "saved", "careful" }, new[] { "careful" })]
    public void The_file_gets_lines_from_the_least_level_up_while_the_test_reader_gets_them_all(LogLevel least, string[] inMemory, string[] inFile)
    {
        using var runner = new HeadlessRunner();
        Log.MinimumLevel = least;
        try
        {
            // Taken before the first line, so Since returns just the three lines written below.
            int mark = Log.Mark();
            Log.Debug("a ring");
            Log.Info("saved");
            Log.Warning("careful");
            Assert.Equal(inMemory, Log.Since(mark).Select(l => l.Text));
            Log.CloseFile();
            var lines = File.ReadAllLines(Path.Combine(runner.DataDir, "studio.log"));
            // Drops the date and level up to the first "] " and compares the text alone.
            Assert.Equal(inFile, lines.Select(l => Regex.Match(l, @"\] (.*)$").Groups[1].Value));
            // Each line starts with its date and time to the millisecond.
            Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Debug|Info|Warning)\] ", l));
        }
        finally { Log.MinimumLevel = LogLevel.Info; }
    }

    [Fact]
    public void A_full_log_file_moves_up_and_only_the_last_three_are_kept()
    {
        using var runner = new HeadlessRunner();
        var path = Path.Combine(runner.DataDir, "rotating.log");
        const long limit = 4096;
        long before = Log.MaxFileBytes;
        // Set before OpenFile, so the small limit holds from the first line.
        Log.MaxFileBytes = limit;
        try
        {
            Log.OpenFile(path);
            // With its date and level a line takes about 83 bytes, so 2000 lines make some
            // 166,000, about forty times the limit. That forces many more rotations than the three
            // old files can hold.
            for (int i = 0; i < 2000; i++) Log.Info($"line {i:D5} {new string('x', 40)}");
            Log.CloseFile();
        }
        finally { Log.MaxFileBytes = before; }

        Assert.True(File.Exists(path));
        for (int i = 1; i <= 3; i++) Assert.True(File.Exists($"{path}.{i}"), $"{path}.{i} is missing");
        Assert.False(File.Exists($"{path}.4"));
        // A file goes over the limit by at most what is written between two looks at its size.
        // (the current one may have just been started).
        foreach (var f in new[] { path, $"{path}.1", $"{path}.2", $"{path}.3" })
            Assert.InRange(new FileInfo(f).Length, f == path ? 0 : 1, limit + limit / 64 + 200);
        // The files hold an unbroken run of lines up to the newest.
        var kept = new[] { $"{path}.3", $"{path}.2", $"{path}.1", path }.SelectMany(File.ReadAllLines)
            .Select(l => int.Parse(Regex.Match(l, @"line (\d+)").Groups[1].Value)).ToList();
        // The newest line must be in the current file, read last, so closing lost nothing.
        Assert.Equal(1999, kept[^1]);
        // Files are read from .3, the oldest, to the current one. Counting up from the first
        // number found, a gap or repeat at any rotation breaks the match.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }

    [Fact]
    public void A_log_found_full_at_the_start_is_rotated_before_the_first_line()
    {
        using var runner = new HeadlessRunner();
        var path = Path.Combine(runner.DataDir, "old.log");
        // 5001 bytes, already over the 4096 limit set below.
        File.WriteAllText(path, new string('o', 5000) + "\n");
        long before = Log.MaxFileBytes;
        Log.MaxFileBytes = 4096;
        try
        {
            Log.OpenFile(path);
            Log.Info("fresh");
            Log.CloseFile();
        }
        finally { Log.MaxFileBytes = before; }
        // The old text has to be in .1 and the new line in the file at the original path.
        Assert.EndsWith("[Info] fresh", File.ReadAllText(path).Trim());
        Assert.StartsWith("ooo", File.ReadAllText(path + ".1"));
    }
}

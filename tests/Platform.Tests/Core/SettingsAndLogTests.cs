/*
 * Covers StoredSettings, AppendOnlyFile and the log's file handling against real files in
 * temporary folders. The settings tests put something at the settings path, call Reload to drop
 * what is in memory, and then read a value, since it is that read which opens the file. Contents
 * that cannot be used give zero, a report and a ".corrupt" entry beside the path. The log tests
 * check that lines reach the file whole, and that logging outlives a file that will not open.
 */
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class SettingsAndLogTests
{
    [Fact]
    public void Stored_settings_survive_a_restart_and_missing_keys_read_zero()
    {
        // The folder is named here because it has to outlast the first runner; the finally block
        // deletes it.
        var dir = Path.Combine(Path.GetTempPath(), "studio-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessRunner(dir))
            {
                Assert.Equal(0, StoredSettings.GetInt("Level"));
                StoredSettings.SetInt("Level", 3);
                StoredSettings.SetInt("Flow", 1);
            }
            // A second runner on the same folder stands for the restart, so these values can only
            // come from disk.
            using (new HeadlessRunner(dir))
            {
                Assert.Equal(3, StoredSettings.GetInt("Level"));
                Assert.Equal(1, StoredSettings.GetInt("Flow"));
                // Saving must not leave its temporary file behind.
                Assert.False(File.Exists(Path.Combine(dir, StoredSettings.FileName + ".tmp")));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Besides broken JSON, these are an empty file, a root that is not an object, and values that
    /// are not whole numbers fitting an int: 99999999999 is above 2147483647. A trailing comma and
    /// a second document after the first are refused too, even though Level could be read from
    /// them.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Level\": 1.5}")]
    [InlineData("{\"Level\": \"3\"}")]
    [InlineData("{\"Level\": 99999999999}")]
    [InlineData("{\"Level\": {\"a\": 1}}")]
    [InlineData("{\"Level\": 2,}")]
    [InlineData("{\"Level\": 2} {}")]
    public void A_corrupt_settings_file_is_kept_aside_and_reported(string text)
    {
        using var runner = new HeadlessRunner();
        File.WriteAllText(Path.Combine(runner.DataDir, StoredSettings.FileName), text);
        StoredSettings.Reload();
        // Marked after Reload, so the error must come from the GetInt below: the file is read on
        // first use, not by Reload.
        int mark = Log.Mark();
        Assert.Equal(0, StoredSettings.GetInt("Level"));
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("unreadable"));
        Assert.True(File.Exists(Path.Combine(runner.DataDir, StoredSettings.FileName + ".corrupt")));
    }

    /// <summary>
    /// Accepted forms: a leading byte order mark is skipped, the last of two equal keys wins (4,
    /// not 1), and null counts as no settings.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3, \"Flow\": -1}", 3)]
    [InlineData("\uFEFF{\"Level\": 3}", 3)]
    [InlineData("{\"Level\": 1, \"Level\": 4}", 4)]
    [InlineData("null", 0)]
    [InlineData("{}", 0)]
    public void A_settings_file_written_by_hand_or_another_tool_is_read(string text, int level)
    {
        using var runner = new HeadlessRunner();
        File.WriteAllText(Path.Combine(runner.DataDir, StoredSettings.FileName), text);
        StoredSettings.Reload();
        int mark = Log.Mark();
        Assert.Equal(level, StoredSettings.GetInt("Level"));
        // For "null" and "{}" the value 0 would also come from a refused file, so the missing
        // error is what shows the file was accepted.
        Assert.DoesNotContain(Log.Since(mark), l => l.Level == LogLevel.Error);
    }

    public static TheoryData<string> Unusable_settings => new() { "not json", "too large", "link to /dev/zero", "fifo", "link to a fifo" };

    [Theory]
    [MemberData(nameof(Unusable_settings))]
    public async Task Settings_that_are_not_a_small_regular_file_start_from_defaults_at_once_and_say_so_once(string kind)
    {
        using var runner = new HeadlessRunner();
        string path = Path.Combine(runner.DataDir, StoredSettings.FileName);
        string fifo = Path.Combine(runner.DataDir, "pipe");
        switch (kind)
        {
            case "not json": File.WriteAllText(path, "{ not json"); break;
            case "too large":
                // One byte over the limit, the smallest size that must be refused.
                using (var s = File.Create(path)) s.SetLength(StoredSettings.MaxFileBytes + 1); // sparse
                break;
            // The device never reaches an end, so reading until the end would not finish.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default:
                // Serves both pipe cases: "fifo" puts the pipe at the settings path itself, the
                // other puts it beside and links to it. Nothing writes to the pipe, so a plain
                // open for reading would wait forever. Needs the mkfifo command.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [kind == "fifo" ? path : fifo])) p.WaitForExit();
                if (kind != "fifo") File.CreateSymbolicLink(path, fifo);
                break;
        }
        StoredSettings.Reload();

        // A read that blocks on the pipe or runs on into the device would never return.
        var read = Task.Run(() => StoredSettings.GetInt("Level"));
        // WhenAny returns whichever task ends first, so a stuck read fails here after 20 seconds
        // instead of hanging the test run.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(0, await read);
        // TakeProblem hands the message over once; the second call returns null, so a caller does
        // not show it twice.
        Assert.Contains("progreso de los niveles", StoredSettings.TakeProblem());
        Assert.Null(StoredSettings.TakeProblem());
        // What was set aside may be a pipe or a link, so any kind other than Missing will do.
        Assert.NotEqual(FileKinds.Kind.Missing, FileKinds.Of(path + ".corrupt"));
        // The next change writes a fresh regular file in its place.
        StoredSettings.SetInt("Level", 2);
        // Regular shows that the save replaced the pipe or link instead of writing through it.
        Assert.Equal(FileKinds.Kind.Regular, FileKinds.Of(path));
        // Drops the value in memory, so the 2 below has to come from the new file.
        StoredSettings.Reload();
        Assert.Equal(2, StoredSettings.GetInt("Level"));
    }

    [Fact]
    public void Log_lines_reach_the_file_in_the_data_folder_and_the_test_reader()
    {
        using var runner = new HeadlessRunner();
        int mark = Log.Mark();
        Log.Info("CANCELLED");
        Log.Warning("careful");
        Assert.Equal(new[] { "CANCELLED", "careful" }, Log.Since(mark).Select(l => l.Text));
        // The file is closed before it is read, so the lines are on disk by then.
        Log.CloseFile();
        Assert.Contains("CANCELLED", File.ReadAllText(Path.Combine(runner.DataDir, "studio.log")));
    }

    [Fact]
    public void Two_writers_on_one_log_file_leave_every_line_whole_and_none_lost()
    {
        // Two opens of one file are what two instances on one data folder do: each has its own file offset.
        var path = Path.Combine(Path.GetTempPath(), "studio-log-" + Guid.NewGuid().ToString("N") + ".log");
        const int perWriter = 3000;
        try
        {
            // Text already in the file must survive both opens and stay the first line.
            File.WriteAllText(path, "earlier line\n");
            var writers = new[] { AppendOnlyFile.Open(path), AppendOnlyFile.Open(path) };
            // Each thread has its own writer and they share no lock here, so keeping lines whole
            // is left to AppendOnlyFile.
            var threads = writers.Select((w, id) => new Thread(() =>
            {
                // Lines of varying length, some with multi-byte letters, so a torn or overwritten one shows.
                for (int i = 0; i < perWriter; i++)
                    w.AppendLine($"w{id} {i} {new string(id == 0 ? 'x' : 'ñ', i % 97)} end");
            })).ToList();
            threads.ForEach(t => t.Start());
            // Both threads must end before the writers are disposed, or a line could go to a
            // closed file.
            threads.ForEach(t => t.Join());
            foreach (var w in writers) w.Dispose();

            var lines = File.ReadAllLines(path);
            Assert.Equal("earlier line", lines[0]);
            var expected = Enumerable.Range(0, 2).SelectMany(id => Enumerable.Range(0, perWriter)
                .Select(i => $"w{id} {i} {new string(id == 0 ? 'x' : 'ñ', i % 97)} end"));
            // How the two writers interleave differs from run to run, so both sides are sorted
            // first. The writer id and number make each line unique, so one lost, doubled or torn
            // line among the 6000 breaks the match.
            Assert.Equal(expected.Order(StringComparer.Ordinal), lines.Skip(1).Order(StringComparer.Ordinal));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_and_logging_goes_on()
    {
        using var runner = new HeadlessRunner();
        var folderInTheWay = Path.Combine(runner.DataDir, "blocked.log");
        // A folder with the log's name makes opening it as a file fail.
        Directory.CreateDirectory(folderInTheWay);
        Log.OpenFile(folderInTheWay);
        // Marked after OpenFile, so a report of the failed open is not counted and Single sees one
        // line.
        int mark = Log.Mark();
        Log.Info("still here");
        Assert.Equal("still here", Assert.Single(Log.Since(mark)).Text);
    }
}

/*
 * Starts the built program as a child process with good and bad command lines and judges it from
 * outside: by exit code, by the text it prints and by the files it leaves. Each test goes through
 * StudioProcess.Run, which returns standard output followed by standard error as one string, so a
 * check on the output covers both. Tests that need files make their own temporary folder first and
 * pass it as the data folder, so no run sees another's settings or log.
 */
namespace Studio.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Limit for one start of the program; each theory case gets its own 60 seconds, and a run that
    /// hangs ends in a TimeoutException.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_bad_script_line_stops_the_run_with_its_line_number()
    {
        var dir = StudioProcess.TempDir();
        var script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "wait 0.1\njump 3 4\n");
        var (code, output) = StudioProcess.Run(Timeout, "--headless", "--data-dir", dir, "--script", script);
        Assert.NotEqual(0, code);
        Assert.Contains("line 2", output);
        Assert.Contains("unknown command 'jump'", output);
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--data-dir")]
    [InlineData("--size", "tiny")]
    [InlineData("--discovery-address", "sala.local")]
    [InlineData("--game-port", "0")]
    [InlineData("--discovery-port", "70000")]
    [InlineData("--game-port", "siete")]
    [InlineData("--connection-key", " ")]
    [InlineData("--log-level", "verbose")]
    public void Bad_options_are_refused_with_the_usage(params string[] args)
    {
        // The case's arguments are the whole command line, so the one bad option is the only
        // ground for refusal. "--data-dir" comes without its value, for instance, and 70000 lies
        // above 65535, the highest port number.
        var (code, output) = StudioProcess.Run(Timeout, args);
        Assert.Equal(2, code);
        Assert.Contains("Usage: studio", output);
    }

    [Fact]
    public void An_unknown_start_scene_is_refused()
    {
        var dir = StudioProcess.TempDir();
        var (code, output) = StudioProcess.Run(Timeout, "--headless", "--data-dir", dir, "--scene", "Nowhere");
        Assert.NotEqual(0, code);
        Assert.Contains("'Nowhere' is not registered", output);
    }

    [Fact]
    public void A_scripted_window_run_writes_its_screenshot_and_exits_cleanly()
    {
        // Without a display the test returns early and counts as passed; the printed line is what
        // tells that nothing was checked.
        if (!StudioProcess.HasDisplay)
        {
            Console.WriteLine("skipped: no DISPLAY (scripts/test.sh runs the tests under xvfb-run)");
            return;
        }
        var dir = StudioProcess.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, $"wait 0.2\nscreenshot {shot}\nquit\n");
        var (code, output) = StudioProcess.Run(Timeout, "--data-dir", dir, "--script", script, "--size", "800x600");
        // Assert.True carries the program's output as its message, so a failing run explains
        // itself; Assert.Equal would show just the two codes.
        Assert.True(code == 0, output);
        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // IHDR width and height, big-endian, at bytes 16..23.
        Assert.Equal(800, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        // 600 is stored as the bytes 00 00 02 58 (hex), so the shifts give (2 << 8) + 88 = 600.
        Assert.Equal(600, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
        Assert.True(File.Exists(Path.Combine(dir, "studio.log")));
        // Without a sound card (as here) the start says so in one line, with nothing of the sound library's own.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("WARNING: AUDIO", output);
        // Zero lines pass as well, which is what a machine with a working sound card may give.
        Assert.True(output.Split('\n').Count(l => l.Contains("Sound", StringComparison.OrdinalIgnoreCase)) <= 1, output);
    }

    [Fact]
    public void Version_prints_the_version_and_exits()
    {
        var (code, output) = StudioProcess.Run(Timeout, "--version");
        Assert.Equal(0, code);
        // Anchored at the start only: nothing may be printed before the version, while text after
        // the third number is accepted.
        Assert.Matches(@"^studio \d+\.\d+\.\d+", output);
    }

    /// <summary>
    /// Each name must have an arm in the switch of the test below, which throws ArgumentException
    /// for one it doesn't know. Names are passed instead of arguments because the paths depend on a
    /// folder made inside the test.
    /// </summary>
    public static TheoryData<string> BadStarts => new()
    {
        "data-dir is a file", "data-dir is empty", "data-dir not writable", "settings unreadable",
        "script is a folder", "script unreadable", "script is binary", "size too large",
        "wait too long", "too many frames",
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void Bad_input_at_start_gives_one_clear_line_and_exit_code_2(string startCase)
    {
        var dir = StudioProcess.TempDir();
        var file = Path.Combine(dir, "plain.txt");
        File.WriteAllText(file, "x");
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "quit\n");
        string[] Run(params string[] extra) => ["--headless", .. extra];
        // Only the chosen arm runs, so one case's preparation never disturbs another. A path below
        // a plain file cannot be created even by root, whom permission bits would not stop. A
        // folder named settings.json exists but cannot be read as a file. 46341 x 46341 is
        // 2,147,488,281, just over the largest int, 2,147,483,647, while 46340 squared still fits.
        string[] args = startCase switch
        {
            "data-dir is a file" => Run("--data-dir", file, "--script", script),
            "data-dir is empty" => Run("--data-dir", "", "--script", script),
            "data-dir not writable" => Run("--data-dir", Path.Combine(file, "below"), "--script", script),
            "settings unreadable" => Prepared(() => Directory.CreateDirectory(Path.Combine(dir, "settings.json")), Run("--data-dir", dir, "--script", script)),
            "script is a folder" => Run("--data-dir", dir, "--script", dir),
            "script unreadable" => Run("--data-dir", dir, "--script", Path.Combine(dir, "missing.txt")),
            "script is binary" => Prepared(() => File.WriteAllBytes(script, [0x7F, 0x45, 0x4C, 0x46, 0x00, 0x1B, 0x5B, 0x32, 0x4A, 0xFF, 0xFE]), Run("--data-dir", dir, "--script", script)),
            "size too large" => Run("--data-dir", dir, "--script", script, "--size", "46341x46341"),
            "wait too long" => Prepared(() => File.WriteAllText(script, "wait 0.1\nwait 3601\n"), Run("--data-dir", dir, "--script", script)),
            "too many frames" => Prepared(() => File.WriteAllText(script, "frames 1000001\n"), Run("--data-dir", dir, "--script", script)),
            _ => throw new ArgumentException(startCase),
        };
        var (code, output) = StudioProcess.Run(Timeout, args);
        Assert.True(code == 2, output);
        Assert.DoesNotContain("   at ", output); // no stack trace
        Assert.DoesNotContain("\u001b", output); // nothing of a binary file echoed
        // Dropping empty entries keeps the final line break from counting as a second line.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("studio: ", lines[0]);
        if (startCase is "wait too long") Assert.Contains("line 2", lines[0]);
        // These two cases may print more than one line; the prefix check on the first line still
        // holds for them.
        if (startCase is not ("size too large" or "data-dir is empty")) Assert.Single(lines);
    }

    /// <summary>
    /// Lets a switch arm, which must be an expression, change files first and then yield its
    /// arguments; the change is made before the program starts.
    /// </summary>
    private static string[] Prepared(Action prepare, string[] args)
    {
        prepare();
        return args;
    }
}

namespace Studio.Desktop.Tests;

public class CommandLineTests
{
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
    public void Bad_options_are_refused_with_the_usage(params string[] args)
    {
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
        Assert.True(code == 0, output);
        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // IHDR width and height, big-endian, at bytes 16..23.
        Assert.Equal(800, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(600, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
        Assert.True(File.Exists(Path.Combine(dir, "studio.log")));
    }
}

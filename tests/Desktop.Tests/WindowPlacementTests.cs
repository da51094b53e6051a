using System.Text.Json;

namespace Studio.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(1100, 620, 1920, 1080, true)]
    [InlineData(1920, 1080, 1920, 1080, true)]
    [InlineData(2560, 1440, 1920, 1080, false)] // kept on a bigger monitor than this one
    [InlineData(800, 500, 1920, 1080, false)]   // below the smallest layout
    [InlineData(800, 500, 800, 500, true)]      // ...unless the screen itself is that small
    [InlineData(0, 0, 1920, 1080, false)]
    public void A_remembered_size_is_used_only_when_it_fits_the_screen(int w, int h, int screenW, int screenH, bool fits) =>
        Assert.Equal(fits, new WindowPlacement(0, 0, w, h, false).SizeFits(screenW, screenH));

    [Theory]
    [InlineData(100, 50, 0, 0, true)]
    [InlineData(1000, 50, 0, 0, false)]       // would hang off the right edge
    [InlineData(-300, 50, 0, 0, false)]       // a monitor to the left that is gone
    [InlineData(2000, 100, 1920, 0, true)]    // on the second monitor
    [InlineData(int.MinValue, 0, 0, 0, false)] // no place was kept
    public void A_remembered_place_is_used_only_when_the_whole_window_is_on_a_screen(int x, int y, int left, int top, bool fits) =>
        Assert.Equal(fits, new WindowPlacement(x, y, 1024, 600, false).PositionFits(left, top, 1920, 1080));

    [Fact]
    public void The_next_window_run_opens_at_the_size_the_last_one_kept_and_F11_fills_the_screen()
    {
        if (!StudioProcess.HasDisplay)
        {
            Console.WriteLine("skipped: no DISPLAY (scripts/test.sh runs the tests under xvfb-run)");
            return;
        }
        var dir = StudioProcess.TempDir();
        string script = Path.Combine(dir, "s.txt"), before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
        File.WriteAllText(script, "wait 0.1\nquit\n");
        var (code, output) = StudioProcess.Run(Timeout, "--data-dir", dir, "--script", script, "--size", "1100x620");
        Assert.True(code == 0, output);

        File.WriteAllText(script, $"wait 0.1\nscreenshot {before}\nkeydown F11\nwait 0.1\nkeyup F11\nwait 0.2\nscreenshot {after}\nquit\n");
        (code, output) = StudioProcess.Run(Timeout, "--data-dir", dir, "--script", script);
        Assert.True(code == 0, output);
        Assert.Equal((1100, 620), PngSize(before));
        var (screenW, screenH) = PngSize(after);
        Assert.True(screenW > 1100 && screenH > 620, $"after F11 the window is {screenW}x{screenH}");
        var settings = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        Assert.Equal(1, settings[WindowPlacement.FullscreenKey]);
        Assert.Equal(1100, settings[WindowPlacement.WidthKey]); // the size to go back to, not the screen's

        // A kept size larger than any screen here is passed over without a word.
        settings[WindowPlacement.WidthKey] = 9000;
        settings[WindowPlacement.FullscreenKey] = 0;
        File.WriteAllText(Path.Combine(dir, "settings.json"), JsonSerializer.Serialize(settings));
        File.WriteAllText(script, $"wait 0.1\nscreenshot {before}\nquit\n");
        (code, output) = StudioProcess.Run(Timeout, "--data-dir", dir, "--script", script);
        Assert.True(code == 0, output);
        Assert.Equal((1280, 720), PngSize(before));
        Assert.DoesNotContain("[Warning]", output);
    }

    [Fact]
    public void The_first_frame_at_a_kept_size_is_drawn_for_that_size()
    {
        if (!StudioProcess.HasDisplay)
        {
            Console.WriteLine("skipped: no DISPLAY (scripts/test.sh runs the tests under xvfb-run)");
            return;
        }
        var dir = StudioProcess.TempDir();
        KeepPlace(dir);
        string script = Path.Combine(dir, "s.txt"), first = Path.Combine(dir, "first.png"), later = Path.Combine(dir, "later.png");
        File.WriteAllText(script, $"screenshot {first}\nframes 3\nscreenshot {later}\nquit\n");
        var (code, output) = StudioProcess.Run(Timeout, "--data-dir", dir, "--script", script);
        Assert.True(code == 0, output);
        // The menu stands still: the first frame shows what the later ones do, not the menu laid out for
        // the size the window opened at (shifted by the difference in height).
        var a = Studio.Platform.Media.Png.Decode(File.ReadAllBytes(first));
        var b = Studio.Platform.Media.Png.Decode(File.ReadAllBytes(later));
        Assert.Equal((1100, 620), (a.Width, a.Height));
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        int differing = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 24) differing++;
        Assert.True(differing < a.Width * a.Height / 1000, $"{differing} pixels of the first frame differ from the fourth");
    }

    [Fact]
    public void A_start_that_stops_before_its_window_shows_keeps_the_last_runs_place()
    {
        if (!StudioProcess.HasDisplay)
        {
            Console.WriteLine("skipped: no DISPLAY (scripts/test.sh runs the tests under xvfb-run)");
            return;
        }
        // The window opens (hidden) while the engine is set up; an unknown scene stops the start there.
        var dir = StudioProcess.TempDir();
        var settings = KeepPlace(dir);
        var kept = File.ReadAllText(settings);
        var (code, output) = StudioProcess.Run(Timeout, "--data-dir", dir, "--scene", "Nowhere");
        Assert.True(code == 2, output);
        Assert.Contains("'Nowhere' is not registered", output);
        Assert.Equal(kept, File.ReadAllText(settings));
    }

    // Stored settings holding a place kept by a last run: 1100×620 at (40, 30), not filling the screen.
    private static string KeepPlace(string dir)
    {
        var settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new Dictionary<string, int>
        {
            [WindowPlacement.XKey] = 40, [WindowPlacement.YKey] = 30, [WindowPlacement.WidthKey] = 1100,
            [WindowPlacement.HeightKey] = 620, [WindowPlacement.FullscreenKey] = 0,
        }));
        return settings;
    }

    private static (int, int) PngSize(string file)
    {
        var png = File.ReadAllBytes(file);
        return ((png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19], (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
    }
}

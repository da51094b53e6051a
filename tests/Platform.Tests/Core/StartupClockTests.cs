/*
 * Drives the static StartupClock through one start and reads back its single log line. The log is
 * read from a mark taken beforehand, so earlier lines don't count. Calls made after the first
 * frame must leave both the line and Summary as they were.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class StartupClockTests
{
    [Fact]
    public void The_start_is_one_log_line_of_its_phases_written_once_at_the_first_frame()
    {
        int mark = Log.Mark();
        StartupClock.Begin();
        Thread.Sleep(5);
        StartupClock.EndPhase("window");
        // Done on another thread meanwhile: shown apart, not added to the whole.
        var setUp = new Thread(() => StartupClock.Alongside("engine set-up", 1000));
        setUp.Start();
        setUp.Join();
        StartupClock.FirstFrameDrawn();
        // A recorded "late" phase would break the pattern below, and a second line would fail
        // Assert.Single.
        StartupClock.EndPhase("late");
        StartupClock.FirstFrameDrawn();

        var lines = Log.Since(mark).Where(l => l.Text.StartsWith("Started in", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines).Text;
        var match = Regex.Match(line, @"^Started in (\d+) ms: runtime (\d+), window (\d+), first frame (\d+); alongside: engine set-up 1000$");
        Assert.True(match.Success, line);
        int Part(int i) => int.Parse(match.Groups[i].Value, CultureInfo.InvariantCulture);
        // The 5 ms sleep lies between Begin and EndPhase, so the window phase must contain it.
        Assert.True(Part(3) >= 5, line);
        // The total is the phases' sum (each rounded on its own).
        Assert.InRange(Part(1), Part(2) + Part(3) + Part(4) - 2, Part(2) + Part(3) + Part(4) + 2);
        Assert.Equal(line, StartupClock.Summary);
    }
}

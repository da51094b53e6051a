/*
 * Drives a live window with an X11 pointer instead of an input script, because the close request
 * has to come from outside the app. One cube makes the work unsaved, then the window is closed
 * twice: the first question is answered by staying, the second by discarding. Fixed pauses between
 * the steps give the app time to react.
 */
using System.Diagnostics;
using Studio.Recovery;

namespace EndToEnd.Tests;

/// <summary>The window's close button with unsaved work, pressed as a window manager presses it.</summary>
public class WindowCloseTests
{
    // Free building's board, and the answers of the unsaved-work question (1280×720 layout).
    private const int BoardX = 640, BoardY = 330, DiscardX = 640, StayX = 910, AnswerY = 454;

    [WindowFact]
    public void Closing_with_unsaved_cubes_asks_staying_keeps_the_window_and_discarding_closes_it_and_drops_the_copy()
    {
        var data = Path.Combine(Path.GetTempPath(), "studio-close-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { StudioProcess.Executable, "--data-dir", data, "--scene", "FreeBuild", "--tracker", "geometric" })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        // The empty handlers keep both redirected pipes drained; a full pipe would block the app
        // on its next write.
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            using var hand = new X11Pointer();
            Assert.True(hand.WaitForWindow("Studio", TimeSpan.FromSeconds(30)), "the window never showed");
            Thread.Sleep(2500);
            hand.Click(BoardX, BoardY);
            Thread.Sleep(600);

            hand.Close("Studio");
            Thread.Sleep(800);
            Assert.False(app.HasExited, "the window closed over unsaved cubes without asking");
            hand.Click(StayX, AnswerY);
            Thread.Sleep(800);
            Assert.False(app.HasExited, "Quedarme closed the window");

            hand.Close("Studio");
            Thread.Sleep(800);
            hand.Click(DiscardX, AnswerY);
            Assert.True(app.WaitForExit(15_000), "Descartar did not close the window");
            // A zero exit code tells an orderly close from a crash, which would also satisfy the
            // wait above.
            Assert.Equal(0, app.ExitCode);
            // Read once the app has exited, so the listing shows what the discard left on disk.
            Assert.Empty(new RecoveryStore(Path.Combine(data, RecoveryStore.FolderName)).List());
        }
        finally
        {
            // Reached with the app still running when an assertion fails midway; the process must
            // not outlive the test.
            if (!app.HasExited) app.Kill();
            Directory.Delete(data, recursive: true);
        }
    }
}

using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Desktop;

/// <summary>
/// Frames on a fixed 60 Hz clock, without a window. Screenshots are the headless picture: the screen's
/// size, holding the backdrop texture if one is set, else the first camera's background colour. Each
/// frame waits for the vision tracker's frame, so scripted runs give the same result on any machine.
/// Paced, each frame also waits for its slot on the wall clock, so timed steps (a scan, a countdown) last as
/// long as they would on a device while other devices answer over a real network.
/// </summary>
internal sealed class HeadlessHost(bool paced = false) : IHost
{
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();
    private double _nextFrameAt;

    public bool CloseRequested => false;
    public bool Failed { get; private set; }

    public void BeginOpen() { }

    public void Prepare() { }

    public void Open(ScriptedInput? scripted)
    {
        Input.Source = scripted ?? new ScriptedInput();
        Time.TargetFrameRate = 60;
    }

    public void Frame(string? screenshot)
    {
        Engine.Frame(1f / 60f);
        // Headless frames run on a fixed clock, not in real time: let tracking keep up so a run's result
        // does not depend on how fast this machine is. A window's loop never waits for it.
        ArSession.WaitForTracking(TimeSpan.FromSeconds(2));
        if (screenshot is not null && !ScreenshotFile.TrySave(screenshot)) Failed = true;
        if (paced) WaitForNextSlot();
    }

    // A frame that ran late starts the count again instead of hurrying the next ones.
    private void WaitForNextSlot()
    {
        _nextFrameAt += 1.0 / 60.0;
        double now = _wall.Elapsed.TotalSeconds;
        if (_nextFrameAt < now) { _nextFrameAt = now; return; }
        Thread.Sleep(TimeSpan.FromSeconds(_nextFrameAt - now));
    }

    public void Close() { }
}

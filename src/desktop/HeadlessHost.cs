using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Desktop;

/// <summary>
/// Frames on a fixed 60 Hz clock, without a window. Screenshots are the headless picture: the screen's
/// size, holding the backdrop texture if one is set, else the first camera's background colour.
/// </summary>
internal sealed class HeadlessHost : IHost
{
    public bool CloseRequested => false;
    public bool Failed { get; private set; }

    public void Open(ScriptedInput? scripted)
    {
        Input.Source = scripted ?? new ScriptedInput();
        Time.TargetFrameRate = 60;
    }

    public void Frame(string? screenshot)
    {
        Engine.Frame(1f / 60f);
        if (screenshot is not null && !ScreenshotFile.TrySave(screenshot)) Failed = true;
    }

    public void Close() { }
}

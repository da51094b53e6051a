using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Desktop;

/// <summary>Frames on a fixed 60 Hz clock, without a window.</summary>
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
        if (screenshot is not null)
        {
            Log.Error($"Screenshot {screenshot} not taken: the headless host has no frame to capture yet");
            Failed = true;
        }
    }

    public void Close() { }
}

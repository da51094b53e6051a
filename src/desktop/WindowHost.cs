using Raylib_cs;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.Render;

namespace Studio.Desktop;

/// <summary>
/// A resizable raylib window paced to the target frame rate. A scripted run's clock steps one frame time per
/// frame whatever the wall clock says, so it is left unpaced (as fast as frames draw) unless asked to be paced.
/// </summary>
internal sealed class WindowHost(int width, int height, bool pacedScript = false) : IHost
{
    private bool _scripted;
    private int _pacedTo = -1;

    public bool CloseRequested => !_scripted && Raylib.WindowShouldClose();
    public bool Failed { get; private set; }

    public void Open(ScriptedInput? scripted)
    {
        _scripted = scripted is not null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Graphics.PreferMultisampling ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "Studio");
        Raylib.SetExitKey(KeyboardKey.Null);
        Pace();
        StartupClock.EndPhase("window");
        Graphics.AttachWindow();
        StartupClock.EndPhase("graphics");
        AudioDevice.Open();
        StartupClock.EndPhase("audio");
        Input.Source = scripted is null ? new RaylibInputSource() : scripted;
    }

    // Scenes may change the target frame rate (painting asks for 90); follow it.
    private void Pace()
    {
        int rate = _scripted && !pacedScript ? 0 : Time.TargetFrameRate;
        if (_pacedTo == rate) return;
        _pacedTo = rate;
        Raylib.SetTargetFPS(_pacedTo);
    }

    public void Frame(string? screenshot)
    {
        Pace();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float dt = _scripted ? 1f / Math.Max(1, Time.TargetFrameRate) : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
        Engine.Frame(dt);
        if (screenshot is not null && !ScreenshotFile.TrySave(screenshot)) Failed = true;
        Raylib.EndDrawing();
    }

    public void Close()
    {
        if (!Raylib.IsWindowReady()) return;
        Graphics.DetachWindow();
        AudioDevice.Close();
        Raylib.CloseWindow();
    }
}

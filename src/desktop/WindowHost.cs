using Raylib_cs;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.Render;

namespace Studio.Desktop;

/// <summary>
/// A resizable raylib window paced to the target frame rate. A scripted run's clock steps one frame time per
/// frame whatever the wall clock says, so it is left unpaced (as fast as frames draw) unless asked to be paced.
/// F11 fills the screen and back; the window's place, size and fullscreen state are kept for the next run
/// (<see cref="WindowPlacement"/>), which opens where this one closed unless it is given a size.
/// </summary>
internal sealed class WindowHost(int width, int height, bool pacedScript = false, bool restorePlacement = false) : IHost
{
    private bool _scripted;
    private int _pacedTo = -1;
    private bool _fullscreen;
    // The window's place before it filled the screen, kept while it does.
    private (int x, int y, int w, int h) _windowed;

    public bool CloseRequested => !_scripted && Raylib.WindowShouldClose();
    public bool Failed { get; private set; }

    // Read and painted on the set-up thread while the window opens.
    private WindowPlacement? _stored;
    private byte[]? _iconPng;
    // A window closed before it was shown (a start that stopped) keeps the last run's place.
    private bool _shown;

    public void BeginOpen()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until placed, so a remembered size or place never shows as a jump.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (Graphics.PreferMultisampling ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "Studio");
    }

    public void Prepare()
    {
        _stored = restorePlacement ? WindowPlacement.Stored() : null;
        // The menu's logo in the title bar and the task switcher.
        _iconPng = Studio.Platform.Media.Png.Encode(Studio.Shell.AppIcon.Paint(64).ToSprite("window-icon").Texture);
    }

    public void Open(ScriptedInput? scripted)
    {
        _scripted = scripted is not null;
        // Below the smallest size the scenes are laid out for only when asked for one smaller.
        Raylib.SetWindowMinSize(Math.Min(width, WindowPlacement.MinWidth), Math.Min(height, WindowPlacement.MinHeight));
        if (_iconPng is not null) SetIcon(_iconPng);
        if (_stored is not null)
        {
            Restore(_stored);
            FitViewport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.SetExitKey(KeyboardKey.Null);
        Pace();
        _shown = true;
        StartupClock.EndPhase("placement");
        Graphics.AttachWindow();
        StartupClock.EndPhase("graphics");
        // Without a sound device raylib warns about it on the terminal; the audio device's one log line says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AudioDevice.Open();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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
        // The renderer clears what it does not cover (a still frame shown from its copy covers it all).
        Engine.Frame(dt);
        if (screenshot is not null && !ScreenshotFile.TrySave(screenshot)) Failed = true;
        Raylib.EndDrawing();
        if (Input.GetKeyDown(Key.F11)) ToggleFullscreen();
    }

    // Raylib copies the pixels.
    private static void SetIcon(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    // Raylib fits its viewport to a new size once the window system reports the resize, a frame later;
    // till then the first frame would be drawn for the size the window opened at. Fit it now, as raylib will.
    private static void FitViewport(int w, int h)
    {
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            _windowed = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        // Borderless: the desktop's resolution stays as it is and switching is instant.
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        Log.Info(_fullscreen ? "Window fills the screen" : "Window back to its size");
    }

    private void Restore(WindowPlacement stored)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        if (!stored.SizeFits(screenW, screenH)) return;
        Raylib.SetWindowSize(stored.Width, stored.Height);
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            if (!stored.PositionFits((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m))) continue;
            Raylib.SetWindowPosition(stored.X, stored.Y);
            break;
        }
        if (stored.Fullscreen) ToggleFullscreen();
    }

    private void StorePlacement()
    {
        var at = Raylib.GetWindowPosition();
        var (x, y, w, h) = _fullscreen ? _windowed : ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        new WindowPlacement(x, y, w, h, _fullscreen).Store();
    }

    public void Close()
    {
        if (!Raylib.IsWindowReady()) return;
        if (_shown) StorePlacement();
        Graphics.DetachWindow();
        AudioDevice.Close();
        Raylib.CloseWindow();
    }
}

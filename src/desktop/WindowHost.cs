using Raylib_cs;
using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Desktop;

/// <summary>A resizable raylib window paced to the target frame rate.</summary>
internal sealed class WindowHost(int width, int height) : IHost
{
    private bool _scripted;

    public bool CloseRequested => !_scripted && Raylib.WindowShouldClose();
    public bool Failed { get; private set; }

    public void Open(ScriptedInput? scripted)
    {
        _scripted = scripted is not null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Studio");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Time.TargetFrameRate);
        Input.Source = scripted;
    }

    public void Frame(string? screenshot)
    {
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float dt = _scripted ? 1f / Math.Max(1, Time.TargetFrameRate) : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
        Engine.Frame(dt);
        Raylib.DrawText(Scenes.Active.Name, 20, 20, 28, Raylib_cs.Color.RayWhite);
        if (screenshot is not null) Capture(screenshot);
        Raylib.EndDrawing();
    }

    private void Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) throw new IOException("the image could not be written");
            Log.Info($"Screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {path} not taken: {e.Message}");
            Failed = true;
        }
    }

    public void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

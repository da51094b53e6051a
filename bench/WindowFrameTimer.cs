using System.Diagnostics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Studio.Benchmarks;

/// <summary>
/// Opens an unpaced window at the app's window settings and times whole frames run the way the window host
/// runs them. Each render benchmark builds its own scene on top. Needs a display (xvfb-run).
/// </summary>
public abstract class WindowFrameTimer : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly float _frameSeconds;

    protected WindowFrameTimer(string title, float frameSeconds)
    {
        _frameSeconds = frameSeconds;
        Engine.Reset();
        Screen.SetSize(Width, Height);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (Graphics.PreferMultisampling) RL.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        RL.InitWindow(Width, Height, title);
        RL.SetTargetFPS(0); // unpaced: measure what a frame costs
        Graphics.AttachWindow();
    }

    /// <summary>Runs just before each frame is drawn; a benchmark that moves the camera does it here.</summary>
    protected virtual void BeforeFrame() { }

    /// <summary>Runs one frame the way the window host does.</summary>
    public void Frame()
    {
        BeforeFrame();
        RL.BeginDrawing();
        Engine.Frame(_frameSeconds); // the renderer clears, as in the host
        RL.EndDrawing();
    }

    /// <summary>Mean frame time in milliseconds over <paramref name="frames"/> frames after a warm-up.</summary>
    public double MeasureMilliseconds(int frames = 300, int warmup = 60)
    {
        for (int i = 0; i < warmup; i++) Frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>Measures a steady run and prints it with the last frame's draw calls, naming the case as <paramref name="what"/>.</summary>
    public void Report(string what)
    {
        double ms = MeasureMilliseconds();
        var (calls, instances) = Graphics.LastFrameStats;
        Console.WriteLine($"// {what} at {Width}x{Height}: {ms:0.00} ms a frame, {1000 / ms:0.0} fps ({calls} draw calls, {instances} instances)");
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        Graphics.DetachWindow();
        RL.CloseWindow();
    }
}

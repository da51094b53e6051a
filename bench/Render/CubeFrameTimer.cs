using System.Diagnostics;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Studio.Benchmarks.Render;

/// <summary>
/// Times whole frames of a window drawing a block of cubes, each with its own material copy and colour
/// (as the cube editor makes them), lit, at the app's window settings. Needs a display (xvfb-run).
/// </summary>
public sealed class CubeFrameTimer : IDisposable
{
    public const int Width = 1280, Height = 720;

    public CubeFrameTimer(int cubes)
    {
        Engine.Reset();
        Screen.SetSize(Width, Height);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (Environment.GetEnvironmentVariable("NOMSAA") is null) RL.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        RL.InitWindow(Width, Height, $"{cubes} cubes");
        RL.SetTargetFPS(0); // unpaced: measure what a frame costs
        Graphics.AttachWindow();
        Scenes.Register("Cubes", _ => Build(cubes));
        Scenes.LoadImmediately("Cubes");
    }

    private static void Build(int count)
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 8f));
        cam.Transform.Position = new Vector3(side * 0.5f, side * 0.9f, -side * 0.9f);
        cam.Transform.LookAt(new Vector3(side * 0.5f, 0f, side * 0.5f));
        var shared = new Material(Color.White, "Cube");
        var random = new Random(1);
        for (int i = 0; i < count; i++)
        {
            int x = i % side, z = i / side % side, y = i / (side * side);
            var cube = new SceneObject("Cube");
            cube.Transform.Position = new Vector3(x, y, z);
            cube.Transform.LocalScale = new Vector3(0.9f);
            cube.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
            var r = cube.AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            r.Material.Color = Color.FromHsv((float)random.NextDouble(), 0.6f, 0.9f);
        }
    }

    /// <summary>Runs one frame the way the window host does.</summary>
    public void Frame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        Engine.Frame(1f / 60f);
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

    public void Dispose()
    {
        Engine.Shutdown();
        Graphics.DetachWindow();
        RL.CloseWindow();
    }
}

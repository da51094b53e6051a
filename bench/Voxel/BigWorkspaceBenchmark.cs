using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Game;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Benchmarks.Voxel;

/// <summary>
/// Free building with a big project open, side by side in one run with <see cref="ChunkedBaseline"/>, the
/// minimal program drawing the same cubes from the same camera: the frame (a still one, shown from the kept
/// screen, and the same with nothing kept, as while the view moves), the load (open to first frame
/// shown), the memory the load adds, the garbage a still frame makes, and the frame after one cube is
/// deleted and put back. With no cubes it is the idle free-building frame against an empty raylib frame.
/// Run with the app's vision tracker and with the geometric one, whose frame is the drawing alone.
/// The ratios are printed after each case ("studio ÷ minimal"). Needs a display (xvfb-run).
/// </summary>
public class BigWorkspaceBenchmark
{
    [Params(0, 1_000, 10_000, 50_000, 100_000)]
    public int Cubes { get; set; }

    /// <summary>The app's tracker (vision, on its own thread) or the exact geometric one, which leaves the drawing alone in the frame.</summary>
    [Params(TrackerKind.Vision, TrackerKind.Geometric)]
    public TrackerKind Tracker { get; set; }

    private FreeBuildTimer? _studio;
    private Measure _app, _minimal;
    private (double Median, double Max, double Rebuild) _edit;
    private double _drawnMs;

    private record struct Measure(double FrameMs, double LoadMs, double MemoryMb, double GarbageKb, int FullCollections, double MainGarbageKb = 0);

    [GlobalSetup]
    public void Setup()
    {
        var blob = BinarySaveSystem.ToBlob(new ProjectData("Grande", BigWorkspaceLayout.Cubes(Cubes)));

        _studio = new FreeBuildTimer(Tracker);
        // The first open warms the code up; the second is timed, as a person's second open would be.
        _studio.Open(blob);
        _studio.Frame();
        _studio.Close();
        _studio.Frame();
        var sw = Stopwatch.StartNew();
        _studio.Open(blob);
        _studio.Frame();
        double load = sw.Elapsed.TotalMilliseconds;
        var steady = SteadyFrames.Measure(_studio.Frame);
        // The same still frames with nothing kept: what a frame costs while the view moves and all is drawn.
        Graphics.KeepsScreen = false;
        _drawnMs = SteadyFrames.Measure(_studio.Frame).FrameMs;
        Graphics.KeepsScreen = true;
        if (Cubes > 0) _edit = _studio.EditOneCube();
        using (var self = Process.GetCurrentProcess())
            _app = new Measure(steady.FrameMs, load, self.PeakWorkingSet64 / 1048576.0, steady.GarbageKb, steady.FullCollections, steady.MainGarbageKb);
        _minimal = RunMinimal(blob, _studio);
    }

    // The minimal program in a process of its own, from the same camera over the same workspace.
    private static Measure RunMinimal(byte[] blob, FreeBuildTimer studio)
    {
        var file = Path.GetTempFileName();
        File.WriteAllBytes(file, blob);
        try
        {
            var camera = Camera.Main!;
            var m = studio.WorkspaceMatrix();
            float[] numbers =
            [
                camera.Transform.Position.X, camera.Transform.Position.Y, camera.Transform.Position.Z,
                camera.Transform.Forward.X, camera.Transform.Forward.Y, camera.Transform.Forward.Z,
                camera.Transform.Up.X, camera.Transform.Up.Y, camera.Transform.Up.Z, camera.FieldOfView,
                m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44,
            ];
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(BenchProgram.EntryPath());
            start.ArgumentList.Add(ChunkedBaseline.Flag);
            start.ArgumentList.Add(file);
            foreach (var n in numbers) start.ArgumentList.Add(n.ToString("R", CultureInfo.InvariantCulture));
            using var child = Process.Start(start)!;
            var lines = child.StandardOutput.ReadToEnd().Split('\n');
            child.WaitForExit();
            var figures = lines.First(l => l.StartsWith("minimal ", StringComparison.Ordinal)).Split(' ').Skip(1)
                .Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            return new Measure(figures[0], figures[1], figures[2], figures[3], (int)figures[4]);
        }
        finally { File.Delete(file); }
    }

    /// <summary>BenchmarkDotNet's own timing: the project's blob decoded, without a window.</summary>
    [Benchmark(Description = "decode")]
    public int Decode()
    {
        var blob = _blob ??= BinarySaveSystem.ToBlob(new ProjectData("Grande", BigWorkspaceLayout.Cubes(Cubes)));
        BinarySaveSystem.LoadProject(blob);
        return BinarySaveSystem.myProjectData!.cubesData!.Length;
    }

    private byte[]? _blob;

    [GlobalCleanup]
    public void Cleanup()
    {
        static string R(double a, double b) => b > 0 ? $"{a / b:0.0}×" : "—";
        Console.WriteLine($"// {Cubes} cubes, {Tracker} tracker, studio vs minimal program (ratio):");
        Console.WriteLine($"//   frame   {_app.FrameMs:0.00} ms vs {_minimal.FrameMs:0.00} ms ({R(_app.FrameMs, _minimal.FrameMs)}); all drawn afresh each frame, nothing kept: {_drawnMs:0.00} ms ({R(_drawnMs, _minimal.FrameMs)})");
        Console.WriteLine($"//   load    {_app.LoadMs:0.0} ms vs {_minimal.LoadMs:0.0} ms, open to first frame ({R(_app.LoadMs, _minimal.LoadMs)})");
        Console.WriteLine($"//   peak    {_app.MemoryMb:0} MB vs {_minimal.MemoryMb:0} MB, the process's peak working set ({R(_app.MemoryMb, _minimal.MemoryMb)})");
        Console.WriteLine($"//   garbage {_app.GarbageKb:0.0} KB vs {_minimal.GarbageKb:0.0} KB a frame, {_app.FullCollections} vs {_minimal.FullCollections} full collections in {SteadyFrames.Frames} frames");
        Console.WriteLine($"//   of which the main thread's: {_app.MainGarbageKb:0.0} KB a frame (the rest is the tracking thread's)");
        if (Cubes > 0) Console.WriteLine($"//   the frame after deleting or putting back one cube: {_edit.Median:0.00} ms (median of 20), slowest {_edit.Max:0.00} ms, chunk rebuild at most {_edit.Rebuild:0.00} ms");
        _studio?.Dispose();
    }
}

/// <summary>Steady frames after a warm-up: mean time and the garbage they make (every thread's).</summary>
internal static class SteadyFrames
{
    public const int Frames = 300;

    public static (double FrameMs, double GarbageKb, int FullCollections, double MainGarbageKb) Measure(Action frame)
    {
        for (int i = 0; i < 60; i++) frame();
        long bytes = GC.GetTotalAllocatedBytes(precise: true), main = GC.GetAllocatedBytesForCurrentThread();
        int full = GC.CollectionCount(2);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        double ms = sw.Elapsed.TotalMilliseconds / Frames;
        return (ms, (GC.GetTotalAllocatedBytes(precise: true) - bytes) / 1024.0 / Frames, GC.CollectionCount(2) - full,
            (GC.GetAllocatedBytesForCurrentThread() - main) / 1024.0 / Frames);
    }
}

/// <summary>The free-building scene in a window, as the app runs it on the synthetic room, with a project database in a temporary folder.</summary>
internal sealed class FreeBuildTimer : WindowFrameTimer
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "studio-bench-" + Guid.NewGuid().ToString("N"));
    private WorldController _world = null!;

    public FreeBuildTimer(TrackerKind tracker) : base(WithTracker(tracker, "free building"), 1f / 60f)
    {
        Log.EchoToConsole = false;
        DataFolders.Persistent = _folder;
        DataFolders.Assets = BenchAssets.Find();
        Scenes.Register(GameScenes.FreeBuild, GameScenes.BuildFreeBuild);
        Scenes.LoadImmediately(GameScenes.FreeBuild);
        // Until the tracker has found the sheet and the workspace stands on it.
        for (int i = 0; i < 120; i++) Frame();
        _world = Scenes.Active.FindFirst<WorldController>()!;
    }

    // Read by the engine the base constructor starts.
    private static string WithTracker(TrackerKind tracker, string title)
    {
        ArSession.Settings = new ArSettings { Tracker = tracker };
        return title;
    }

    /// <summary>Stores the blob as a project and opens it as the project panel does after its question.</summary>
    public void Open(byte[] blob)
    {
        var db = DatabaseManager.Running;
        db.InsertCubeProject("Grande");
        int id = db.GetLastRowId();
        db.SaveProjectCubes(id, blob);
        _world.tempProjId = id;
        _world.tempProjName = "Grande";
        _world.LoadCubeProject();
    }

    public void Close() => _world.CloseProject();

    /// <summary>
    /// Deletes a cube in the middle of the build and puts it back, ten times, timing the frame after each
    /// edit: the median and the slowest, and the slowest chunk rebuild within them.
    /// </summary>
    public (double Median, double Max, double Rebuild) EditOneCube()
    {
        var grid = CubeGrid.For(_world.target!, _world.cubes[0].Layer);
        // Every layout has a column at the origin.
        if (!grid.TryGet(0, 1, 0, out var cube)) return (double.NaN, double.NaN, double.NaN);
        var frames = new List<double>();
        double rebuild = 0;
        for (int i = 0; i < 20; i++)
        {
            var sw = Stopwatch.StartNew();
            if (i % 2 == 0) grid.Remove(cube.X, cube.Y, cube.Z);
            else grid.TryAdd(cube.X, cube.Y, cube.Z, cube.Colour, cube.Kind);
            grid.Flush();
            rebuild = Math.Max(rebuild, sw.Elapsed.TotalMilliseconds);
            Frame();
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        frames.Sort();
        return (frames[frames.Count / 2], frames[^1], rebuild);
    }

    public (Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView) CameraPose()
    {
        var c = Camera.Main!;
        return (c.Transform.Position, c.Transform.Forward, c.Transform.Up, c.FieldOfView);
    }

    public Matrix4x4 WorkspaceMatrix() => _world.target!.Transform.LocalToWorld;

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}

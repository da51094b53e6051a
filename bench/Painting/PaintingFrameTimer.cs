using System.Numerics;
using Studio.Painting;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Benchmarks.Painting;

/// <summary>What the painting benchmark has painted before it times frames.</summary>
public enum PaintingLoad
{
    /// <summary>One point-brush stroke of 20,000 points, in the point-brush scene.</summary>
    BrushPoints,
    /// <summary>100 ribbon trails, in the trail scene.</summary>
    Trails,
}

/// <summary>
/// Times whole frames of the real painting scenes in a window, after painting the load through the scenes'
/// own stroke builders (points from the brush pool, trails from the trail template). Needs a display.
/// </summary>
public sealed class PaintingFrameTimer : WindowFrameTimer
{
    public const int StrokePoints = 20_000, TrailCount = 100, TrailSamples = 60;

    private readonly bool _turning;
    private int _frame;

    public PaintingFrameTimer(PaintingLoad load, bool turning) : base($"painting {load}", 1f / 90f)
    {
        _turning = turning;
        Log.EchoToConsole = false;
        DataFolders.Persistent = Path.Combine(Path.GetTempPath(), "studio-bench-" + Guid.NewGuid().ToString("N"));
        bool points = load == PaintingLoad.BrushPoints;
        Scenes.Register("Paint", points ? PointPaintScene.Build : TrailPaintScene.Build);
        Scenes.LoadImmediately("Paint");
        // As a person paints: once the target is found and the start card has gone.
        for (int i = 0; i < 2000 && !GameManager.IsPlaying; i++) Frame();
        if (points) PaintPoints();
        else PaintTrails();
        for (int i = 0; i < 3; i++) Frame();
        Baseline = points ? BaselineForPoints() : BaselineForTrails();
    }

    private static MinimalPaintingProgram BaselineForPoints()
    {
        var curves = Scenes.Active.FindFirst<CurveHandler>()!;
        var laid = curves.lines[0].GetComponentsInChildren<BrushDefinition>()
            .Select(b => new MinimalPaintingProgram.Point(b.Transform.Position, PointPaintScene.DabSize * b.brushSize, b.brushColor)).ToList();
        return MinimalPaintingProgram.ForPoints(laid, BrushKinds.Tip(MultiPool.Instance!.currentPool));
    }

    private static MinimalPaintingProgram BaselineForTrails()
    {
        var paint = Scenes.Active.FindFirst<ThreeDPaint>()!;
        return MinimalPaintingProgram.ForTrails(paint.container!.GetComponentsInChildren<TrailRenderer>(), paint.trailTemplate!.currentTex!);
    }

    public int Painted { get; private set; }

    /// <summary>The minimal program drawing what was painted here, in this window (<see cref="BaselineFrame"/>).</summary>
    public MinimalPaintingProgram Baseline { get; private set; } = null!;

    /// <summary>One frame of the minimal program, from where the device camera is now.</summary>
    public void BaselineFrame()
    {
        BeforeFrame();
        var camera = Camera.Main!;
        camera.Transform.Position = ArSession.DeviceCamera.Position;
        camera.Transform.Rotation = ArSession.DeviceCamera.Rotation;
        Baseline.Frame(camera);
    }

    /// <summary>
    /// Mean frame times of the app and of the minimal program, measured in turns of a few frames each so both
    /// meet the same load from the rest of the machine, and their ratio.
    /// </summary>
    public (double App, double Minimal) MeasureAgainstBaseline(int rounds = 12, int framesPerTurn = 20)
    {
        for (int i = 0; i < 30; i++) { Frame(); BaselineFrame(); }
        double app = 0, minimal = 0;
        var sw = new System.Diagnostics.Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < framesPerTurn; i++) Frame();
            app += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (int i = 0; i < framesPerTurn; i++) BaselineFrame();
            minimal += sw.Elapsed.TotalMilliseconds;
        }
        int frames = rounds * framesPerTurn;
        return (app / frames, minimal / frames);
    }

    // One long stroke wound in a spiral over the sheet, laid as the stroke builder lays every point.
    private void PaintPoints()
    {
        var curves = Scenes.Active.FindFirst<CurveHandler>()!;
        var pool = MultiPool.Instance!;
        var brush = pool.Current;
        var container = SceneObject.Clone(curves.containerPref!, curves.mainContainer!.Transform);
        curves.pointContainer = container;
        var centre = ArSession.Room.TargetPosition;
        for (int i = 0; i < StrokePoints; i++)
        {
            float t = i / (float)StrokePoints, angle = t * 40f * MathF.PI, radius = 0.5f + 4.5f * t;
            var point = pool.GetFromPool(brush.tag, brush.size);
            point.Transform.Position = centre + new Vector3(radius * MathF.Cos(angle), 0.01f, radius * MathF.Sin(angle) * 0.7f);
            point.Transform.SetParent(container.Transform, keepWorldPose: true);
            curves.SetCurrentPoint(point);
        }
        curves.lines.Add(container);
        curves.pointContainer = null;
        Painted = container.Transform.ChildCount;
    }

    // A hundred short wavy ribbons side by side over the sheet and the table, each through the painter's own steps.
    private void PaintTrails()
    {
        var paint = Scenes.Active.FindFirst<ThreeDPaint>()!;
        var centre = ArSession.Room.TargetPosition;
        for (int k = 0; k < TrailCount; k++)
        {
            float z = -5f + 10f * k / TrailCount;
            paint.AddFirstPoint(centre + new Vector3(-7, 0.01f, z));
            for (int s = 1; s <= TrailSamples; s++)
            {
                float x = -7f + 14f * s / TrailSamples;
                paint.AddPoint(centre + new Vector3(x, 0.01f, z + 0.3f * MathF.Sin(x)));
                paint.currentTrail!.trailRenderer!.AddPosition(paint.currentTrail.Transform.Position);
            }
            paint.AddLastPoint(paint.currentTrail!.Transform.Position);
            paint.currentTrail = null;
        }
        Painted = paint.trails.Count + (paint.container!.Transform.ChildCount - paint.trails.Count);
    }

    /// <summary>When turning, the device camera pans a little every frame.</summary>
    protected override void BeforeFrame()
    {
        if (!_turning) return;
        var room = ArSession.Room;
        ArSession.DeviceCamera.SetPose(room.StartPosition, room.StartYaw + 6f * MathF.Sin(_frame++ * 0.05f), room.StartPitch);
    }

    public override void Dispose()
    {
        Baseline?.Dispose();
        base.Dispose();
        try { Directory.Delete(DataFolders.Persistent, recursive: true); }
        catch (IOException) { }
    }
}

using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;

namespace Studio.Benchmarks.AR;

/// <summary>
/// The vision tracker on sequences rendered from the synthetic room with known poses, at 640x360 and
/// 1280x720: the time per frame to find the sheet anew (features at the search size, matching, homography,
/// correlation refinement at full size, pose) and to follow it from the frame before (what the tracker does
/// while it holds the sheet); not the rendering. The global setup prints, for each size, the quality table
/// of <see cref="TrackingQuality"/> (find and follow times, still jitter, lag on a moving sheet, pose error
/// raw and shown, losses far and steep) and, at 640, the median pose error by distance and viewing angle.
/// The tracking thread's frame of a moving sheet (follow and rate) shows its garbage in the Allocated column.
/// </summary>
[MemoryDiagnoser]
public class VisionTrackingBenchmark
{
    private const int FramesPerSequence = 12;
    private static readonly float[] Distances = { 12f, 18f, 26f };
    private static readonly float[] Angles = { 15f, 35f, 50f, 60f };

    private TargetDetector _detector = null!;
    private TargetFollower _follower = null!;
    private TargetModel _model = null!;
    private Mat[] _frames = null!;
    private Mat[] _greys = null!;
    private Point2f[]?[] _corners = null!;
    private CameraIntrinsics _camera;
    private FrameTracker _tracker = null!;
    private (int, TargetModel)[] _targets = null!;

    /// <summary>Frame width in pixels (16:9).</summary>
    [Params(640, 1280)] public int Width;

    [GlobalSetup]
    public void Setup()
    {
        _detector = new TargetDetector();
        _follower = new TargetFollower();
        _model = TargetModel.Build(TargetArt.Texture, SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight);
        var cameras = Sequence(18f, 35f).ToArray();
        _frames = cameras.Select(c => Render(c, Width)).ToArray();
        _greys = _frames.Select(Grey).ToArray();
        _camera = CameraIntrinsics.For(_frames[0].Width, _frames[0].Height, cameras[0].FieldOfView, cameras[0].Aspect);
        using var tracker = new FrameTracker();
        _corners = _frames.Select(f => tracker.Track(f, _camera, new[] { (1, _model) }).detections[1].Corners).ToArray();
        _targets = [(1, _model)];
        _tracker = new FrameTracker();
        _tracker.Track(_frames[0], _camera, _targets);
        TrackingQuality.Print(Width);
        if (Width == 640) PrintErrorTable();
    }

    [Benchmark(Description = "find anew in one frame", OperationsPerInvoke = FramesPerSequence)]
    public Sighting FindAnew()
    {
        Sighting last = Sighting.None;
        foreach (var frame in _frames)
        {
            using var features = _detector.Analyse(frame);
            last = _detector.Detect(_model, features, _camera).Sighting;
        }
        return last;
    }

    [Benchmark(Description = "follow into one frame", OperationsPerInvoke = FramesPerSequence - 1)]
    public Sighting Follow()
    {
        Sighting last = Sighting.None;
        for (int i = 1; i < _greys.Length; i++)
            if (_corners[i - 1] is { } corners) last = _follower.Follow(_model, _greys[i - 1], _greys[i], corners, _camera).Sighting;
        return last;
    }

    /// <summary>
    /// The tracking thread's work for each frame of a moving sheet it holds (follow it, rate the frame's
    /// centre), back and forth through the sequence: the Allocated column is that thread's garbage a frame.
    /// </summary>
    [Benchmark(Description = "track one frame, sheet moving", OperationsPerInvoke = 2 * (FramesPerSequence - 1))]
    public Sighting TrackMoving()
    {
        Sighting last = Sighting.None;
        for (int k = 1; k <= 2 * (FramesPerSequence - 1); k++)
        {
            int i = k < FramesPerSequence ? k : 2 * (FramesPerSequence - 1) - k;
            last = _tracker.Track(_frames[i], _camera, _targets).detections[1].Sighting;
        }
        return last;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var f in _frames.Concat(_greys)) f.Dispose();
        _model.Dispose();
        _detector.Dispose();
        _follower.Dispose();
        _tracker.Dispose();
    }

    /// <summary>The camera swinging around the sheet at one distance and angle, looking at its centre: 2.7° a frame.</summary>
    private static IEnumerable<DeviceCamera> Sequence(float distance, float angle)
    {
        for (int i = 0; i < FramesPerSequence; i++)
        {
            float yaw = (-15f + 30f * i / (FramesPerSequence - 1)) * MathF.PI / 180f;
            float a = angle * MathF.PI / 180f;
            var from = new Vector3(MathF.Sin(yaw) * MathF.Sin(a), MathF.Cos(a), -MathF.Cos(yaw) * MathF.Sin(a)) * distance;
            var camera = new DeviceCamera { Position = SyntheticRoom.Default.TargetPosition + from };
            camera.LookAt(SyntheticRoom.Default.TargetPosition);
            yield return camera;
        }
    }

    private static Mat Render(DeviceCamera camera, int width = RoomFrameSource.DefaultWidth)
    {
        var frame = new Mat();
        new RoomFrameSource(SyntheticRoom.Default, width).Capture(FrameRequest.From(camera, 0), frame);
        return frame;
    }

    private static Mat Grey(Mat frame)
    {
        var grey = new Mat();
        Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY);
        return grey;
    }

    /// <summary>Median errors of the raw per-frame pose for every distance and angle, printed once.</summary>
    internal static void PrintErrorTable()
    {
        using var detector = new TargetDetector();
        using var model = TargetModel.Build(TargetArt.Texture, SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight);
        Console.WriteLine("// Pose error, median over the frames found (position as a share of the sheet's width); times in ms per frame");
        Console.WriteLine("// | distance | angle | tracked: found | position | rotation | found anew each frame: found | position | rotation | ms anew | ms follow |");
        foreach (var distance in Distances)
            foreach (var angle in Angles)
            {
                var tracked = new Errors();
                var anew = new Errors();
                var anewTimes = new List<float>();
                var followTimes = new List<float>();
                using var tracker = new FrameTracker();
                foreach (var camera in Sequence(distance, angle))
                {
                    using var frame = Render(camera);
                    var intrinsics = CameraIntrinsics.For(frame.Width, frame.Height, camera.FieldOfView, camera.Aspect);
                    var clock = Stopwatch.StartNew();
                    using (var features = detector.Analyse(frame)) anew.Add(camera, detector.Detect(model, features, intrinsics));
                    anewTimes.Add((float)clock.Elapsed.TotalMilliseconds);
                    clock.Restart();
                    var seen = tracker.Track(frame, intrinsics, new[] { (1, model) }).detections[1];
                    if (seen.Followed) followTimes.Add((float)clock.Elapsed.TotalMilliseconds);
                    tracked.Add(camera, seen);
                }
                Console.WriteLine($"// | {distance,4} | {angle,3}° | {tracked} | {anew} | {Median(anewTimes),5:F1} | {Median(followTimes),5:F1} |");
            }
    }

    private sealed class Errors
    {
        private readonly List<float> _positions = new(), _rotations = new();

        public void Add(DeviceCamera camera, Detection seen)
        {
            if (!seen.HasPose) return;
            var room = SyntheticRoom.Default;
            var inverse = Quaternion.Inverse(camera.Rotation);
            var truePosition = Vector3.Transform(room.TargetPosition - camera.Position, inverse);
            _positions.Add(Vector3.Distance(truePosition, seen.Position) / SyntheticRoom.TargetWidth);
            _rotations.Add(PoseSmoother.AngleBetween(inverse * room.TargetRotation, seen.Rotation));
        }

        public override string ToString() => $"{_positions.Count,2}/{FramesPerSequence} | {Median(_positions),7:P2} | {Median(_rotations),6:F2}°";
    }

    private static float Median(List<float> values)
    {
        if (values.Count == 0) return float.NaN;
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

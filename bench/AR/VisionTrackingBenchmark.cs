using System.Numerics;
using BenchmarkDotNet.Attributes;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;

namespace Studio.Benchmarks.AR;

/// <summary>
/// The vision tracker on sequences rendered from the synthetic room with known poses, at 640x360: tracking
/// time per frame (features, matching, homography, refinement, pose; not the rendering), by distance and
/// viewing angle. The global setup also prints the median pose error of each sequence (position as a share
/// of the sheet's width, angle in degrees) as a table.
/// </summary>
[MemoryDiagnoser]
public class VisionTrackingBenchmark
{
    private const int FramesPerSequence = 12;
    private static readonly float[] Distances = { 12f, 18f, 26f };
    private static readonly float[] Angles = { 15f, 35f, 50f, 60f };

    private TargetDetector _detector = null!;
    private TargetModel _model = null!;
    private Mat[] _frames = null!;
    private DeviceCamera _camera = null!;

    /// <summary>Distance from the sheet's centre (units; the sheet is 10 wide) and angle from its normal (degrees).</summary>
    [Params(12f, 18f, 26f)] public float Distance;
    [Params(15f, 35f, 50f, 60f)] public float Angle;

    [GlobalSetup]
    public void Setup()
    {
        _detector = new TargetDetector();
        _model = TargetModel.Build(TargetArt.Texture, SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight);
        _frames = Sequence(Distance, Angle).Select(c => Render(c)).ToArray();
        _camera = Sequence(Distance, Angle).First();
        if (Distance == Distances[0] && Angle == Angles[0]) PrintErrorTable();
    }

    [Benchmark(Description = "track one 640x360 frame")]
    public Sighting Track()
    {
        Sighting last = Sighting.None;
        foreach (var frame in _frames)
        {
            using var features = _detector.Analyse(frame);
            last = _detector.Detect(_model, features, CameraIntrinsics.For(frame.Width, frame.Height, _camera.FieldOfView, _camera.Aspect)).Sighting;
        }
        return last;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var f in _frames) f.Dispose();
        _model.Dispose();
        _detector.Dispose();
    }

    /// <summary>The camera swinging a little around the sheet at one distance and angle, looking at its centre.</summary>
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

    private static Mat Render(DeviceCamera camera)
    {
        var frame = new Mat();
        new RoomFrameSource(SyntheticRoom.Default).Capture(FrameRequest.From(camera, 0), frame);
        return frame;
    }

    /// <summary>Median errors of the raw per-frame pose for every distance and angle, printed once.</summary>
    private static void PrintErrorTable()
    {
        using var detector = new TargetDetector();
        using var model = TargetModel.Build(TargetArt.Texture, SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight);
        var room = SyntheticRoom.Default;
        Console.WriteLine("// Pose error (median over the frames found; position as a share of the sheet's width)");
        Console.WriteLine("// | distance | angle | found | position | rotation | ms/frame |");
        foreach (var distance in Distances)
            foreach (var angle in Angles)
            {
                var positions = new List<float>();
                var rotations = new List<float>();
                var times = new List<double>();
                foreach (var camera in Sequence(distance, angle))
                {
                    using var frame = Render(camera);
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    using var features = detector.Analyse(frame);
                    var seen = detector.Detect(model, features, CameraIntrinsics.For(frame.Width, frame.Height, camera.FieldOfView, camera.Aspect));
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    if (!seen.HasPose) continue;
                    var inverse = Quaternion.Inverse(camera.Rotation);
                    var truePosition = Vector3.Transform(room.TargetPosition - camera.Position, inverse);
                    positions.Add(Vector3.Distance(truePosition, seen.Position) / SyntheticRoom.TargetWidth);
                    rotations.Add(PoseSmoother.AngleBetween(inverse * room.TargetRotation, seen.Rotation));
                }
                Console.WriteLine($"// | {distance,4} | {angle,3}° | {positions.Count,2}/{FramesPerSequence} | {Median(positions),7:P2} | {Median(rotations),6:F2}° | {Median(times.Select(t => (float)t).ToList()),5:F1} |");
            }
    }

    private static float Median(List<float> values)
    {
        if (values.Count == 0) return float.NaN;
        values.Sort();
        return values[values.Count / 2];
    }
}

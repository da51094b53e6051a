using System.Diagnostics;
using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;

namespace Studio.Benchmarks.AR;

/// <summary>
/// How well the vision tracker holds the sheet on sequences rendered from the synthetic room at 30 frames a
/// second, as a real camera sees it (the device camera does not move; the sheet moves in the frame), with
/// sensor noise and JPEG compression: times, still jitter, lag on a moving sheet, pose error raw and shown (after smoothing) in
/// pixels of the sheet's corners, and how often a far, steep sheet under a shaking camera is lost.
/// </summary>
public static class TrackingQuality
{
    private const double FrameSeconds = 1 / 30.0;
    private const double Noise = 8.0; // grey levels of sensor noise
    private const int JpegQuality = 75;

    public static void Print(int width)
    {
        using var model = TargetModel.Build(TargetArt.Texture, SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight);
        var still = Run(model, width, Still());
        var moving = Run(model, width, Moving());
        var far = Run(model, width, FarAndSteep(), jerks: true);
        Console.WriteLine($"// Vision tracking at {width} px wide (sheet 10 units = 30 cm; errors in pixels of the sheet's corners, raw | shown):");
        Console.WriteLine($"// | find anew {Median(still.FindMs):F1} ms | follow {Median(still.FollowMs):F1} ms | still jitter {still.Jitter(false):F3} | {still.Jitter(true):F3} px"
            + $" | moving 0.9 sheets/s: error {Median(moving.Raw):F2} | {Median(moving.Shown):F2} px (lag {moving.Lag(true):F2} px)"
            + $" | still error {Median(still.Raw):F2} | {Median(still.Shown):F2} px | far and steep: lost {far.Lost}/{far.Frames} frames |");
    }

    /// <summary>A still camera 18 units from the sheet at 35°.</summary>
    private static IEnumerable<DeviceCamera> Still()
    {
        for (int i = 0; i < 30; i++) yield return Orbit(18f, 35f, 0f, Vector3.Zero);
    }

    /// <summary>The camera gliding sideways at 9 units a second (the sheet crossing the frame), looking one way.</summary>
    private static IEnumerable<DeviceCamera> Moving()
    {
        var start = Orbit(18f, 35f, 0f, Vector3.Zero);
        for (int i = 0; i < 30; i++)
        {
            var camera = new DeviceCamera { Position = start.Position + start.Right * (-3.6f + 0.25f * i), Yaw = start.Yaw, Pitch = start.Pitch };
            yield return camera;
        }
    }

    /// <summary>78 cm away, tipping from 61° to 72° from the sheet's normal, the hand shaking a little (and now and then a jerk that blurs a frame).</summary>
    private static IEnumerable<DeviceCamera> FarAndSteep()
    {
        var random = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            var shake = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.4f;
            var camera = Orbit(26f, 61f + 11f * i / 39f, 0f, shake);
            camera.Yaw += (random.NextSingle() - 0.5f) * 1.2f;
            camera.Pitch += (random.NextSingle() - 0.5f) * 1.2f;
            yield return camera;
        }
    }

    private static DeviceCamera Orbit(float distance, float angle, float yaw, Vector3 offset)
    {
        float a = angle * MathF.PI / 180f, y = yaw * MathF.PI / 180f;
        var target = SyntheticRoom.Default.TargetPosition;
        var camera = new DeviceCamera { Position = target + new Vector3(MathF.Sin(y) * MathF.Sin(a), MathF.Cos(a), -MathF.Cos(y) * MathF.Sin(a)) * distance + offset };
        camera.LookAt(target);
        return camera;
    }

    private sealed class Outcome
    {
        public readonly List<double> FindMs = new(), FollowMs = new(), Raw = new(), Shown = new();
        public readonly List<Vector2[]> RawCorners = new(), ShownCorners = new(), TrueCorners = new();
        public int Lost, Frames;

        /// <summary>Root-mean-square distance of the corners from their mean, after the first frames (found anew, then followed).</summary>
        public double Jitter(bool shown)
        {
            var all = (shown ? ShownCorners : RawCorners).Skip(5).ToList();
            if (all.Count < 2) return double.NaN;
            double sum = 0;
            for (int c = 0; c < 4; c++)
            {
                var mean = all.Aggregate(Vector2.Zero, (s, v) => s + v[c]) / all.Count;
                sum += all.Sum(v => Vector2.DistanceSquared(v[c], mean));
            }
            return Math.Sqrt(sum / (4 * all.Count));
        }

        /// <summary>How far the corners trail the truth along the motion, on average after the first frames.</summary>
        public double Lag(bool shown)
        {
            var all = shown ? ShownCorners : RawCorners;
            var along = new List<double>();
            for (int i = 5; i < all.Count; i++)
                for (int c = 0; c < 4; c++)
                {
                    var motion = TrueCorners[i][c] - TrueCorners[i - 1][c];
                    if (motion.LengthSquared() < 1e-6f) continue;
                    along.Add(-Vector2.Dot(all[i][c] - TrueCorners[i][c], Vector2.Normalize(motion)));
                }
            return along.Count == 0 ? double.NaN : along.Average();
        }
    }

    /// <summary>Frames of the far sequence blurred by a jerk of the hand (every eighth from the fourth).</summary>
    private static bool Jerked(int index) => index % 8 == 3;

    private static Outcome Run(TargetModel model, int width, IEnumerable<DeviceCamera> cameras, bool jerks = false)
    {
        var outcome = new Outcome();
        using var tracker = new FrameTracker();
        using var detector = new TargetDetector();
        var smoother = new PoseSmoother();
        var room = new RoomFrameSource(SyntheticRoom.Default, width);
        using var frame = new Mat();
        using var noise = new Mat();
        int index = 0;
        foreach (var camera in cameras)
        {
            room.Capture(FrameRequest.From(camera, 0), frame);
            noise.Create(frame.Size(), MatType.CV_16SC3);
            Cv2.SetTheRNG((ulong)(index + 1));
            Cv2.Randn(noise, Scalar.All(0), Scalar.All(Noise));
            using (var sum = new Mat())
            {
                frame.ConvertTo(sum, MatType.CV_16SC3);
                Cv2.Add(sum, noise, sum);
                sum.ConvertTo(frame, MatType.CV_8UC3);
            }
            // As a webcam sends it: each frame compressed on its own, so the noise moves the blocks' edges.
            Cv2.ImEncode(".jpg", frame, out var jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, JpegQuality));
            using (var decoded = Cv2.ImDecode(jpeg, ImreadModes.Color)) decoded.CopyTo(frame);
            if (jerks && Jerked(index))
            {
                int length = width / 40;
                using var kernel = new Mat(1, length, MatType.CV_32FC1, Scalar.All(1.0 / length));
                Cv2.Filter2D(frame, frame, -1, kernel);
            }
            var intrinsics = CameraIntrinsics.For(frame.Width, frame.Height, camera.FieldOfView, camera.Aspect);
            var truth = Corners(TruePose(camera), intrinsics);
            bool inView = truth.All(c => c.X >= 0 && c.Y >= 0 && c.X < frame.Width && c.Y < frame.Height);

            var clock = Stopwatch.StartNew();
            using (var features = detector.Analyse(frame)) detector.Detect(model, features, intrinsics);
            outcome.FindMs.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            var seen = tracker.Track(frame, intrinsics, new[] { (1, model) }).detections[1];
            if (seen.Followed) outcome.FollowMs.Add(clock.Elapsed.TotalMilliseconds);

            if (inView) outcome.Frames++;
            if (!seen.HasPose)
            {
                if (inView) outcome.Lost++;
                smoother.Reset();
            }
            else
            {
                smoother.Add(seen.Position, seen.Rotation, SyntheticRoom.TargetWidth, index * FrameSeconds);
                var raw = Corners((seen.Position, seen.Rotation), intrinsics);
                var shown = Corners((smoother.Position, smoother.Rotation), intrinsics);
                outcome.RawCorners.Add(raw);
                outcome.ShownCorners.Add(shown);
                outcome.TrueCorners.Add(truth);
                outcome.Raw.Add(MeanDistance(raw, truth));
                outcome.Shown.Add(MeanDistance(shown, truth));
            }
            index++;
        }
        return outcome;
    }

    private static (Vector3, Quaternion) TruePose(DeviceCamera camera)
    {
        var room = SyntheticRoom.Default;
        var inverse = Quaternion.Inverse(camera.Rotation);
        return (Vector3.Transform(room.TargetPosition - camera.Position, inverse), inverse * room.TargetRotation);
    }

    /// <summary>The sheet's corners in frame pixels (y down) for a pose in the camera's frame.</summary>
    private static Vector2[] Corners((Vector3 position, Quaternion rotation) pose, CameraIntrinsics k)
    {
        var half = new Vector2(SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight) * 0.5f;
        var local = new[] { new Vector3(-half.X, 0, half.Y), new Vector3(half.X, 0, half.Y), new Vector3(half.X, 0, -half.Y), new Vector3(-half.X, 0, -half.Y) };
        return local.Select(l =>
        {
            var v = pose.position + Vector3.Transform(l, pose.rotation);
            return new Vector2((float)(k.Cx + k.Fx * v.X / v.Z), (float)(k.Cy - k.Fy * v.Y / v.Z));
        }).ToArray();
    }

    private static double MeanDistance(Vector2[] a, Vector2[] b) => a.Zip(b, Vector2.Distance).Average();

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

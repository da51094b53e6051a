using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// The AR platform of the running engine: the synthetic room, the device camera held over it, the camera
/// device, the object tracker, and the tracker-started and pause callbacks. The tracker starts on the
/// second frame of each scene, after the scene's components have run their first-run code and registered.
/// Losing the window's focus counts as a pause, regaining it as the resume.
/// </summary>
public static class ArSession
{
    private static ArSystem? s_system;

    internal static ArSystem System => s_system ??= new ArSystem();

    /// <summary>How the AR platform of the next engine is set up (the tracker and the camera source).</summary>
    public static ArSettings Settings { get; set; } = new();

    /// <summary>The tracker this engine runs.</summary>
    public static TrackerKind TrackerKind => VisionTracker is null ? TrackerKind.Geometric : TrackerKind.Vision;

    /// <summary>Why the camera asked for is not in use, in Spanish for the screen; null when all is well.</summary>
    public static string? CameraProblem => System.CameraProblem;

    /// <summary>False while the frames come from a real camera (video file or webcam) rather than the synthetic room.</summary>
    public static bool ShowsRoom => System.ShowsRoom;

    public static SyntheticRoom Room => System.Room;
    public static DeviceCamera DeviceCamera => System.DeviceCamera;
    public static CameraDevice CameraDevice => System.CameraDevice;
    public static ObjectTracker Tracker => System.Tracker;

    // The vision tracker, made now if it was not yet (see ArSystem.EnsureStarted).
    private static Vision.VisionTracking? VisionTracker
    {
        get { System.EnsureStarted(); return Tracker.Vision; }
    }

    /// <summary>True once the tracker has started in this scene.</summary>
    public static bool IsStarted => System.Started;
    public static bool IsPaused => System.Paused;

    /// <summary>Whether a person's mouse and keys move the device camera (while an <see cref="ARCamera"/> is in the scene).</summary>
    public static bool PersonControls { get => System.PersonControls; set => System.PersonControls = value; }

    /// <summary>Called once the tracker has started (at once if it already has).</summary>
    public static void RegisterTrackerStarted(Action callback) => System.RegisterStarted(callback);
    public static void UnregisterTrackerStarted(Action callback) => System.StartedCallbacks.Remove(callback);

    /// <summary>Called with true when the app pauses, false when it resumes.</summary>
    public static void RegisterPauseCallback(Action<bool> callback) => System.PauseCallbacks.Add(callback);
    public static void UnregisterPauseCallback(Action<bool> callback) => System.PauseCallbacks.Remove(callback);

    /// <summary>
    /// The frame quality for building a target now: from the features of the newest tracked frame with the
    /// vision tracker (none before the first frame), from the CPU picture with the geometric one.
    /// </summary>
    public static FrameQuality RateFrame() =>
        VisionTracker is { } vision
            ? vision.Current is { } frame ? FrameQualityMeasure.RateFeatures(frame.CentreFeatures) : FrameQuality.None
            : FrameQualityMeasure.Rate(CapturePicture());

    /// <summary>The camera picture now, rendered on the CPU at a low resolution.</summary>
    public static Texture2D CapturePicture(int width = CameraPicture.DefaultWidth, int height = CameraPicture.DefaultHeight) =>
        CameraPicture.Render(Room, DeviceCamera, width, height);

    /// <summary>Tracked frames that have come back from the tracking thread in this engine (0 with the geometric tracker).</summary>
    public static int TrackedFrames => Tracker.Vision?.Taken ?? 0;

    /// <summary>Frames the tracking thread has tracked in this engine (a picture already tracked is not tracked again).</summary>
    public static long TrackingRuns => Tracker.Vision?.Tracked ?? 0;

    /// <summary>
    /// Waits until the frame asked for last has been tracked; true at once with the geometric tracker. For
    /// tests, benchmarks and scripted runs: the app's own loop never waits.
    /// </summary>
    public static bool WaitForTracking(TimeSpan timeout) => Tracker.Vision?.WaitForLatest(timeout) ?? true;

    /// <summary>
    /// The newest tracked frame of a real camera (BGR, top row first; valid until the next frame begins, not
    /// to be changed) with its number, or null: before the first frame, and with the synthetic room.
    /// </summary>
    public static (OpenCvSharp.Mat frame, long sequence)? CameraFrame =>
        !ShowsRoom && Tracker.Vision?.Current is { } result ? (result.Frame, result.Sequence) : null;

    /// <summary>The name the real camera's calibration is stored under, or null (no real camera).</summary>
    public static string? CameraCalibrationKey => ShowsRoom ? null : Tracker.Vision?.Source.CalibrationKey;

    /// <summary>Tracks through a real camera's lens from now on (its calibration just made), and draws with its field of view.</summary>
    public static void UseLens(Vision.CameraLens lens) => System.UseLens(lens);

    /// <summary>Pauses or resumes as losing or regaining the window's focus would.</summary>
    public static void SetPaused(bool paused) => System.SetPaused(paused);

    internal static void Install(ArSystem system) => s_system = system;
}

using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>The AR platform's part in the frame: pause on focus changes, the person's controls, the tracker start, tracking.</summary>
internal sealed class ArSystem : IEngineSystem
{
    private bool _wasFocused = true;
    private int _framesUntilStart = 2;

    public ArSystem()
    {
        ArSession.Install(this);
        Settings = ArSession.Settings;
        ARCamera.Count = 0;
        Scenes.Loaded += OnSceneLoaded;
    }

    public ArSettings Settings { get; }
    /// <summary>What went wrong setting up the camera, in Spanish for the screen; null when nothing did.</summary>
    public string? CameraProblem
    {
        get { EnsureStarted(); return _cameraProblem; }
        private set => _cameraProblem = value;
    }
    private string? _cameraProblem;
    private bool _sourceOpened;

    /// <summary>False when the frames come from a real camera: the room is neither drawn nor walked through.</summary>
    public bool ShowsRoom
    {
        get { EnsureStarted(); return Tracker.Vision?.Source.IsSynthetic ?? true; }
    }

    /// <summary>
    /// Opens the camera source and makes the vision tracker on first need: a scene with an AR camera or a
    /// target, or a question about the camera. Building the tracker's target model takes a while, and the
    /// menu needs none of it.
    /// </summary>
    internal void EnsureStarted()
    {
        if (_sourceOpened) return;
        _sourceOpened = true;
        if (Settings.Tracker == TrackerKind.Vision) StartVision();
    }

    private void StartVision()
    {
        IFrameSource? source = null;
        try
        {
            source = OpenSource();
            Tracker.Vision = new VisionTracking(source);
            Log.Info($"Vision tracker on {source.Description}");
            if (!source.IsSynthetic) UseLens(LensOf(source));
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            // Without the vision library the synthetic room still works, tracked from its geometry.
            source?.Dispose();
            Log.Error($"The vision library cannot be loaded ({e.GetBaseException().Message}); tracking from the room's geometry");
            CameraProblem = "No se pudo cargar la visión por ordenador: se usa la sala de prueba con seguimiento geométrico.";
        }
    }

    private IFrameSource OpenSource()
    {
        try
        {
            if (Settings.VideoFile is { } file) return CaptureFrameSource.OpenFile(file);
            if (Settings.CameraIndex is { } index) return CaptureFrameSource.OpenCamera(index);
        }
        catch (FrameSourceException e)
        {
            Log.Warning($"Camera: {e.Message}; showing the synthetic room instead");
            CameraProblem = e.UserMessage + " Se muestra la sala de prueba.";
        }
        return new RoomFrameSource(Room);
    }

    /// <summary>
    /// The real camera's lens: the calibration file named, else the field of view given, else the camera's
    /// stored calibration, else none (a 60° pinhole). A calibration that cannot be read is told on screen.
    /// </summary>
    private CameraLens? LensOf(IFrameSource source)
    {
        try
        {
            if (Settings.CameraCalibrationFile is { } file) return Logged(CameraLens.Load(file), $"calibration {file}");
            if (Settings.CameraFieldOfView is { } fov) return Logged(CameraLens.FromFieldOfView(fov), "the field of view given");
            if (source.CalibrationKey is { } key && CameraCalibrations.Stored(key) is { } stored)
                return Logged(stored, $"stored calibration {CameraCalibrations.PathFor(key)}");
        }
        catch (CameraLensException e)
        {
            Log.Warning($"Camera lens: {e.Message}; using the default lens");
            CameraProblem = e.UserMessage + " Se usa la lente por defecto (60° de campo vertical).";
        }
        return null;
    }

    private static CameraLens Logged(CameraLens lens, string from)
    {
        Log.Info($"Camera lens from {from}: {lens.VerticalFieldOfView:F1}° vertical field of view{(lens.Distorts ? ", with distortion" : "")}");
        return lens;
    }

    /// <summary>Solves poses through <paramref name="lens"/> and draws the scene with its field of view, so the workspace lands on the frame's sheet.</summary>
    public void UseLens(CameraLens? lens)
    {
        if (Tracker.Vision is not { } vision) return;
        vision.Lens = lens;
        DeviceCamera.FieldOfView = lens?.VerticalFieldOfView ?? DefaultFieldOfView;
    }

    private const float DefaultFieldOfView = 60f;

    // The room and the camera standing in it are made on first use: painting the room's art takes a
    // while, and the menu never looks at it.
    public SyntheticRoom Room => _room ??= Settings.Room ?? SyntheticRoom.Default;
    private SyntheticRoom? _room;

    public DeviceCamera DeviceCamera
    {
        get
        {
            if (_deviceCamera is null)
            {
                _deviceCamera = new DeviceCamera();
                _deviceCamera.ResetTo(Room);
            }
            return _deviceCamera;
        }
    }
    private DeviceCamera? _deviceCamera;
    public CameraDevice CameraDevice { get; } = new();
    public ObjectTracker Tracker { get; } = new();
    public bool Started { get; private set; }
    public bool Paused { get; private set; }
    public bool PersonControls { get; set; } = true;
    public List<Action> StartedCallbacks { get; } = new();
    public List<Action<bool>> PauseCallbacks { get; } = new();

    public void RegisterStarted(Action callback)
    {
        StartedCallbacks.Add(callback);
        if (Started) Call(callback);
    }

    private void OnSceneLoaded(Scene scene)
    {
        Tracker.Stop();
        Started = false;
        _framesUntilStart = 2;
    }

    public void BeginFrame()
    {
        if (ARCamera.Count > 0 || Tracker.HasTargets) EnsureStarted();
        bool focused = Input.Input.Focused;
        if (focused != _wasFocused)
        {
            _wasFocused = focused;
            SetPaused(!focused);
        }

        if (ArSession.PersonControls && ARCamera.Count > 0 && ShowsRoom && focused)
        {
            // Letters typed into a text field are not steps of the camera.
            bool typing = UI.UI.Selected?.GetComponent<UI.UIInputField>() is not null;
            DeviceCamera.ApplyControls(Time.Delta, keys: !typing);
            DeviceCamera.Position = Room.KeepInside(DeviceCamera.Position);
        }

        if (!Started && --_framesUntilStart <= 0) Start();

        if (Tracker.Vision is not null || Tracker.HasTargets) Tracker.Update(DeviceCamera, Room, CameraDevice.IsRunning);
        // A real camera's frame is the backdrop, so what is tracked is what is shown.
        if (ARCamera.Count > 0 && !ShowsRoom && Tracker.Vision!.BackdropTexture() is { } frame) Graphics.BackdropTexture = frame;
    }

    private void Start()
    {
        if (!CameraDevice.IsInitialized) CameraDevice.Init();
        if (!CameraDevice.IsRunning) CameraDevice.Start();
        Tracker.Start();
        Started = true;
        foreach (var cb in Prune(StartedCallbacks).ToArray()) Call(cb);
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        foreach (var cb in Prune(PauseCallbacks).ToArray())
        {
            try { cb(paused); }
            catch (Exception e) { Log.Error($"AR pause callback failed: {e}"); }
        }
    }

    private static void Call(Action cb)
    {
        try { cb(); }
        catch (Exception e) { Log.Error($"AR tracker-started callback failed: {e}"); }
    }

    /// <summary>Drops callbacks of components that are gone (their scene has been unloaded).</summary>
    private static List<T> Prune<T>(List<T> callbacks) where T : Delegate
    {
        callbacks.RemoveAll(cb => cb.Target is Component c && c.IsDestroyed);
        return callbacks;
    }

    public void Shutdown()
    {
        Scenes.Loaded -= OnSceneLoaded;
        Tracker.Vision?.Dispose();
        Tracker.Vision = null;
    }
}

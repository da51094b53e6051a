using System.Diagnostics;
using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Desktop;

/// <summary>Boots the engine, registers the app's scenes and runs the frame loop in a window or headless.</summary>
public sealed class App(Options options, List<ScriptCommand>? script)
{
    private readonly ScriptedInput _scripted = new();

    public int Run()
    {
        IHost host = options.Headless ? new HeadlessHost(options.Paced) : new WindowHost(options.Width, options.Height, options.Paced, restorePlacement: !options.SizeGiven);
        // The window takes longest to open and needs nothing of the engine, so the engine is set up (and the
        // menu built) on another thread meanwhile. The engine is single-threaded: this thread touches it
        // only once the set-up is over, and the set-up draws nothing and runs no frame: what it starts
        // (starts, updates, timed routines) runs in the frames, on this thread.
        var setUp = Task.Run(() => SetUp(host));
        try
        {
            host.BeginOpen();
            StartupClock.EndPhase("window");
            var (first, player, sceneBuilt) = setUp.GetAwaiter().GetResult();
            StartupClock.EndPhase("engine");
            if (first is null) return 2;

            host.Open(player is null ? null : _scripted);
            if (!sceneBuilt) Scenes.LoadImmediately(first);
            StartupClock.EndPhase("scene");
            while (!Studio.Recovery.LeaveGuard.QuitApproved)
            {
                // The close button asks first when a mode has unsaved work.
                if (host.CloseRequested) Studio.Recovery.LeaveGuard.RequestQuit();
                if (Studio.Recovery.LeaveGuard.QuitApproved) break;
                if (player is not null)
                {
                    player.BeforeFrame();
                    if (player.QuitRequested || player.Finished) break;
                }
                host.Frame(player?.PendingScreenshot);
                StartupClock.FirstFrameDrawn();
                if (player is not null) player.PendingScreenshot = null;
            }
            Studio.Recovery.RecoveryHooks.BeforeQuit();
            if (player?.Failure is { } failure) { Log.Error(failure); return 1; }
            return host.Failed ? 1 : 0;
        }
        finally
        {
            // Whatever stopped the run, the engine is this thread's again only once its set-up is over
            // (a set-up that failed has already been thrown above).
            try { setUp.Wait(); } catch (AggregateException) { }
            Engine.Shutdown();
            host.Close();
            Log.Info("Studio stopped");
            Log.CloseFile();
        }
    }

    // On the set-up thread: the engine, the log, the app's scenes, what the host needs of them and, when it
    // can be, the first scene. Returns that scene (null when it is not one of the app's), the script's
    // player and whether the scene is built.
    private (string? First, ScriptPlayer? Player, bool SceneBuilt) SetUp(IHost host)
    {
        long started = Stopwatch.GetTimestamp();
        // Read by the AR platform of the engine about to start.
        Studio.Platform.AR.ArSession.Settings = new Studio.Platform.AR.ArSettings
        {
            Tracker = options.Tracker,
            CameraIndex = options.Camera,
            VideoFile = options.CameraVideo,
            CameraFieldOfView = options.CameraFieldOfView,
            CameraCalibrationFile = options.CameraCalibration,
        };
        Engine.Reset();
        if (options.DataDir is { } dir) DataFolders.Persistent = dir;
        Log.MinimumLevel = options.LogLevel;
        ScreenshotFile.Width = options.ScreenshotWidth;
        Log.OpenFile(Path.Combine(DataFolders.Persistent, "studio.log"));
        Log.Info($"Studio {AppVersion.Text} starting; data folder {DataFolders.Persistent}");
        Screen.SetSize(options.Width, options.Height);
        if (options.DiscoveryAddress is { } announceTo) Studio.Platform.Net.LanDiscovery.DefaultAddress = announceTo;
        if (options.GamePort is { } gamePort) Studio.Lan.LanSettings.GamePort = gamePort;
        if (options.DiscoveryPort is { } discoveryPort) Studio.Lan.LanSettings.DiscoveryPort = discoveryPort;
        if (options.ConnectionKey is { } connectionKey) Studio.Lan.LanSettings.ConnectionKey = connectionKey;

        AppScenes.RegisterAll();
        // A person meets each mode's first-run hint; a script plays the same steps whatever ran before.
        if (script is null) Scenes.Loaded += scene => Studio.Shell.FirstRunHint.ShowFor(scene);
        var first = options.Scene ?? AppScenes.FirstScene;
        if (!Scenes.IsRegistered(first))
        {
            Log.Error($"Scene '{first}' is not registered; known scenes: {string.Join(", ", Scenes.Names.Order())}");
            return (null, null, false);
        }

        var player = script is null ? null : new ScriptPlayer(script, _scripted)
        {
            TextsShown = ScriptProbes.TextsShown,
            RevealButton = ScriptProbes.RevealButton,
            DrawnCount = ScriptProbes.DrawnCount,
            DumpScene = ScriptProbes.DumpScene,
        };
        host.Prepare();
        StartupClock.Alongside("engine set-up", Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (!AppScenes.BuildsBeforeWindow(first)) return (first, player, false);
        started = Stopwatch.GetTimestamp();
        Scenes.LoadImmediately(first);
        StartupClock.Alongside("scene", Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return (first, player, true);
    }
}

using Studio.Platform.Input;

namespace Studio.Platform.Core;

/// <summary>
/// Drives the engine without a window, on a fixed clock, with scripted input. Creating a runner resets
/// the engine; disposing it shuts the engine down and removes a temporary data folder it made.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessRunner(string? dataDir = null, float frameSeconds = 1f / 60f, int width = 1280, int height = 720)
    {
        Engine.Reset();
        Log.EchoToConsole = false;
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "studio-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolders.Persistent = DataDir;
        StoredSettings.Reload();
        Log.OpenFile(Path.Combine(DataDir, "studio.log"));
        FrameSeconds = frameSeconds;
        Screen.SetSize(width, height);
        Input = new ScriptedInput();
        Studio.Platform.Input.Input.Source = Input;
    }

    public string DataDir { get; }
    public float FrameSeconds { get; }
    public ScriptedInput Input { get; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameSeconds);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of engine time have passed.</summary>
    public void Advance(float seconds)
    {
        double until = Time.ElapsedPrecise + seconds;
        do Step(); while (Time.ElapsedPrecise + 1e-6 < until);
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/> of engine time; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        double until = Time.ElapsedPrecise + maxSeconds;
        while (!condition())
        {
            if (Time.ElapsedPrecise >= until) return false;
            Step();
        }
        return true;
    }

    /// <summary>Registers and loads a scene built by <paramref name="build"/>, ready on return.</summary>
    public Scene LoadScene(string name, SceneBuilder build)
    {
        Scenes.Register(name, build);
        Scenes.LoadImmediately(name);
        return Scenes.Active;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Log.CloseFile();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

namespace Studio.Platform.Core;

/// <summary>Builds a scene's objects in code.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>A load in progress; <see cref="IsDone"/> turns true once the new scene is active.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
}

/// <summary>
/// The registry of scene builders by name, and scene loading. A load replaces the current scene at the
/// end of the frame; objects kept across loads survive it.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, SceneBuilder> s_builders = new(StringComparer.Ordinal);
    private static SceneLoad? s_pending;
    private static int s_pendingDelayFrames;

    public static Scene Active { get; private set; } = new("(empty)");

    /// <summary>Raised after a scene has been built and become active.</summary>
    public static event Action<Scene>? Loaded;

    /// <summary>Raised with the scene about to be replaced, while it is still whole.</summary>
    public static event Action<Scene>? Leaving;

    public static IEnumerable<string> Names => s_builders.Keys;

    public static void Register(string name, SceneBuilder builder) => s_builders[name] = builder;

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame. An unknown name is refused and the current scene stays.</summary>
    public static bool Load(string name) => Request(name, 0) is not null;

    /// <summary>Loads a scene over the coming frames; poll <see cref="SceneLoad.IsDone"/>.</summary>
    public static SceneLoad? LoadInBackground(string name) => Request(name, 1);

    private static SceneLoad? Request(string name, int delayFrames)
    {
        if (!CanLoad(name)) return null;
        s_pending = new SceneLoad(name);
        s_pendingDelayFrames = delayFrames;
        return s_pending;
    }

    /// <summary>Builds a scene now, replacing the current one. Used by hosts at start-up and by tests.</summary>
    public static void LoadImmediately(string name)
    {
        if (CanLoad(name)) Switch(name);
    }

    /// <summary>True for a registered name; else says so in the log.</summary>
    private static bool CanLoad(string name)
    {
        if (s_builders.ContainsKey(name)) return true;
        Log.Error($"Scene '{name}' couldn't be loaded because it is not registered (current scene '{Active.Name}' stays)");
        return false;
    }

    internal static void ApplyPending()
    {
        if (s_pending is null) return;
        if (s_pendingDelayFrames > 0)
        {
            s_pendingDelayFrames--;
            s_pending.Progress = 0.9f;
            return;
        }
        var load = s_pending;
        s_pending = null;
        Switch(load.SceneName);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private static void Switch(string name)
    {
        var old = Active;
        Leaving?.Invoke(old);
        foreach (var root in old.Roots.ToArray()) Engine.DestroyNow(root);
        var scene = new Scene(name);
        Active = scene;
        Engine.BuildDeferred(() => s_builders[name](scene));
        Log.Info($"Scene '{name}' loaded");
        Loaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        s_builders.Clear();
        s_pending = null;
        Active = new Scene("(empty)");
        Scene.Kept = new Scene("(kept)");
        Loaded = null;
        Leaving = null;
    }
}

namespace Studio.Platform.Core;

/// <summary>
/// The frame loop. One thread; each <see cref="Frame"/> runs, in order:
/// <list type="number">
/// <item>systems' BeginFrame (input poll, network messages in arrival order);</item>
/// <item>OnStart of components enabled since the last frame;</item>
/// <item>fixed physics steps (behaviours' OnPhysicsStep, then the physics system with trigger callbacks), as many as the clock owes;</item>
/// <item>OnUpdate;</item>
/// <item>timed routines whose wait is over;</item>
/// <item>OnLateUpdate;</item>
/// <item>systems' Render;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>removal of destroyed objects and components (OnDisabled, OnDestroyed);</item>
/// <item>systems' EndFrame, then a requested scene load.</item>
/// </list>
/// </summary>
public static partial class Engine
{
    private const int MaxPhysicsStepsPerFrame = 8;

    private static readonly List<IEngineSystem> s_systems = new();
    private static double s_physicsDebt;

    public static IReadOnlyList<IEngineSystem> Systems => s_systems;

    internal static bool InEndOfFramePass { get; private set; }

    public static void AddSystem(IEngineSystem system) => s_systems.Add(system);

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in s_systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Starts a fresh engine: no objects, no scenes, the clock at zero, the platform services installed.</summary>
    public static void Reset()
    {
        Shutdown();
        ResetObjects();
        Scenes.Reset();
        Time.Reset();
        Screen.Reset();
        Log.ClearMemory();
        s_physicsDebt = 0;
        PlatformModules.InstallAll();
    }

    /// <summary>Destroys every object and stops the services.</summary>
    public static void Shutdown()
    {
        foreach (var root in Scenes.Active.Roots.ToArray()) DestroyNow(root);
        foreach (var root in Scene.Kept.Roots.ToArray()) DestroyNow(root);
        foreach (var s in s_systems.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to shut down: {e.Message}"); }
        }
        s_systems.Clear();
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/>.</summary>
    public static void Frame(float deltaSeconds)
    {
        Time.FrameCount++;
        Time.Delta = deltaSeconds;
        Time.ElapsedPrecise += deltaSeconds;

        foreach (var s in s_systems) s.BeginFrame();
        RunPendingStarts();
        RunPhysicsSteps(deltaSeconds);
        Time.Delta = deltaSeconds;

        RunPass(s_update, static c => c.CallUpdate());
        RunRoutines(endOfFrame: false);
        RunPass(s_lateUpdate, static c => c.CallLateUpdate());

        foreach (var s in s_systems) s.Render();

        InEndOfFramePass = true;
        RunRoutines(endOfFrame: true);
        InEndOfFramePass = false;

        ProcessDestruction();
        foreach (var s in s_systems) s.EndFrame();
        Scenes.ApplyPending();
        Compact();
    }

    private static void RunPhysicsSteps(float delta)
    {
        s_physicsDebt += delta;
        float step = Time.FixedStep;
        int steps = 0;
        while (s_physicsDebt + 1e-7 >= step)
        {
            if (++steps > MaxPhysicsStepsPerFrame)
            {
                // A very long frame: drop the rest rather than spiral into ever longer frames.
                s_physicsDebt = 0;
                break;
            }
            s_physicsDebt -= step;
            Time.InPhysicsStep = true;
            Time.Delta = step;
            RunPass(s_physics, static c => c.CallPhysicsStep());
            foreach (var s in s_systems) s.PhysicsStep(step);
            Time.InPhysicsStep = false;
        }
    }

    private static void RunPass(List<Component?> list, Action<Component> call)
    {
        // Components added during the pass wait for their OnStart in the next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c._enabledState || !c._started) continue;
            try { call(c); }
            catch (Exception e) { ReportFailure(c, e); }
        }
    }

    internal static void ReportFailure(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}");
}

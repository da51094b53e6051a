namespace Studio.Platform.Core;

// Component registration, enabling and disabling, and start.
public static partial class Engine
{
    private static readonly List<Component?> s_all = new();
    private static readonly List<Component?> s_update = new();
    private static readonly List<Component?> s_lateUpdate = new();
    private static readonly List<Component?> s_physics = new();
    private static List<Component> s_pendingStart = new(), s_startBatch = new();
    private static List<Component>? s_deferred;
    // A finished build's list, kept for the next one: cloning thousands of objects reuses one list.
    private static List<Component>? s_spareDeferred;
    private static int s_order;
    private static bool s_needsCompact;

    /// <summary>Where a component sits in each of the engine's four lists (-1: not in it).</summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    internal struct ListSlots
    {
        private int _first;

        public static ListSlots None
        {
            get
            {
                var slots = new ListSlots();
                ((Span<int>)slots).Fill(-1);
                return slots;
            }
        }
    }

    /// <summary>Every live component in engine order (the order they were added).</summary>
    internal static IEnumerable<Component> AllComponents
    {
        get
        {
            for (int i = 0; i < s_all.Count; i++)
            {
                var c = s_all[i];
                if (c is not null) yield return c;
            }
        }
    }

    public static int ComponentCount { get; private set; }

    private static void ResetObjects()
    {
        s_all.Clear(); s_update.Clear(); s_lateUpdate.Clear(); s_physics.Clear();
        s_pendingStart.Clear(); s_startBatch.Clear(); s_routines.Clear(); s_destroyQueue.Clear();
        s_deferred = null;
        ComponentCount = 0;
    }

    /// <summary>Runs <paramref name="build"/> with created/enabled callbacks held back until it returns, like a scene file loading whole.</summary>
    internal static void BuildDeferred(Action build)
    {
        var outer = BeginDeferred();
        try { build(); }
        catch
        {
            AbandonDeferred(outer);
            throw;
        }
        EndDeferred(outer);
    }

    /// <summary>
    /// Starts holding back created/enabled callbacks; returns the enclosing build's list, which
    /// <see cref="EndDeferred"/> takes back. Cloning uses the pair directly, so a clone allocates no closure.
    /// </summary>
    internal static List<Component>? BeginDeferred()
    {
        var outer = s_deferred;
        s_deferred = s_spareDeferred ?? new List<Component>();
        s_spareDeferred = null;
        return outer;
    }

    /// <summary>Ends a build: its components join the enclosing build, or wake now when it was the outermost.</summary>
    internal static void EndDeferred(List<Component>? outer)
    {
        var mine = s_deferred!;
        s_deferred = outer;
        if (outer is not null)
        {
            outer.AddRange(mine);
        }
        else
        {
            foreach (var c in mine) c._heldBack = false;
            // Waking may clone or build more; those hold their own lists, never this one.
            for (int i = 0; i < mine.Count; i++)
            {
                var c = mine[i];
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Awaken(c);
            }
        }
        mine.Clear();
        s_spareDeferred ??= mine;
    }

    /// <summary>Ends a build that failed: what it made stays asleep, as nothing of it is finished.</summary>
    internal static void AbandonDeferred(List<Component>? outer)
    {
        var mine = s_deferred!;
        s_deferred = outer;
        foreach (var c in mine) c._heldBack = false;
        mine.Clear();
        s_spareDeferred ??= mine;
    }

    internal static void ComponentAdded(Component c)
    {
        Register(c);
        if (s_deferred is not null)
        {
            c._heldBack = true;
            s_deferred.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy) Awaken(c);
    }

    private static void Register(Component c)
    {
        if (c._registered) return;
        c._registered = true;
        c._engineOrder = s_order++;
        Add(0, c);
        ComponentCount++;
        var kind = c._kinds = CallbackKinds.Of(c.GetType());
        if (kind.HasFlag(CallbackKinds.Kind.Update)) Add(1, c);
        if (kind.HasFlag(CallbackKinds.Kind.LateUpdate)) Add(2, c);
        if (kind.HasFlag(CallbackKinds.Kind.Physics)) Add(3, c);
    }

    /// <summary>Created (once), then enabled when the component is enabled.</summary>
    private static void Awaken(Component c)
    {
        if (!c._created)
        {
            c._created = true;
            Guard(c, static x => x.CallCreated());
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c._enabledState)
        {
            c._enabledState = true;
            Guard(c, static x => x.CallEnabled());
            if (!c._started)
            {
                // A type with no start and no per-frame callback has nothing to wait for.
                if (c._kinds == CallbackKinds.Kind.None) c._started = true;
                else s_pendingStart.Add(c);
            }
        }
    }

    private static void Quiet(Component c)
    {
        if (!c._enabledState) return;
        c._enabledState = false;
        Guard(c, static x => x.CallDisabled());
    }

    private static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportFailure(c, e); }
    }

    internal static void EnabledChanged(Component c)
    {
        if (!c._registered || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c._heldBack) return;
        if (c.Enabled) Awaken(c); else Quiet(c);
    }

    internal static void ActivationChanged(SceneObject o, bool wasActive)
    {
        bool now = o.ActiveInHierarchy;
        if (now == wasActive) return;
        if (s_deferred is not null) return; // the build's end awakens whatever is active then
        Walk(o, now);
    }

    private static void Walk(SceneObject o, bool activate)
    {
        if (activate && !o.ActiveSelf) return;
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (activate) Awaken(c);
            else
            {
                Quiet(c);
                if (c is Behaviour b) b.StopAllRoutines();
            }
        }
        foreach (var child in o.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) Walk(child.SceneObject, activate);
    }

    private static void RunPendingStarts()
    {
        // Starting may enable more components; bounded so a start that keeps spawning can't hang the frame.
        for (int round = 0; round < 16 && s_pendingStart.Count > 0; round++)
        {
            // Starts enabled meanwhile go to the other list, for the next round.
            var batch = s_pendingStart;
            s_pendingStart = s_startBatch;
            s_startBatch = batch;
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c._started || !c._enabledState || c.IsDestroyed) continue;
                c._started = true;
                Guard(c, static x => x.CallStart());
            }
            batch.Clear();
        }
    }

    private static void Unregister(Component c)
    {
        if (!c._registered) return;
        c._registered = false;
        ComponentCount--;
        s_needsCompact = true;
        for (int k = 0; k < 4; k++)
        {
            int i = c._slots[k];
            if (i >= 0) ListOf(k)[i] = null;
        }
    }

    private static List<Component?> ListOf(int kind) => kind switch
    {
        0 => s_all,
        1 => s_update,
        2 => s_lateUpdate,
        _ => s_physics,
    };

    private static void Add(int kind, Component c)
    {
        var list = ListOf(kind);
        c._slots[kind] = list.Count;
        list.Add(c);
    }

    private static void Compact()
    {
        if (!s_needsCompact) return;
        s_needsCompact = false;
        for (int k = 0; k < 4; k++)
        {
            var list = ListOf(k);
            int w = 0;
            for (int r = 0; r < list.Count; r++)
            {
                var c = list[r];
                if (c is null) continue;
                c._slots[k] = w;
                list[w++] = c;
            }
            list.RemoveRange(w, list.Count - w);
        }
    }
}

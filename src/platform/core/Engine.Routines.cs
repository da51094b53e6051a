namespace Studio.Platform.Core;

// Timed routines and destruction.
public static partial class Engine
{
    private static readonly List<Routine> s_routines = new();
    private static readonly List<(object target, double at)> s_destroyQueue = new();

    internal static void AddRoutine(Routine r) => s_routines.Add(r);

    private static void RunRoutines(bool endOfFrame)
    {
        int count = s_routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = s_routines[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            bool ready = endOfFrame ? r.ReadyInEndOfFramePass() : r.ReadyInUpdatePass();
            if (ready) r.Advance();
        }
        s_routines.RemoveAll(static r => r.IsDone);
    }

    internal static void MarkForDestroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed) return;
        if (delay <= 0) o.IsMarkedForDestroy = true;
        s_destroyQueue.Add((o, Time.ElapsedPrecise + Math.Max(0, delay)));
    }

    internal static void MarkForDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        s_destroyQueue.Add((c, Time.ElapsedPrecise));
    }

    private static bool AnyDue(double now)
    {
        foreach (var (_, at) in s_destroyQueue)
            if (at <= now) return true;
        return false;
    }

    // Apart from ProcessDestruction: the lambda's captured time would be made on every call of it.
    private static List<object> TakeDue(double now)
    {
        var due = new List<object>();
        foreach (var (target, at) in s_destroyQueue)
            if (at <= now) due.Add(target);
        s_destroyQueue.RemoveAll(e => e.at <= now);
        return due;
    }

    private static void ProcessDestruction()
    {
        if (s_destroyQueue.Count == 0) return;
        double now = Time.ElapsedPrecise + 1e-9;
        // Most frames nothing queued is due yet (a destruction asked for later): they make no list.
        if (!AnyDue(now)) return;
        var due = TakeDue(now);

        // The destroyed objects leave their parents' child lists (or their scene's roots) in one pass per list
        // at the end, not one by one: clearing thousands of children of one parent stays linear.
        var lists = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var t in due)
        {
            if (t is SceneObject o)
            {
                if (o.IsDestroyed) continue;
                DestroyTree(o);
                if (o.Transform.Parent is { } parent) lists.Add(parent);
                else if (o.Scene is { } scene) lists.Add(scene);
            }
            else if (t is Component c) DestroyComponentNow(c);
        }
        foreach (var list in lists)
        {
            if (list is Transform parent) parent.RemoveDestroyedChildren();
            else if (list is Scene scene) scene.RemoveDestroyedRoots();
        }
    }

    /// <summary>Removes an object and its children at once: disabled, then destroyed callbacks, children first.</summary>
    internal static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DestroyTree(o);
        if (o.Transform.Parent is { } p) p.RemoveChildRaw(o.Transform);
        else o.Scene?.RemoveRoot(o);
    }

    // Children go with their parent: they stay off the parent's list, which is emptied once they are gone.
    private static void DestroyTree(SceneObject o)
    {
        o.IsMarkedForDestroy = true;
        foreach (var child in o.Transform.Children.ToArray())
            if (!child.SceneObject.IsDestroyed) DestroyTree(child.SceneObject);
        foreach (var c in o.Components.ToArray()) DestroyComponentNow(c, detach: false);
        o.IsDestroyed = true;
        o.Transform.ClearChildrenRaw();
    }

    private static void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        Quiet(c);
        if (c is Behaviour b) b.StopAllRoutines();
        c.IsDestroyed = true;
        if (c._created) Guard(c, static x => x.CallDestroyed());
        Unregister(c);
        if (detach) c.SceneObject.DetachComponent(c);
    }
}

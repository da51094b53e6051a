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

    private static void ProcessDestruction()
    {
        if (s_destroyQueue.Count == 0) return;
        var due = new List<object>();
        for (int i = s_destroyQueue.Count - 1; i >= 0; i--)
        {
            if (s_destroyQueue[i].at <= Time.ElapsedPrecise + 1e-9)
            {
                due.Add(s_destroyQueue[i].target);
                s_destroyQueue.RemoveAt(i);
            }
        }
        due.Reverse();
        foreach (var t in due)
        {
            if (t is SceneObject o) DestroyNow(o);
            else if (t is Component c) DestroyComponentNow(c);
        }
    }

    /// <summary>Removes an object and its children at once: disabled, then destroyed callbacks, children first.</summary>
    internal static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.IsMarkedForDestroy = true;
        foreach (var child in o.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in o.Components.ToArray()) DestroyComponentNow(c, detach: false);
        o.IsDestroyed = true;
        if (o.Transform.Parent is { } p) p.RemoveChildRaw(o.Transform);
        else o.Scene?.RemoveRoot(o);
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

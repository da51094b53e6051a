using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Physics;

/// <summary>
/// The registry behind <see cref="Physics"/>: every enabled collider in one bounding-volume tree, the
/// colliders whose transforms moved since the index last looked, the trigger volumes and the bodies.
/// A collider enabled joins the tree at the next query or step, not at once: thousands made and placed in
/// one frame (a project loaded) are each measured and inserted once, where they end up.
/// </summary>
internal sealed partial class PhysicsWorld
{
    public static PhysicsWorld Current { get; } = new();

    private readonly AabbTree<Collider> _tree = new();
    private readonly List<Collider> _all = new();
    private readonly List<Collider> _moved = new();
    private readonly List<Collider> _pending = new();
    // Scratch for inserting a large batch of pending colliders at once.
    private Aabb[] _batchBoxes = [];
    private Collider[] _batchItems = [];
    private int[] _batchProxies = [];

    /// <summary>From this many colliders waiting, they join the tree as one balanced subtree.</summary>
    private const int BatchInsertFrom = 64;
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _contentWatched = new();
    private readonly List<RigidBody> _bodies = new();
    private int _nextId = 1;

    // ---- registration ----

    public void Add(Collider c)
    {
        if (c.IsRegistered) return;
        c._id = _nextId++;
        c._pending = true;
        _pending.Add(c);
        c._allSlot = _all.Count;
        _all.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        if (c.WatchesContent) _contentWatched.Add(c);
        var body = c.SceneObject.GetComponent<RigidBody>();
        if (body is not null && body._slot >= 0) Attach(c, body);
    }

    public void Remove(Collider c)
    {
        if (!c.IsRegistered) return;
        // One still waiting to join the tree stays in the waiting list, which skips it.
        if (!c._pending) _tree.Remove(c._proxy);
        c._pending = false;
        c._proxy = -1;
        c._moved = false;
        int last = _all.Count - 1;
        _all[c._allSlot] = _all[last];
        _all[c._allSlot]._allSlot = c._allSlot;
        _all.RemoveAt(last);
        c._allSlot = -1;
        if (c._triggerSlot >= 0) RemoveTrigger(c);
        if (c.WatchesContent) _contentWatched.Remove(c);
        if (c._body is { } body)
        {
            body._colliders.Remove(c);
            c._body = null;
        }
    }

    public void AddBody(RigidBody b)
    {
        if (b._slot >= 0) return;
        b._slot = _bodies.Count;
        _bodies.Add(b);
        foreach (var c in b.SceneObject.GetComponents<Collider>())
            if (c.IsRegistered && c._body is null) Attach(c, b);
    }

    public void RemoveBody(RigidBody b)
    {
        if (b._slot < 0) return;
        int last = _bodies.Count - 1;
        _bodies[b._slot] = _bodies[last];
        _bodies[b._slot]._slot = b._slot;
        _bodies.RemoveAt(last);
        b._slot = -1;
        foreach (var c in b._colliders) c._body = null;
        b._colliders.Clear();
    }

    private static void Attach(Collider c, RigidBody b)
    {
        c._body = b;
        b._colliders.Add(c);
    }

    public void TriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) AddTrigger(c); else RemoveTrigger(c);
    }

    private void AddTrigger(Collider c)
    {
        if (c._triggerSlot >= 0) return;
        c._triggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        if (c._triggerSlot < 0) return;
        int last = _triggers.Count - 1;
        _triggers[c._triggerSlot] = _triggers[last];
        _triggers[c._triggerSlot]._triggerSlot = c._triggerSlot;
        _triggers.RemoveAt(last);
        c._triggerSlot = -1;
    }

    /// <summary>Forgets everything (the engine was reset); components still holding slots are let go.</summary>
    public void Clear()
    {
        foreach (var c in _all) { c._proxy = -1; c._allSlot = -1; c._triggerSlot = -1; c._moved = false; c._pending = false; c._body = null; }
        foreach (var b in _bodies) { b._slot = -1; b._colliders.Clear(); }
        _all.Clear(); _moved.Clear(); _pending.Clear(); _triggers.Clear(); _contentWatched.Clear(); _bodies.Clear();
        _tree.Clear();
        _pairs.Clear(); _pairsNext.Clear(); _entered.Clear();
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
    }

    // ---- keeping the index current ----

    public void MarkMoved(Collider c)
    {
        if (c._moved || !c.IsRegistered) return;
        c._moved = true;
        _moved.Add(c);
    }

    public void SyncTransforms()
    {
        if (_pending.Count > 0) InsertPending();
        foreach (var c in _contentWatched)
            if (c.ContentChanged()) MarkMoved(c);
        if (_moved.Count == 0) return;
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (c._moved) Resync(c);
        }
        _moved.Clear();
    }

    /// <summary>Measures the colliders enabled since the last look, where they are now, and adds them to the tree.</summary>
    private void InsertPending()
    {
        int n = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (!c._pending) continue; // removed again meanwhile
            c._pending = false;
            c._moved = false; // measured now, whatever moved it before
            c.Refresh();
            _pending[n++] = c;
        }
        if (n < BatchInsertFrom)
        {
            for (int i = 0; i < n; i++) _pending[i]._proxy = _tree.Insert(_pending[i]._bounds, _pending[i]);
        }
        else
        {
            if (_batchBoxes.Length < n)
            {
                _batchBoxes = new Aabb[n];
                _batchItems = new Collider[n];
                _batchProxies = new int[n];
            }
            for (int i = 0; i < n; i++)
            {
                _batchBoxes[i] = _pending[i]._bounds;
                _batchItems[i] = _pending[i];
            }
            _tree.InsertMany(_batchBoxes.AsSpan(0, n), _batchItems.AsSpan(0, n), _batchProxies.AsSpan(0, n));
            for (int i = 0; i < n; i++) _pending[i]._proxy = _batchProxies[i];
            Array.Clear(_batchItems, 0, n);
        }
        _pending.Clear();
    }

    /// <summary>Recomputes a collider's world shape and moves its leaf.</summary>
    private void Resync(Collider c)
    {
        c._moved = false;
        if (!c.IsRegistered || c._pending) return;
        c.Refresh();
        _tree.Move(c._proxy, c._bounds, Slack(c));
    }

    /// <summary>Moving things get room to move before their leaf must be re-inserted.</summary>
    private static Vector3 Slack(Collider c) => c._bounds.Extents * 0.25f + new Vector3(c._body is null ? 0f : 0.01f);

    // ---- queries ----

    public bool RayCast(Ray ray, out RayHit hit, float maxDistance, int layerMask)
    {
        SyncTransforms();
        var v = new NearestRay(ray.Origin, ray.Direction, layerMask);
        if (maxDistance >= 0) _tree.RayQuery(ray.Origin, ray.Direction, maxDistance, ref v);
        hit = v.Best;
        return v.Found;
    }

    public void RayCastAll(Ray ray, float maxDistance, int layerMask, List<RayHit> into)
    {
        SyncTransforms();
        var v = new AllRays(ray.Origin, ray.Direction, layerMask, into);
        if (maxDistance >= 0) _tree.RayQuery(ray.Origin, ray.Direction, maxDistance, ref v);
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    public void Overlap(in ConvexShape shape, int layerMask, List<Collider> into)
    {
        SyncTransforms();
        var v = new Gather(into);
        _tree.Query(shape.Bounds, ref v);
        for (int i = into.Count - 1; i >= 0; i--)
        {
            var c = into[i];
            if (!InMask(c, layerMask) || !c.PushOut(shape, out _, out float depth) || depth <= 0) into.RemoveAt(i);
        }
    }

    private static bool InMask(Collider c, int mask) => (mask & (1 << c.SceneObject.Layer)) != 0;

    private struct NearestRay(Vector3 origin, Vector3 direction, int mask) : IRayVisitor<Collider>
    {
        public RayHit Best;
        public bool Found;

        public float Visit(Collider c, float maxT)
        {
            if (!InMask(c, mask) || !c.RayTest(origin, direction, maxT, out float t, out var n)) return maxT;
            Best = new RayHit(origin + direction * t, n, t, c);
            Found = true;
            return t;
        }
    }

    private readonly struct AllRays(Vector3 origin, Vector3 direction, int mask, List<RayHit> into) : IRayVisitor<Collider>
    {
        public float Visit(Collider c, float maxT)
        {
            if (InMask(c, mask) && c.RayTest(origin, direction, maxT, out float t, out var n))
                into.Add(new RayHit(origin + direction * t, n, t, c));
            return maxT;
        }
    }

    private readonly struct Gather(List<Collider> into) : IBoxVisitor<Collider>
    {
        public bool Visit(Collider c)
        {
            into.Add(c);
            return true;
        }
    }
}

using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Physics;

// The fixed step: move the bodies, push them out of what they hit, then report new trigger overlaps.
internal sealed partial class PhysicsWorld
{
    private const int MaxSubSteps = 16;
    private const float StaticFriction = 0.6f;
    // Extra passes over all contacts, so a stack settles instead of the lower body sinking under the upper.
    private const int RelaxationPasses = 3;

    private readonly List<Collider> _candidates = new();
    private HashSet<long> _pairs = new(), _pairsNext = new();
    private readonly List<(Collider Trigger, Collider Other)> _entered = new();

    public void Step(float dt)
    {
        SyncTransforms();
        foreach (var b in _bodies) b._touchedBody = false;
        for (int i = 0; i < _bodies.Count; i++) Integrate(_bodies[i], dt);
        for (int pass = 0; pass < RelaxationPasses; pass++)
            for (int i = 0; i < _bodies.Count; i++)
                if (!_bodies[i].IsKinematic && _bodies[i]._touchedBody) ResolveContacts(_bodies[i]);
        SyncTransforms();
        FindTriggerEntries();
        ReportTriggerEntries();
    }

    // ---- bodies ----

    private void Integrate(RigidBody body, float dt)
    {
        if (body.IsKinematic) return;
        var v = body.Velocity;
        if (body.UseGravity) v += Physics.Gravity * dt;
        v += body.TakeForce() * (body.InverseMass * dt);
        if (body.Drag > 0) v /= 1f + body.Drag * dt;
        body.Velocity = v;

        // Sub-steps keep each move under half the body's thinnest side, so ordinary speeds cannot pass through a wall.
        float thickness = float.PositiveInfinity;
        foreach (var c in body._colliders)
            if (!c.IsTrigger) thickness = MathF.Min(thickness, c._shape.Thickness);
        float travel = v.Length() * dt;
        int steps = float.IsFinite(thickness) && thickness > 1e-6f
            ? Math.Clamp((int)MathF.Ceiling(travel / (0.5f * thickness)), 1, MaxSubSteps)
            : 1;

        float sub = dt / steps;
        for (int s = 0; s < steps; s++)
        {
            var delta = body.Velocity * sub;
            if (delta == Vector3.Zero && s > 0) break;
            MoveBody(body, delta);
            ResolveContacts(body);
        }
    }

    private void MoveBody(RigidBody body, Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        body.Transform.Position += delta;
        foreach (var c in body._colliders) Resync(c);
    }

    private void ResolveContacts(RigidBody body)
    {
        for (int k = 0; k < body._colliders.Count; k++)
        {
            var mine = body._colliders[k];
            if (mine.IsTrigger) continue;
            _candidates.Clear();
            var gather = new Gather(_candidates);
            _tree.Query(mine._bounds, ref gather);
            foreach (var other in _candidates)
            {
                if (other == mine || other.IsTrigger || other._body == body || !other.IsRegistered) continue;
                // A mesh may need several pushes, one per triangle; convex shapes need one.
                int tries = other.IsConvex ? 1 : 4;
                for (int t = 0; t < tries; t++)
                {
                    if (!other.PushOut(mine._shape, out var n, out float depth) || depth <= 1e-7f) break;
                    Separate(body, other, n, depth);
                }
            }
        }
    }

    /// <summary>Moves the bodies apart along <paramref name="n"/> (pointing towards <paramref name="a"/>) and removes their closing speed, with friction.</summary>
    private void Separate(RigidBody a, Collider other, Vector3 n, float depth)
    {
        var b = other._body is { } ob && ob != a ? ob : null;
        float invA = a.InverseMass, invB = b?.InverseMass ?? 0f;
        float invSum = invA + invB;
        if (invSum <= 0) return;

        MoveBody(a, n * (depth * invA / invSum));
        if (invB > 0)
        {
            MoveBody(b!, -n * (depth * invB / invSum));
            a._touchedBody = b!._touchedBody = true;
        }

        var va = a.Velocity;
        var vb = b?.Velocity ?? Vector3.Zero;
        var rel = va - vb;
        float closing = Vector3.Dot(rel, n);
        if (closing >= 0) return;
        float j = -closing / invSum;
        va += n * (j * invA);
        vb -= n * (j * invB);

        var tangent = rel - n * closing;
        float slide = tangent.Length();
        if (slide > 1e-9f)
        {
            float mu = MathF.Sqrt(MathF.Max(0, a.Friction) * MathF.Max(0, b?.Friction ?? StaticFriction));
            float jt = MathF.Min(mu * j, slide / invSum);
            var dir = tangent / slide;
            va -= dir * (jt * invA);
            vb += dir * (jt * invB);
        }
        a.Velocity = va;
        if (invB > 0) b!.Velocity = vb;
    }

    // ---- triggers ----

    private void FindTriggerEntries()
    {
        _entered.Clear();
        _pairsNext.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            _candidates.Clear();
            var gather = new Gather(_candidates);
            _tree.Query(trigger._bounds, ref gather);
            foreach (var other in _candidates)
            {
                // Triggers do not enter each other: neighbouring cells of one ghost template must not fill each other.
                if (other == trigger || other.IsTrigger || other.SceneObject == trigger.SceneObject) continue;
                if (!Overlapping(trigger, other)) continue;
                long key = ((long)trigger._id << 32) | (uint)other._id;
                _pairsNext.Add(key);
                if (!_pairs.Contains(key)) _entered.Add((trigger, other));
            }
        }
        (_pairs, _pairsNext) = (_pairsNext, _pairs);
    }

    /// <summary>Overlap by more than a sliver, so shapes that merely share a face (a cube beside a cell) do not count.</summary>
    private static bool Overlapping(Collider trigger, Collider other)
    {
        float depth;
        bool hit = other.IsConvex
            ? trigger.PushOut(other._shape, out _, out depth)
            : other.PushOut(trigger._shape, out _, out depth);
        if (!hit) return false;
        float a = trigger._shape.Thickness, b = other._shape.Thickness;
        float thinner = a <= 0 ? b : b <= 0 ? a : MathF.Min(a, b);
        return depth > MathF.Max(1e-6f, 0.01f * thinner);
    }

    private void ReportTriggerEntries()
    {
        foreach (var (trigger, other) in _entered)
        {
            // An earlier callback may have made the trigger solid, or switched either side off.
            if (!trigger.IsTrigger || !trigger.IsRegistered || !other.IsRegistered) continue;
            foreach (var component in trigger.SceneObject.Components.ToArray())
            {
                if (component.IsDestroyed) continue;
                try { component.CallTriggerEntered(other); }
                catch (Exception e) { Engine.ReportFailure(component, e); }
            }
        }
        _entered.Clear();
    }
}

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.Physics;

/// <summary>
/// The base of every collider: a solid shape, or a trigger volume when <see cref="IsTrigger"/> is set. A
/// collider follows its object's world pose (position, rotation and scale) and takes part in ray tests and
/// the physics step while it is enabled on an active object; its object's layer decides which ray tests
/// see it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Bookkeeping of the physics world; a clone starts unregistered.
    [NotCloned] internal int _proxy = -1;
    [NotCloned] internal int _id;
    [NotCloned] internal int _allSlot = -1;
    [NotCloned] internal int _triggerSlot = -1;
    [NotCloned] internal bool _moved;
    // Enabled but not yet in the tree: it joins at the next query or step.
    [NotCloned] internal bool _pending;
    [NotCloned] internal RigidBody? _body;
    [NotCloned] internal Aabb _bounds;
    [NotCloned] internal ConvexShape _shape;
    [NotCloned] private Action? _onMoved;

    /// <summary>
    /// A trigger volume reports colliders that start to overlap it (OnTriggerEntered on its object's
    /// components) and is hit by ray tests, but stops nothing. Clearing the flag makes it solid.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (IsRegistered) PhysicsWorld.Current.TriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body on this collider's object, when it has an enabled one.</summary>
    public RigidBody? AttachedRigidBody => _body;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (IsRegistered) PhysicsWorld.Current.SyncTransforms();
            else Refresh();
            var b = _bounds;
            return new Bounds(b.Center, b.Extents);
        }
    }

    internal bool IsRegistered => _allSlot >= 0;

    protected sealed override void OnEnabled()
    {
        _onMoved ??= () => PhysicsWorld.Current.MarkMoved(this);
        Transform.Moved += _onMoved;
        PhysicsWorld.Current.Add(this);
    }

    protected sealed override void OnDisabled()
    {
        if (_onMoved is not null) Transform.Moved -= _onMoved;
        PhysicsWorld.Current.Remove(this);
    }

    /// <summary>Called by shape setters: the world shape must be recomputed.</summary>
    protected void ShapeChanged()
    {
        if (IsRegistered) PhysicsWorld.Current.MarkMoved(this);
    }

    /// <summary>Recomputes the cached world shape and box from the transform (which also marks it clean, arming the move hook).</summary>
    internal void Refresh()
    {
        var m = Transform.LocalToWorld;
        UpdateWorldShape(m);
        _bounds = ComputeBounds();
    }

    internal abstract void UpdateWorldShape(in Matrix4x4 localToWorld);

    internal virtual Aabb ComputeBounds() => _shape.Bounds;

    /// <summary>Nearest entry of a world ray (unit direction) within <paramref name="maxDistance"/>.</summary>
    internal abstract bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>How far and along which normal <paramref name="other"/> must move to leave this collider; false when apart.</summary>
    internal virtual bool PushOut(in ConvexShape other, out Vector3 normal, out float depth) =>
        Narrowphase.Penetration(other, _shape, out normal, out depth);

    /// <summary>Mesh colliders answer per triangle; everything else is one convex shape.</summary>
    internal virtual bool IsConvex => true;

    /// <summary>True for colliders whose shape data can change without the transform moving (meshes).</summary>
    internal virtual bool WatchesContent => false;

    /// <summary>Whether the shape data changed since the last <see cref="Refresh"/>.</summary>
    internal virtual bool ContentChanged() => false;
}

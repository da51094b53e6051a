using System.Numerics;

namespace Studio.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The children
/// list is the hierarchy order. World values are derived from the parent chain and cached.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => _parent is null ? this : _parent.Root;

    /// <summary>Incremented whenever this transform or one of its ancestors moves (renderers cache on it).</summary>
    public int Version { get; private set; }

    /// <summary>Incremented whenever the pose under the parent (or the parent) changes, not when an ancestor moves.</summary>
    internal int LocalVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // A child stores the point as its parent sees it: under an unrotated parent at (10, 0, 0)
        // with scale 2, setting (14, 0, 0) stores (2, 0, 0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the parent's inverse has to stand on the left to
        // leave the local part; quaternion products do not commute.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>Local-to-world matrix in System.Numerics' row-vector convention (v' = v * M).</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// Falls back to the identity when the matrix has no inverse, for instance with a zero scale on
    /// one axis; a Position set under such a parent is then stored as given.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Transforms a vector with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about the object's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathEx.FromEuler(eulerDegrees);

    /// <summary>Turns by Euler degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = MathEx.FromEuler(eulerDegrees) * Rotation;

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        // Swings the offset from the pivot: with the pivot at the origin, 90 degrees about +Y
        // takes (1, 0, 0) to (0, 0, -1). The object itself is then turned by the same q.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public int SiblingIndex
    {
        get => _parent is null ? SceneObject.RootIndex : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) { SceneObject.SetRootIndex(value); return; }
            _parent._children.Remove(this);
            // The removal has already shortened the list, so Count is the end slot: of three
            // siblings two remain, and int.MaxValue clamps to 2.
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// The walk starts at this transform itself, so it returns true when other is this; SetParent
    /// relies on that to reject a transform as its own parent, not just its descendants.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            // The world pose has to be read before the links change, because afterwards these
            // getters would compute through the new parent.
            pos = Position;
            scale = LossyScale;
            rot = Rotation;
        }
        // Taken before the relink, so that OnHierarchyChanged receives the active state from under
        // the old parent.
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent is null) SceneObject.DetachFromRoots(); else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) SceneObject.AttachToRoots(); else parent._children.Add(this);
        if (keepWorldPose)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // Written straight to the fields, so the single MarkDirty below covers all three. A
            // world scale of 6 under a parent scale of 2 becomes 3.
            _localScale = new(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
        }
        MarkDirty();
        SceneObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Puts a transform that has never had a parent (and has no children) under one, keeping its local pose.</summary>
    internal void AttachNewChild(Transform parent)
    {
        // Does not take the child out of an earlier list as SetParent does, so a transform already
        // listed elsewhere would end up in two places.
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A divisor within 1e-12 of zero returns a itself instead of infinity or NaN, so under a
    /// parent flattened on one axis the world scale becomes the local one.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Raised when the world pose goes stale (this transform or an ancestor changed) after it was last read,
    /// so physics re-indexes only what moved instead of polling every collider.
    /// </summary>
    internal Action? Moved;

    internal void MarkDirty()
    {
        LocalVersion++;
        MarkMoved();
    }

    private void MarkMoved()
    {
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        Moved?.Invoke();
        foreach (var c in _children) c.MarkMoved();
    }

    /// <summary>The pose under the parent as a matrix (the same numbers each time it is asked while the pose stays).</summary>
    internal Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    private void Refresh()
    {
        if (!_dirty) return;
        var local = LocalMatrix;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    internal void CopyLocalPose(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Edits only this list: the child's _parent, cached pose and Version stay as they were, and
    /// OnHierarchyChanged is not called.
    /// </summary>
    internal void RemoveChildRaw(Transform child) => _children.Remove(child);
    internal void RemoveDestroyedChildren() => _children.RemoveAll(static c => c.SceneObject.IsDestroyed);
    internal void ClearChildrenRaw() => _children.Clear();
}

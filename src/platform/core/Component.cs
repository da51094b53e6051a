using Studio.Platform.Physics;

namespace Studio.Platform.Core;

/// <summary>
/// A part attached to a scene object. Lifecycle, in order: <see cref="OnCreated"/> (once, when added or
/// cloned, as soon as its object is active), <see cref="OnEnabled"/>, <see cref="OnStart"/> (once, before its
/// first update), then each frame <see cref="OnPhysicsStep"/> (per fixed step), <see cref="OnUpdate"/>,
/// <see cref="OnLateUpdate"/>; <see cref="OnDisabled"/> when disabled or deactivated, and
/// <see cref="OnDestroyed"/> when removed at the end of the frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    // Engine bookkeeping.
    internal bool _created, _started, _enabledState, _registered;
    internal int _engineOrder;
    internal readonly int[] _slots = { -1, -1, -1, -1 };

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>True once the component (or its object) has been removed.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabledState && !IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Engine.MarkForDestroy(this);

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Called on the copy after cloning, with the map from template parts to copies, before OnCreated.</summary>
    protected internal virtual void OnCloned(Component template, CloneMap map) { }
}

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

    // Engine bookkeeping, kept inline so a new component costs one allocation.
    internal bool _created, _started, _enabledState, _registered;
    // Added during a build whose created/enabled callbacks are still held back.
    internal bool _heldBack;
    internal int _engineOrder;
    internal CallbackKinds.Kind _kinds;
    internal Engine.ListSlots _slots = Engine.ListSlots.None;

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

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Called on the copy after cloning, with the map from template parts to copies, before OnCreated.</summary>
    protected virtual void OnCloned(Component template, CloneMap map) { }

    // The engine calls the callbacks through these, so subclasses in any assembly override them as plain protected members.
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void CallCloned(Component template, CloneMap map) => OnCloned(template, map);
}

using System.Numerics;

namespace Studio.Platform.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer (0..31), an active flag, a transform and components.
/// New objects join the active scene. <see cref="Destroy()"/> takes effect at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;
    private int _layer;
    internal Scene? _scene;

    public SceneObject(string name = "SceneObject") : this(name, Scene.ForNewObjects) { }

    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        _components = new List<Component>();
        _scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>
    /// A copy made by cloning: born under <paramref name="parent"/> (never passing through the scene's roots)
    /// or as a root, with room for its components. Only for builds that hold callbacks back.
    /// </summary>
    internal SceneObject(string name, Transform? parent, int componentCount)
    {
        Name = name;
        Transform = new Transform(this);
        _components = new List<Component>(componentCount);
        if (parent is null)
        {
            _scene = Scene.ForNewObjects;
            _scene.AddRoot(this);
        }
        else
        {
            _scene = parent.SceneObject._scene ?? Scene.ForNewObjects;
            Transform.AttachNewChild(parent);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Counts layer changes on any object (cameras' kept draw lists depend on who sees what).</summary>
    internal static int LayerChanges { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            LayerChanges++;
        }
    }

    public Scene? Scene => _scene;
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True once destroyed (after the end of the frame in which Destroy was called).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call on.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        Engine.ActivationChanged(this, was);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> runs before its created/enabled callbacks, like fields set in a scene.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        init?.Invoke(c);
        Engine.ComponentAdded(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.SceneObject = this;
        _components.Add(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first, this object first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- life ----

    /// <summary>Marks the object (and its children) for removal at the end of the frame.</summary>
    public void Destroy() => Engine.MarkForDestroy(this, 0f);

    /// <summary>Removes the object once <paramref name="delaySeconds"/> have passed.</summary>
    public void Destroy(float delaySeconds) => Engine.MarkForDestroy(this, delaySeconds);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        _scene?.RemoveRoot(this);
        // Its children are kept with it: once the scene they were made in is gone, lookups that cover the
        // active and the kept objects must still find them (a kept canvas's labels, for instance).
        SetSceneRecursive(Scene.Kept);
        Scene.Kept.AddRoot(this);
    }

    public bool IsKeptAcrossLoads => _scene == Scene.Kept;

    // ---- cloning ----

    /// <summary>Deep copy of a template: its children and components with their field values.</summary>
    public static SceneObject Clone(SceneObject template, Transform? parent = null, bool active = true) =>
        Cloner.Clone(template, parent, null, null, active);

    public static SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true) =>
        Cloner.Clone(template, parent, position, rotation, active);

    public static T Clone<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(templateComponent.SceneObject, parent, null, null, true);
        return (T)copy.Components[templateComponent.SceneObject.Components.ToList().IndexOf(templateComponent)];
    }

    public override string ToString() => Name;

    // ---- roots bookkeeping, used by Transform ----

    internal int RootIndex => _scene?.IndexOfRoot(this) ?? -1;
    internal void SetRootIndex(int index) => _scene?.MoveRoot(this, index);
    internal void DetachFromRoots() => _scene?.RemoveRoot(this);
    internal void AttachToRoots() => _scene?.AddRoot(this);

    internal void OnHierarchyChanged(bool wasActive)
    {
        var parentScene = Transform.Parent?.SceneObject._scene;
        if (parentScene is not null) SetSceneRecursive(parentScene);
        Engine.ActivationChanged(this, wasActive);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }
}

public static class SceneObjectChecks
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists(this SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True when the reference is set and neither the component nor its object has been destroyed.</summary>
    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed;
}

namespace Studio.Platform.Core;

/// <summary>
/// A list of callbacks with add, remove and remove-all. Invoking works on a snapshot,
/// so a listener may add or remove listeners while it runs.
/// </summary>
public sealed class Listeners : ICloneOnCopy
{
    /// <summary>A clone keeps the listeners set on its template.</summary>
    public object CopyFor(CloneMap map) { var c = new Listeners(); c._items.AddRange(_items); return c; }

    private readonly List<Action> _items = new();
    public int Count => _items.Count;
    public void Add(Action a) => _items.Add(a);
    public void Remove(Action a) => _items.Remove(a);
    public void RemoveAll() => _items.Clear();
    public void Invoke()
    {
        if (_items.Count == 0) return;
        foreach (var a in _items.ToArray()) a();
    }
}

/// <inheritdoc cref="Listeners"/>
public sealed class Listeners<T> : ICloneOnCopy
{
    /// <summary>A clone keeps the listeners set on its template.</summary>
    public object CopyFor(CloneMap map) { var c = new Listeners<T>(); c._items.AddRange(_items); return c; }

    private readonly List<Action<T>> _items = new();
    public int Count => _items.Count;
    public void Add(Action<T> a) => _items.Add(a);
    public void Remove(Action<T> a) => _items.Remove(a);
    public void RemoveAll() => _items.Clear();
    public void Invoke(T value)
    {
        if (_items.Count == 0) return;
        foreach (var a in _items.ToArray()) a(value);
    }
}

/// <inheritdoc cref="Listeners"/>
public sealed class Listeners<T1, T2> : ICloneOnCopy
{
    /// <summary>A clone keeps the listeners set on its template.</summary>
    public object CopyFor(CloneMap map) { var c = new Listeners<T1, T2>(); c._items.AddRange(_items); return c; }

    private readonly List<Action<T1, T2>> _items = new();
    public int Count => _items.Count;
    public void Add(Action<T1, T2> a) => _items.Add(a);
    public void Remove(Action<T1, T2> a) => _items.Remove(a);
    public void RemoveAll() => _items.Clear();
    public void Invoke(T1 a1, T2 a2)
    {
        if (_items.Count == 0) return;
        foreach (var a in _items.ToArray()) a(a1, a2);
    }
}

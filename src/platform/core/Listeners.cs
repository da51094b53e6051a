using System.Buffers;

namespace Studio.Platform.Core;

/// <summary>
/// A list of callbacks with add, remove and remove-all. Invoking works on a snapshot (in a pooled array, so
/// invoking every frame makes no garbage), so a listener may add or remove listeners while it runs.
/// </summary>
public sealed class Listeners : ICloneOnCopy
{
    /// <summary>A clone keeps the listeners set on its template.</summary>
    public object CopyFor(CloneMap map) => new Listeners { _items = _items is null ? null : new(_items) };

    // Made on the first add: most objects (and every clone of a template without listeners) never get one.
    private List<Action>? _items;
    public int Count => _items?.Count ?? 0;
    public void Add(Action a) => (_items ??= new()).Add(a);
    public void Remove(Action a) => _items?.Remove(a);
    public void RemoveAll() => _items?.Clear();
    public void Invoke()
    {
        if (_items is null || _items.Count == 0) return;
        int n = _items.Count;
        var snapshot = ArrayPool<Action>.Shared.Rent(n);
        _items.CopyTo(snapshot);
        try { for (int i = 0; i < n; i++) snapshot[i](); }
        finally { ArrayPool<Action>.Shared.Return(snapshot, clearArray: true); }
    }
}

/// <inheritdoc cref="Listeners"/>
public sealed class Listeners<T> : ICloneOnCopy
{
    /// <summary>A clone keeps the listeners set on its template.</summary>
    public object CopyFor(CloneMap map) => new Listeners<T> { _items = _items is null ? null : new(_items) };

    // Made on the first add: most objects (and every clone of a template without listeners) never get one.
    private List<Action<T>>? _items;
    public int Count => _items?.Count ?? 0;
    public void Add(Action<T> a) => (_items ??= new()).Add(a);
    public void Remove(Action<T> a) => _items?.Remove(a);
    public void RemoveAll() => _items?.Clear();
    public void Invoke(T value)
    {
        if (_items is null || _items.Count == 0) return;
        int n = _items.Count;
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(n);
        _items.CopyTo(snapshot);
        try { for (int i = 0; i < n; i++) snapshot[i](value); }
        finally { ArrayPool<Action<T>>.Shared.Return(snapshot, clearArray: true); }
    }
}

/// <inheritdoc cref="Listeners"/>
public sealed class Listeners<T1, T2> : ICloneOnCopy
{
    /// <summary>A clone keeps the listeners set on its template.</summary>
    public object CopyFor(CloneMap map) => new Listeners<T1, T2> { _items = _items is null ? null : new(_items) };

    // Made on the first add: most objects (and every clone of a template without listeners) never get one.
    private List<Action<T1, T2>>? _items;
    public int Count => _items?.Count ?? 0;
    public void Add(Action<T1, T2> a) => (_items ??= new()).Add(a);
    public void Remove(Action<T1, T2> a) => _items?.Remove(a);
    public void RemoveAll() => _items?.Clear();
    public void Invoke(T1 a1, T2 a2)
    {
        if (_items is null || _items.Count == 0) return;
        int n = _items.Count;
        var snapshot = ArrayPool<Action<T1, T2>>.Shared.Rent(n);
        _items.CopyTo(snapshot);
        try { for (int i = 0; i < n; i++) snapshot[i](a1, a2); }
        finally { ArrayPool<Action<T1, T2>>.Shared.Return(snapshot, clearArray: true); }
    }
}

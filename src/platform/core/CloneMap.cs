namespace Studio.Platform.Core;

/// <summary>Maps parts of a cloned template to the matching parts of the copy; valid while the clone is being made.</summary>
public sealed class CloneMap
{
    // Most templates are a handful of parts (an object, its transform, a few components): those are looked
    // up in a short array; a big hierarchy moves to a dictionary.
    private const int ShortLimit = 16;

    private (object From, object To)[] _short = new (object, object)[8];
    private int _count;
    private Dictionary<object, object>? _map;

    // Every part of a template is added once.
    internal void Add(object from, object to)
    {
        if (_map is not null) { _map[from] = to; return; }
        if (_count == ShortLimit)
        {
            _map = new Dictionary<object, object>(2 * ShortLimit, ReferenceEqualityComparer.Instance);
            foreach (var (f, t) in _short) _map[f] = t;
            _map[from] = to;
            return;
        }
        if (_count == _short.Length) Array.Resize(ref _short, ShortLimit);
        _short[_count++] = (from, to);
    }

    /// <summary>Forgets every pair, keeping the room, for the next clone.</summary>
    internal void Clear()
    {
        Array.Clear(_short, 0, _count);
        _count = 0;
        _map = null;
    }

    /// <summary>The copy of a template part, or the part itself when it lies outside the cloned hierarchy.</summary>
    public T Remap<T>(T value) where T : class =>
        value is not null && TryGet(value, out var mapped) ? (T)mapped : value!;

    internal bool TryGet(object from, out object to)
    {
        if (_map is not null) return _map.TryGetValue(from, out to!);
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_short[i].From, from)) { to = _short[i].To; return true; }
        to = null!;
        return false;
    }
}

/// <summary>
/// A field type that copies itself when the component holding it is cloned, instead of being shared
/// (listener lists, per-object state objects).
/// </summary>
public interface ICloneOnCopy
{
    object CopyFor(CloneMap map);
}

/// <summary>Marks a field that a clone leaves at its default value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

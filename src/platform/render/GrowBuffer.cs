namespace Studio.Platform.Render;

/// <summary>
/// A list of unmanaged values over one array that doubles when full, so a mesh that grows a little every
/// frame (a line ring, a trail segment) copies its data only a logarithmic number of times. It can also
/// stand on an array handed in (<see cref="Share"/>), which it copies before its first change, so the
/// owner's array is never written.
/// </summary>
internal sealed class GrowBuffer<T> where T : unmanaged
{
    private T[] _items = Array.Empty<T>();
    /// <summary>True while <see cref="_items"/> is an array handed in by <see cref="Share"/>.</summary>
    private bool _shared;

    public int Count { get; private set; }

    /// <summary>The values, for reading.</summary>
    public ReadOnlySpan<T> Span => _items.AsSpan(0, Count);

    /// <summary>The values, for changing in place.</summary>
    public Span<T> Writable
    {
        get
        {
            Reserve(Count);
            return _items.AsSpan(0, Count);
        }
    }

    public ref T this[int index]
    {
        get
        {
            Reserve(Count);
            return ref _items[index];
        }
    }

    public void Clear() => Count = 0;

    /// <summary>Holds <paramref name="values"/> themselves instead of a copy; the caller must not change them while they are held.</summary>
    public void Share(T[] values)
    {
        _items = values;
        Count = values.Length;
        _shared = true;
    }

    public void Set(ReadOnlySpan<T> values)
    {
        Count = 0;
        Add(values);
    }

    public void Add(ReadOnlySpan<T> values)
    {
        Reserve(Count + values.Length);
        values.CopyTo(_items.AsSpan(Count));
        Count += values.Length;
    }

    public void Add(T value)
    {
        Reserve(Count + 1);
        _items[Count++] = value;
    }

    /// <summary>Grows or shrinks the count; new slots are zero.</summary>
    public void Resize(int count)
    {
        Reserve(count);
        if (count > Count) Array.Clear(_items, Count, count - Count);
        Count = count;
    }

    public T[] ToArray() => Span.ToArray();

    /// <summary>Room for <paramref name="needed"/> values in an array of the buffer's own.</summary>
    private void Reserve(int needed)
    {
        if (needed <= _items.Length && !_shared) return;
        int capacity = needed <= _items.Length ? _items.Length : Math.Max(needed, Math.Max(8, _items.Length * 2));
        var items = new T[capacity];
        _items.AsSpan(0, Count).CopyTo(items);
        _items = items;
        _shared = false;
    }
}

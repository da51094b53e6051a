namespace Studio.Platform.Render;

/// <summary>
/// A list of unmanaged values over one array that doubles when full, so a mesh that grows a little every
/// frame (a line ring, a trail segment) copies its data only a logarithmic number of times.
/// </summary>
internal sealed class GrowBuffer<T> where T : unmanaged
{
    private T[] _items = Array.Empty<T>();

    public int Count { get; private set; }

    public Span<T> Span => _items.AsSpan(0, Count);

    public ref T this[int index] => ref _items[index];

    public void Clear() => Count = 0;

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

    private void Reserve(int needed)
    {
        if (needed <= _items.Length) return;
        int capacity = Math.Max(needed, Math.Max(8, _items.Length * 2));
        Array.Resize(ref _items, capacity);
    }
}

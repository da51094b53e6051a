using Studio.Platform.Core;

namespace Studio.History;

/// <summary>
/// The redo list of a mode whose undo list is its own (the line, stroke and trail lists keep their own
/// rules): the newest undone action on top, at most <see cref="Capacity"/> of them; an action pushed out or
/// cleared is handed to <see cref="Dropped"/> so its owner can let go of it.
/// </summary>
public sealed class RedoStack<T>(int capacity)
{
    private readonly List<T> _items = new();

    public int Capacity { get; } = capacity;
    public int Count => _items.Count;

    public Action<T>? Dropped { get; init; }

    public void Push(T item)
    {
        if (_items.Count >= Capacity)
        {
            Dropped?.Invoke(_items[0]);
            _items.RemoveAt(0);
        }
        _items.Add(item);
    }

    /// <summary>The newest undone action, taken off; false (and the log line <paramref name="emptyLog"/>) when there is none.</summary>
    public bool TryPop(out T item, string emptyLog = "No elements to redo!")
    {
        if (_items.Count == 0)
        {
            Log.Info(emptyLog);
            item = default!;
            return false;
        }
        item = _items[^1];
        _items.RemoveAt(_items.Count - 1);
        return true;
    }

    /// <summary>Leaves out entries that are gone by other means (a clear, a load).</summary>
    public void RemoveAll(Predicate<T> gone) => _items.RemoveAll(gone);

    public void Clear()
    {
        if (Dropped is { } dropped) foreach (var item in _items) dropped(item);
        _items.Clear();
    }
}

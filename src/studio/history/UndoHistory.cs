namespace Studio.History;

/// <summary>
/// A bounded undo list with its redo list, shared by every mode. An entry is whatever the mode needs to take an
/// action back and to do it again; the history only keeps the order. A new action clears the redo list; once
/// the undo list holds <see cref="Capacity"/> entries the oldest one leaves it (its action stays done).
/// </summary>
public sealed class UndoHistory<T>
{
    private readonly List<T> _undo = new();
    private readonly List<T> _redo = new();

    public UndoHistory(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }
    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>The entries that can be undone, oldest first.</summary>
    public IReadOnlyList<T> UndoEntries => _undo;

    /// <summary>Raised with each entry that leaves the history for good (pushed out or cleared), so its owner can let go of it.</summary>
    public event Action<T>? Dropped;

    /// <summary>Records a new action: the redo list is cleared.</summary>
    public void Push(T entry)
    {
        DropAll(_redo);
        if (_undo.Count >= Capacity)
        {
            var oldest = _undo[0];
            _undo.RemoveAt(0);
            Dropped?.Invoke(oldest);
        }
        _undo.Add(entry);
    }

    /// <summary>Moves the newest action to the redo list and hands it back; false when there is none.</summary>
    public bool TryUndo(out T entry)
    {
        if (!TryTake(_undo, out entry)) return false;
        _redo.Add(entry);
        return true;
    }

    /// <summary>Moves the newest undone action back to the undo list and hands it back; false when there is none.</summary>
    public bool TryRedo(out T entry)
    {
        if (!TryTake(_redo, out entry)) return false;
        _undo.Add(entry);
        return true;
    }

    /// <summary>Takes the newest undo entry out without putting it on the redo list (a mode's own removal, e.g. a line that vanished).</summary>
    public bool Remove(T entry) => _undo.Remove(entry) || _redo.Remove(entry);

    /// <summary>Empties both lists (the work they refer to is gone).</summary>
    public void Clear()
    {
        DropAll(_undo);
        DropAll(_redo);
    }

    /// <summary>Empties the redo list only.</summary>
    public void ClearRedo() => DropAll(_redo);

    private static bool TryTake(List<T> list, out T entry)
    {
        if (list.Count == 0)
        {
            entry = default!;
            return false;
        }
        entry = list[^1];
        list.RemoveAt(list.Count - 1);
        return true;
    }

    private void DropAll(List<T> list)
    {
        var gone = list.ToArray();
        list.Clear();
        if (Dropped is { } dropped) foreach (var e in gone) dropped(e);
    }
}

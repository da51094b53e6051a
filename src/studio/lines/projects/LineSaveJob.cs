using Studio.Storage;

namespace Studio.Lines;

/// <summary>
/// Writes a line project off the frame thread: the lines' snapshots become records and one blob, stored into
/// an existing row or a new one. The frame only reads <see cref="Written"/> to show how far it has gone.
/// </summary>
internal sealed class LineSaveJob
{
    private readonly Task<int> _task;
    private volatile int _written;

    public int Total { get; }
    public string Name { get; }

    /// <summary>Lines written into the blob so far.</summary>
    public int Written => _written;
    public bool IsCompleted => _task.IsCompleted;

    /// <summary>Why it failed, once completed; null when it stored everything.</summary>
    public Exception? Error => _task.IsFaulted ? _task.Exception!.InnerException : null;

    /// <summary>The row written (the new one for a create), once completed without error.</summary>
    public int Id => _task.Result;

    public StrokeData[] Records { get; }

    private LineSaveJob(DatabaseManager database, int id, string name, LineSnapshot[] lines, LineSaveJob? after)
    {
        Total = lines.Length;
        Name = name;
        Records = new StrokeData[lines.Length];
        var earlier = after?._task ?? Task.CompletedTask;
        // Writes go one after the other, so an older save never lands over a newer one.
        _task = earlier.ContinueWith(_ =>
        {
            for (int i = 0; i < lines.Length; i++) Records[i] = lines[i].ToRecord();
            var blob = BinarySaveSystem.ToBlob(new ProjectStrokeData(name, Records), n => _written = n);
            if (id == -1) return database.CreateStrokeProject(name, blob);
            database.SaveStrokeProject(id, blob);
            return id;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Stores the lines into row <paramref name="id"/> once <paramref name="after"/> (if any) has ended.</summary>
    public static LineSaveJob Save(DatabaseManager database, int id, string name, LineSnapshot[] lines, LineSaveJob? after) =>
        new(database, id, name, lines, after);

    /// <summary>Stores the lines as a new project (row and content in one write) once <paramref name="after"/> has ended.</summary>
    public static LineSaveJob Create(DatabaseManager database, string name, LineSnapshot[] lines, LineSaveJob? after) =>
        new(database, -1, name, lines, after);

    /// <summary>Waits for the write to end (the scene is closing); false when it is still running after <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout)
    {
        try { return _task.Wait(timeout); }
        catch (AggregateException) { return true; }
    }
}

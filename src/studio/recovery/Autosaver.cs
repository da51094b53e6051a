using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>
/// Keeps a recovery copy of a mode's unsaved work. A few times a second it reads the work's change stamp;
/// a change not yet stored in a project is copied <see cref="Delay"/> seconds later (and again every
/// <see cref="Delay"/> seconds while the work keeps changing), and once more when the mode is left. The copy
/// is taken on the main thread and encoded and written on the recovery worker. Work that is stored, cleared
/// or discarded has its copy deleted.
/// </summary>
public sealed class Autosaver : Behaviour
{
    /// <summary>Seconds from a change to its copy.</summary>
    public static float Delay { get; set; } = 3f;
    public const float PollInterval = 0.25f;

    [NotCloned] public IRecoverableWork? work;
    [NotCloned] public RecoveryStore? store;
    /// <summary>A copy to bring back once the mode has started (chosen in the main menu).</summary>
    [NotCloned] public RecoveryCopy? restore;

    [NotCloned] private long _storedStamp, _copiedStamp;
    [NotCloned] private bool _copyOnDisk, _discarded, _earlierOnDisk;
    [NotCloned] private double _nextPoll, _dueAt = double.MaxValue;
    [NotCloned] private bool _warned, _storedPending;

    /// <summary>The autosaver of the active scene, if it is a mode with one.</summary>
    public static Autosaver? Active => Scenes.Active.FindFirst<Autosaver>() is { } a && a.Exists() ? a : null;

    /// <summary>The work differs from what its project holds (or, without a project, there is work at all).</summary>
    public bool HasUnsavedWork => work is not null && !_discarded && !_storedPending && work.HasWork && work.ChangeStamp != _storedStamp;

    /// <summary>How many copies were handed to the worker (tests and the benchmark watch it).</summary>
    public int CopiesQueued { get; private set; }

    protected override void OnStart()
    {
        if (work is null || store is null) return;
        work.Stored += OnStored;
        _storedStamp = _copiedStamp = work.ChangeStamp;
        // A copy already on disk belongs to a session that ended without saving: it stays offered in the
        // menu, and goes aside (not under) when this visit first copies work of its own.
        _copyOnDisk = false;
        _earlierOnDisk = restore?.Mode != work.Mode && File.Exists(store.PathOf(work.Mode));
        if (restore is not null) StartRoutine(Restoring(restore));
    }

    private IEnumerator<Wait> Restoring(RecoveryCopy copy)
    {
        // The mode's own components start in the first frame; the work goes in after them.
        yield return Wait.NextFrame;
        if (work is null || !work.Restore(copy)) yield break;
        // Recovered work is unsaved work: it keeps its copy until it is stored or discarded.
        _storedStamp = long.MinValue;
        if (copy.Mode != work.Mode)
        {
            // Another mode's copy (shared work opened here): it becomes this mode's copy at once.
            CopyNow(replaces: copy.Mode);
            yield break;
        }
        _copiedStamp = work.ChangeStamp;
        _copyOnDisk = true;
    }

    protected override void OnUpdate()
    {
        if (work is null || store is null) return;
        ReportFailures();
        if (_storedPending) TakeUpStored();
        double now = Time.ElapsedPrecise;
        if (now < _nextPoll || _discarded) return;
        _nextPoll = now + PollInterval;

        long stamp = work.ChangeStamp;
        if (!HasUnsavedWork)
        {
            _dueAt = double.MaxValue;
            if (_copyOnDisk) DeleteCopy();
            _copiedStamp = stamp;
            return;
        }
        if (stamp != _copiedStamp && _dueAt == double.MaxValue) _dueAt = now + Delay;
        if (now >= _dueAt) CopyNow();
    }

    /// <summary>Copies the work now, whatever the delay (the mode is being left, or the app closes).</summary>
    public void CopyNow() => CopyNow(replaces: null);

    private void CopyNow(string? replaces)
    {
        if (work is null || store is null || _discarded) return;
        _dueAt = double.MaxValue;
        _copiedStamp = work.ChangeStamp;
        store.Write(work.Mode, work.Capture(), keepEarlier: _earlierOnDisk, replaces: replaces);
        _earlierOnDisk = false;
        _copyOnDisk = true;
        CopiesQueued++;
    }

    /// <summary>
    /// Copies unsaved work not copied yet. Called while the scene is still whole, before it is left: once its
    /// objects are being destroyed the work reads as empty.
    /// </summary>
    public void CopyIfUnsaved()
    {
        if (HasUnsavedWork && work!.ChangeStamp != _copiedStamp) CopyNow();
    }

    /// <summary>The person chose to drop the work: its copy goes and nothing is copied again.</summary>
    public void Discard()
    {
        _discarded = true;
        DeleteCopy();
    }

    protected override void OnDestroyed()
    {
        if (work is not null) work.Stored -= OnStored;
        if (store is null) return;
        // The scene is being taken apart: its work can no longer be read (see CopyIfUnsaved), but what was
        // asked is on the disk before the next scene (or the end of the program) goes on.
        store.Flush(TimeSpan.FromSeconds(5));
        ReportFailures();
    }

    // Taken up at the next update: a mode may finish its action (and move its stamp) after saying so.
    private void OnStored() => _storedPending = true;

    private void TakeUpStored()
    {
        _storedPending = false;
        _storedStamp = _copiedStamp = work!.ChangeStamp;
        _discarded = false;
        _dueAt = double.MaxValue;
        if (_copyOnDisk) DeleteCopy();
    }

    private void DeleteCopy()
    {
        if (work is null || store is null) return;
        store.Delete(work.Mode);
        _copyOnDisk = false;
    }

    private void ReportFailures()
    {
        foreach (var failure in store!.TakeFailures())
        {
            Log.Error(failure);
            if (_warned) continue;
            // Once per mode visit: a full disk would otherwise say it every few seconds.
            _warned = true;
            RecoveryNotice.Show("No se pudo guardar la copia de recuperación (¿disco lleno o sin permiso?). Guarda tu trabajo en un proyecto.", error: true);
        }
    }
}

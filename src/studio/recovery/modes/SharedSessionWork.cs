using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>
/// What the two shared modes keep: what this device sees of the shared scene, read at most once a frame and
/// only while the device is in the session. Out of it (not in yet, or dropped: a lost host, a leave) its
/// copies of the shared objects are gone or going; that is no change of the work and must not read as the
/// work cleared (which would delete the copy), so what was last seen in the session stays the work. The
/// session cannot be joined again from a copy: it opens in a single-device mode (see
/// <see cref="RecoverableModes"/>), never back here, and nothing is asked on leaving.
/// </summary>
public abstract class SharedSessionWork<T>(string mode) : IRecoverableWork
{
    private int _readAt = -1;
    private long _stamp;
    private T[] _seen = [];

    public string Mode => mode;

    public long ChangeStamp
    {
        get
        {
            Read();
            return _stamp;
        }
    }

    public bool HasWork
    {
        get
        {
            Read();
            return _seen.Length > 0;
        }
    }

    public SaveKind SaveKind => SaveKind.Unasked;
    public bool IsSaving => false;

    public abstract event Action? Stored;

    /// <summary>Whether this device is in the session now, so what it shows is the session's.</summary>
    protected abstract bool InSession { get; }

    /// <summary>What the device shows now, and a stamp that changes when it does.</summary>
    protected abstract (T[] Seen, long Stamp) Look();

    /// <summary>The copy of what was seen (on the recovery worker: it reads only <paramref name="seen"/>).</summary>
    protected abstract RecoveryCopy CopyOf(T[] seen, DateTime at);

    private void Read()
    {
        if (_readAt == Time.FrameCount || !InSession) return;
        _readAt = Time.FrameCount;
        (_seen, _stamp) = Look();
    }

    public Func<RecoveryCopy> Capture()
    {
        Read();
        var seen = _seen;
        var at = DateTime.UtcNow;
        return () => CopyOf(seen, at);
    }

    public bool Restore(RecoveryCopy copy) => false;

    public bool StartSave() => false;
}

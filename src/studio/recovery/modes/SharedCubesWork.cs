using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.SharedVoxels;
using Studio.Storage;

namespace Studio.Recovery;

/// <summary>
/// The shared cubes as this device sees them (place in the workspace, colour, kind), kept as a cube project's
/// blob. The session cannot be joined again from a copy, so a recovered copy opens in free building as
/// unsaved cubes (see <see cref="RecoverableModes"/>).
/// </summary>
public sealed class SharedCubesWork(MPUserInterface ui, string mode) : IRecoverableWork
{
    private int _readAt = -1;
    private long _stamp;
    private (Vector3 Position, Color Colour, int Kind)[] _seen = [];

    public string Mode => mode;

    // Read once a frame at most: the stamp walks the shared cubes.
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

    public event Action? Stored
    {
        add => ui.WorkStored += value;
        remove => ui.WorkStored -= value;
    }

    private SessionManager? Manager => ui.myPlayer?.Identity.Manager ?? ui.network;

    // Out of the session (not in yet, or dropped: a lost host, a leave) this device's copies of the shared
    // cubes are gone or going. That is no change of the work: it must not read as cubes cleared, which would
    // delete the copy, so what was last seen in the session stays the work.
    private bool InSession => ui.myPlayer.Exists() && !ui.myPlayer!.SceneObject.IsMarkedForDestroy && Manager is { client: not null };

    private void Read()
    {
        if (_readAt == Time.FrameCount || !InSession) return;
        _readAt = Time.FrameCount;
        var cubes = SharedSession.CubesOf(Manager);
        var seen = new (Vector3, Color, int)[cubes.Count];
        long stamp = 17;
        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            seen[i] = (cube.Transform.LocalPosition, MPCubeHandler.ColourOf(cube.SceneObject), cube.currentType);
            stamp = stamp * 31 + cube.SceneObject.GetHashCode() * 7L + seen[i].GetHashCode();
        }
        _seen = seen;
        _stamp = stamp;
    }

    public Func<RecoveryCopy> Capture()
    {
        Read();
        var seen = _seen;
        var at = DateTime.UtcNow;
        return () =>
        {
            var records = seen.Select(c => (CubeData?)new CubeData(c.Position, c.Colour, c.Kind)).ToArray();
            // No project goes with it: the shared project is the host's, and the cubes open as unsaved work.
            var payload = BinarySaveSystem.ToBlob(new ProjectData("", records));
            return new RecoveryCopy(mode, at, -1, "", ThumbnailPainter.Paint(seen.Select(c => c.Position).ToArray(), seen.Select(c => c.Colour).ToArray(), 1f), payload);
        };
    }

    // A copy of shared cubes opens in free building, never back into a session.
    public bool Restore(RecoveryCopy copy) => false;

    public bool StartSave() => false;
}

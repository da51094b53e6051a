using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.SharedVoxels;
using Studio.Storage;

namespace Studio.Recovery;

/// <summary>
/// The shared cubes as this device sees them (place in the workspace, colour, kind), kept as a cube project's
/// blob; a recovered copy opens in free building as unsaved cubes.
/// </summary>
public sealed class SharedCubesWork(MPUserInterface ui, string mode) : SharedSessionWork<(Vector3 Position, Color Colour, int Kind)>(mode)
{
    public override event Action? Stored
    {
        add => ui.WorkStored += value;
        remove => ui.WorkStored -= value;
    }

    private SessionManager? Manager => ui.myPlayer?.Identity.Manager ?? ui.network;

    protected override bool InSession => ui.myPlayer.Exists() && !ui.myPlayer!.SceneObject.IsMarkedForDestroy && Manager is { client: not null };

    protected override ((Vector3 Position, Color Colour, int Kind)[] Seen, long Stamp) Look()
    {
        var cubes = SharedSession.CubesOf(Manager);
        var seen = new (Vector3, Color, int)[cubes.Count];
        long stamp = 17;
        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            seen[i] = (cube.Transform.LocalPosition, MPCubeHandler.ColourOf(cube.SceneObject), cube.currentType);
            stamp = stamp * 31 + cube.SceneObject.GetHashCode() * 7L + seen[i].GetHashCode();
        }
        return (seen, stamp);
    }

    protected override RecoveryCopy CopyOf((Vector3 Position, Color Colour, int Kind)[] seen, DateTime at)
    {
        var records = seen.Select(c => (CubeData?)new CubeData(c.Position, c.Colour, c.Kind)).ToArray();
        // No project goes with it: the shared project is the host's, and the cubes open as unsaved work.
        var payload = BinarySaveSystem.ToBlob(new ProjectData("", records));
        return new RecoveryCopy(Mode, at, -1, "", ThumbnailPainter.Paint(seen.Select(c => c.Position).ToArray(), seen.Select(c => c.Colour).ToArray(), 1f), payload);
    }
}

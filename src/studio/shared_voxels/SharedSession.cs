using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.SharedVoxels;

/// <summary>
/// Finds what belongs to one device of a session. On a phone there is one of each per program; tests run a
/// host and clients side by side in one program, so every lookup starts from the peer a copy lives on.
/// </summary>
public static class SharedSession
{
    /// <summary>The session counters this peer holds: its own copy of the shared object, else the class-wide one.</summary>
    public static MPGameManager? GameOf(NetBehaviour b)
    {
        var manager = b.Identity.Manager;
        if (manager is LobbyManager { game: { } g } && g.Exists()) return g;
        var objects = manager?.server is { Active: true } s ? s.Objects : manager?.client?.Objects;
        if (objects is not null)
            foreach (var id in objects)
                if (id.Exists() && id.SceneObject.GetComponent<MPGameManager>() is { } found) return found;
        return MPGameManager.s_instance.Exists() ? MPGameManager.s_instance : null;
    }

    /// <summary>The live shared cubes this peer holds (its copies, not another peer's in the same program).</summary>
    public static List<MPCubeObject> CubesOf(SessionManager? manager)
    {
        var all = Scenes.Active.FindAll<MPCubeObject>();
        all.RemoveAll(c => c.SceneObject.GetComponent<NetObject>() is not { NetId: not 0 } id
                           || (manager is not null && id.Manager != manager));
        return all;
    }
}

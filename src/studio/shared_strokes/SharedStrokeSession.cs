using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.SharedStrokes;

/// <summary>
/// Finds what belongs to one device of a stroke session. On a phone there is one of each per program; tests
/// run a host and clients side by side in one program, so every lookup starts from the peer a copy lives on.
/// </summary>
public static class SharedStrokeSession
{
    /// <summary>The session counters this peer holds: its own copy of the shared object, else the class-wide one.</summary>
    public static MPGameManager? GameOf(NetBehaviour b)
    {
        var manager = b.Identity.Manager;
        if (manager is LobbyManager { game: { } g } && g.Exists()) return g;
        foreach (var id in ObjectsOf(manager))
            if (id.Exists() && id.SceneObject.GetComponent<MPGameManager>() is { } found) return found;
        return MPGameManager.s_instance.Exists() ? MPGameManager.s_instance : null;
    }

    /// <summary>The spawned strokes this peer holds, whoever drew them; those being removed are left out.</summary>
    public static List<MPLineCreator> StrokesOf(SessionManager? manager)
    {
        var all = Scenes.Active.FindAll<MPLineCreator>(includeInactive: true);
        all.RemoveAll(s => s.SceneObject.IsMarkedForDestroy || s.SceneObject.GetComponent<NetObject>() is not { NetId: not 0 } id
                           || (manager is not null && id.Manager != manager));
        return all;
    }

    /// <summary>Strokes still held by this peer, including those removed this frame (they go at its end).</summary>
    public static bool AnyStrokeLeft(SessionManager? manager) =>
        Scenes.Active.FindAll<MPLineCreator>(includeInactive: true).Any(s =>
            s.SceneObject.GetComponent<NetObject>() is { NetId: not 0 } id && (manager is null || id.Manager == manager));

    /// <summary>On the host: the connection a command on <paramref name="b"/> came from (its authority, else its player owner).</summary>
    public static NetConnection? SenderOf(NetBehaviour b) => b.Identity.AuthorityOwner ?? b.Identity.ConnectionToOwner;

    private static IEnumerable<NetObject> ObjectsOf(SessionManager? manager) =>
        manager?.server is { Active: true } s ? s.Objects : manager?.client?.Objects ?? [];

    /// <summary>Copies of a template are made inactive, like it; each networked copy wakes itself once spawned.</summary>
    internal static void Wake(NetBehaviour b)
    {
        if (!b.SceneObject.ActiveSelf) b.SceneObject.SetActive(true);
    }
}

using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.SharedStrokes;

/// <summary>
/// A participant's player object in a stroke session. On the host it spawns the participant's stroke
/// handler with that participant's authority; while a stroke is being created it carries the ids between
/// the host and the drawing device, and it is the host's instrument for granting the drawing device
/// authority over the stroke that device asked for (and no other).
/// </summary>
public sealed class MPPlayerConnection : NetBehaviour
{
    /// <summary>The player template, carrying an <see cref="MPStrokeHandler"/>.</summary>
    public SceneObject? playerTemplate;
    /// <summary>The handler spawned for this connection (set on the host).</summary>
    public SceneObject? myPlayer;

    private static readonly RemoteCall<MPPlayerConnection, uint, uint> s_TargetSetStrokeValuesOnClient =
        RemoteCall.TargetCall<MPPlayerConnection, uint, uint>("TargetSetStrokeValuesOnClient", static (c, h, s) => c.SetStrokeValuesHere(h, s));
    private static readonly RemoteCall<MPPlayerConnection, uint, uint, uint> s_CmdAssignAuthority =
        RemoteCall.Command<MPPlayerConnection, uint, uint, uint>("CmdAssignAuthority", static (c, conn, h, s) => c.AssignAuthorityOnServer(conn, h, s));
    private static readonly RemoteCall<MPPlayerConnection, uint, uint> s_TargetUpdateStroke =
        RemoteCall.TargetCall<MPPlayerConnection, uint, uint>("TargetUpdateStroke", static (c, h, s) => c.UpdateStrokeHere(h, s));

    public void TargetSetStrokeValuesOnClient(NetConnection target, uint nIdHandler, uint nIdStroke) =>
        s_TargetSetStrokeValuesOnClient.SendTo(this, target, nIdHandler, nIdStroke);
    public void CmdAssignAuthority(uint nIdConn, uint nIdHandler, uint nIdStroke) => s_CmdAssignAuthority.Send(this, nIdConn, nIdHandler, nIdStroke);
    public void TargetUpdateStroke(NetConnection target, uint nIdHandler, uint nIdStroke) =>
        s_TargetUpdateStroke.SendTo(this, target, nIdHandler, nIdStroke);

    public override void OnSpawnedOnHost()
    {
        SharedStrokeSession.Wake(this);
        StartRoutine(SpawningHandler());
    }

    public override void OnSpawnedOnClient() => SharedStrokeSession.Wake(this);

    /// <summary>Spawns this participant's handler once its connection is ready, one end of frame later.</summary>
    private IEnumerator<Wait> SpawningHandler()
    {
        var conn = ConnectionToOwner;
        while (conn is null || !conn.IsReady)
        {
            yield return Wait.NextFrame;
            conn ??= ConnectionToOwner;
        }
        yield return Wait.EndOfFrame;
        if (playerTemplate is null || Identity.Manager?.server is not { Active: true } server)
        {
            Log.Error("No stroke handler spawned: no player template or no running host");
            yield break;
        }
        var clone = SceneObject.Clone(playerTemplate, active: false);
        if (!server.SpawnWithAuthority(clone, conn))
        {
            clone.Destroy();
            yield break;
        }
        myPlayer = clone;
        clone.GetComponent<MPStrokeHandler>()?.CmdSetPlayerConn(SceneObject, clone.GetComponent<NetObject>()!.NetId);
    }

    /// <summary>Host: tells the device that owns connection object <paramref name="nIdConn"/> which stroke is its own.</summary>
    public void SetStrokeValues(uint nIdConn, uint nIdHandler, uint nIdStroke)
    {
        if (!IsServer) return;
        var owner = FindLocalIdentity(nIdConn)?.ConnectionToOwner;
        if (owner is null || FindLocalObject(nIdStroke) is null || FindLocalObject(nIdHandler) is null)
        {
            Log.Warning($"Stroke {nIdStroke} of handler {nIdHandler} has no device to go to (connection object {nIdConn})");
            return;
        }
        TargetSetStrokeValuesOnClient(owner, nIdHandler, nIdStroke);
    }

    private void SetStrokeValuesHere(uint nIdHandler, uint nIdStroke)
    {
        if (FindLocalObject(nIdStroke) is null) return;
        FindLocalObject(nIdHandler)?.GetComponent<MPStrokeHandler>()?.SetStrokeValuesOnClient(nIdHandler, nIdStroke);
    }

    /// <summary>
    /// Host: grants the sender authority over the stroke, provided the request comes through the sender's own
    /// connection object, names the sender's own handler, and the stroke is one that handler asked for and
    /// nobody holds yet.
    /// </summary>
    private void AssignAuthorityOnServer(uint nIdConn, uint nIdHandler, uint nIdStroke)
    {
        var sender = ConnectionToOwner;
        var handler = FindLocalIdentity(nIdHandler);
        var stroke = FindLocalIdentity(nIdStroke);
        var line = stroke?.SceneObject.GetComponent<MPLineCreator>();
        string? refused =
            sender is null ? "this connection object has no owner"
            : nIdConn != NetId ? $"it names connection object {nIdConn}, not the sender's own"
            : handler?.SceneObject.GetComponent<MPStrokeHandler>() is null || handler.AuthorityOwner != sender ? $"handler {nIdHandler} is not the sender's"
            : line is null ? $"{nIdStroke} is not a stroke"
            : line.owner != handler.SceneObject ? $"stroke {nIdStroke} was not asked for by handler {nIdHandler}"
            : stroke!.AuthorityOwner is { } holder && holder != sender ? $"stroke {nIdStroke} is held by {holder}"
            : null;
        if (refused is not null)
        {
            Log.Warning($"CmdAssignAuthority from {sender?.ToString() ?? "nobody"} refused: {refused}");
            return;
        }
        Log.Info($"Stroke {nIdStroke} authority on the host: {stroke!.HasAuthority}; granting it to {sender}");
        stroke.GrantAuthority(sender!);
        Log.Info($"Stroke {nIdStroke} authority on the host: {stroke.HasAuthority}");
        TargetUpdateStroke(sender!, nIdHandler, nIdStroke);
    }

    private void UpdateStrokeHere(uint nIdHandler, uint nIdStroke)
    {
        Log.Info($"Stroke {nIdStroke} granted to handler {nIdHandler}");
        var stroke = FindLocalObject(nIdStroke);
        if (FindLocalObject(nIdHandler)?.GetComponent<MPStrokeHandler>() is { } handler && stroke is not null)
            handler.CmdUpdateStroke(nIdStroke);
    }
}

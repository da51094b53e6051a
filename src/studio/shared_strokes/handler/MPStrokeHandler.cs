using System.Numerics;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.SharedStrokes;

/// <summary>
/// A participant's drawing hand in a shared stroke session, spawned by the host with that participant's
/// authority. On its own device it turns background presses into stroke requests, makes the current stroke
/// sample while the press lasts, keeps or removes it on release and undoes the participant's last
/// <see cref="MaxUndo"/> strokes. The host alone creates and removes strokes; it checks that every request
/// names the sender's own handler and connection object. The load prompt's messages and the building of
/// stored strokes are in the other half of this class.
/// </summary>
public sealed partial class MPStrokeHandler : NetBehaviour
{
    public const int MaxUndo = 12;
    public const string ContainerTag = "Container";

    /// <summary>The stroke this player is drawing; set on the owning device only.</summary>
    public MPLineCreator? currentStroke;
    /// <summary>Cloned by the host for every stroke (its own copy's value counts).</summary>
    public SceneObject? strokeTemplate;
    public Transform? startPoint;
    public Transform? currentPoint;
    public UISlider? sizeSlider;
    public SceneObject? container;
    public MPStrokesController? controller;
    public MPPlayerConnection? myPlayerConn;
    /// <summary>Network ids of this player's kept strokes, oldest first.</summary>
    public List<uint> strokeContainer = new();
    public int maxToErase = MaxUndo;

    private static readonly RemoteCall<MPStrokeHandler, uint, uint, Color> s_CmdSpawnStrokeOnServer =
        RemoteCall.Command<MPStrokeHandler, uint, uint, Color>("CmdSpawnStrokeOnServer", static (h, hid, cid, c) => h.SpawnStrokeOnServer(hid, cid, c));
    private static readonly RemoteCall<MPStrokeHandler, uint, Color> s_RpcChangeColor =
        RemoteCall.ClientCall<MPStrokeHandler, uint, Color>("RpcChangeColor", static (h, id, c) => h.ChangeColorHere(id, c));
    private static readonly RemoteCall<MPStrokeHandler, uint> s_CmdUpdateStroke =
        RemoteCall.Command<MPStrokeHandler, uint>("CmdUpdateStroke", static (h, id) => h.UpdateStrokeOnServer(id));
    private static readonly RemoteCall<MPStrokeHandler, uint> s_RpcUpdateStroke =
        RemoteCall.ClientCall<MPStrokeHandler, uint>("RpcUpdateStroke", static (h, id) => { if (h.FindLocalObject(id) is not null) Log.Debug("SPAWN ENDED!"); });
    private static readonly RemoteCall<MPStrokeHandler, uint> s_CmdRemoveStroke =
        RemoteCall.Command<MPStrokeHandler, uint>("CmdRemoveStroke", static (h, id) => h.RemoveStrokeOnServer(id));
    private static readonly RemoteCall<MPStrokeHandler, SceneObject?, uint> s_CmdSetPlayerConn =
        RemoteCall.Command<MPStrokeHandler, SceneObject?, uint>("CmdSetPlayerConn", static (h, c, id) => h.SetPlayerConnOnServer(c, id));
    private static readonly RemoteCall<MPStrokeHandler, SceneObject?, SceneObject?> s_RpcSetPlayerConn =
        RemoteCall.ClientCall<MPStrokeHandler, SceneObject?, SceneObject?>("RpcSetPlayerConn", static (h, c, go) => SetPlayerConnHere(c, go));

    public void CmdSpawnStrokeOnServer(uint nIdHandler, uint nIdConnection, Color curColor) => s_CmdSpawnStrokeOnServer.Send(this, nIdHandler, nIdConnection, curColor);
    public void RpcChangeColor(uint nIdStroke, Color curColor) => s_RpcChangeColor.Send(this, nIdStroke, curColor);
    public void CmdUpdateStroke(uint nIdStroke) => s_CmdUpdateStroke.Send(this, nIdStroke);
    public void RpcUpdateStroke(uint nIdStroke) => s_RpcUpdateStroke.Send(this, nIdStroke);
    public void CmdRemoveStroke(uint nIdStroke) => s_CmdRemoveStroke.Send(this, nIdStroke);
    public void CmdSetPlayerConn(SceneObject pConn, uint nID) => s_CmdSetPlayerConn.Send(this, pConn, nID);
    public void RpcSetPlayerConn(SceneObject pConn, SceneObject go) => s_RpcSetPlayerConn.Send(this, pConn, go);

    protected override void OnCreated() => strokeContainer = new List<uint>();

    public override void OnSpawnedOnHost() => SharedStrokeSession.Wake(this);
    public override void OnSpawnedOnClient() => SharedStrokeSession.Wake(this);

    // ---- start-up on the owning device ----

    public override void OnAuthorityGained()
    {
        StartRoutine(FindingController());
        if (HasAuthority) StartRoutine(FindingComponents());
    }

    private IEnumerator<Wait> FindingController()
    {
        MPStrokesController? mine;
        while ((mine = MPStrokesController.For(Identity.Manager)) is null)
        {
            controller = Scenes.Active.FindFirst<MPStrokesController>();
            yield return Wait.NextFrame;
        }
        controller = mine;
        mine.myHandler = this;
    }

    private IEnumerator<Wait> FindingComponents()
    {
        while (!container.Exists())
        {
            container = Scenes.Active.FindByTag(ContainerTag);
            if (container is null) yield return Wait.NextFrame;
        }
        while (controller is null) yield return Wait.NextFrame;
        var parts = controller.strokeComponents;
        if (parts.Length >= 4)
        {
            startPoint = parts[0]?.Transform;
            currentPoint = parts[1]?.Transform;
            strokeTemplate = parts[2] ?? strokeTemplate;
            sizeSlider = parts[3]?.GetComponent<UISlider>() ?? parts[3]?.GetComponentInChildren<UISlider>();
        }
        startPoint?.SetParent(null, keepWorldPose: true);
        controller.undoButton?.OnClick.Add(UndoStroke);
        yield return Wait.EndOfFrame;
    }

    protected override void OnDestroyed()
    {
        if (controller is not null && controller.myHandler == this) controller.myHandler = null;
        controller?.undoButton?.OnClick.Remove(UndoStroke);
    }

    // ---- drawing, on the owning device ----

    protected override void OnUpdate()
    {
        if (!HasAuthority || controller is null) return;
        if (currentPoint.Exists() && sizeSlider is not null)
        {
            float s = sizeSlider.Value;
            currentPoint!.LocalScale = new Vector3(s, s, s);
        }
        if (controller.controllerState == StrokeControllerState.CLICKING && currentStroke.Exists())
            currentStroke!.CreateLineObject();
    }

    /// <summary>The background was pressed: asks the host for a new stroke in the current colour.</summary>
    public void CreateNewStroke()
    {
        if (!HasAuthority) return;
        var conn = ConnectionObject();
        if (conn is null)
        {
            Log.Warning("No stroke requested: this player's connection object is not known yet");
            return;
        }
        // This press starts a new stroke: a release before it is bound must not act on the previous one.
        currentStroke = null;
        Log.Info($"Cursor scale {currentPoint?.LocalScale ?? Vector3.Zero}");
        CmdSpawnStrokeOnServer(NetId, conn.NetId, MyColorPicker.currentColor);
    }

    /// <summary>The background was released: a stroke without a second ring goes, any other joins the undo list.</summary>
    public void DeleteStroke()
    {
        if (!HasAuthority || !currentStroke.Exists()) return;
        var stroke = currentStroke!;
        stroke.SendUnsentMesh();
        Log.Info($"Released stroke {stroke.NetId} ({stroke.RingCount} rings)");
        if (stroke.noChanges)
        {
            CmdRemoveStroke(stroke.NetId);
            return;
        }
        AddToUndoList(stroke.NetId);
        currentStroke = null;
    }

    public void AddToUndoList(uint nIdStroke)
    {
        Log.Info("ADD");
        PushUndo(nIdStroke);
        ForgetRedo();
    }

    /// <summary>Removes this player's newest kept stroke everywhere; strokes already gone (cleared, loaded over) are skipped.</summary>
    public void UndoStroke()
    {
        Log.Info("UNDO");
        if (!HasAuthority) return;
        strokeContainer.RemoveAll(id => FindLocalObject(id) is not { IsMarkedForDestroy: false });
        if (strokeContainer.Count == 0)
        {
            Log.Info("There aren't elements to undo");
            return;
        }
        uint newest = strokeContainer[^1];
        strokeContainer.RemoveAt(strokeContainer.Count - 1);
        KeepForRedo(newest);
        CmdRemoveStroke(newest);
    }

    /// <summary>Asks the host to remove one stroke (any participant's: clearing and loading remove them all).</summary>
    public void MPDeleteStroke(MPLineCreator stroke)
    {
        if (HasAuthority && stroke.NetId != 0) CmdRemoveStroke(stroke.NetId);
    }

    /// <summary>The host's answer to this device's request: binds the stroke and asks for authority over it.</summary>
    public void SetStrokeValuesOnClient(uint nIdHandler, uint nIdStroke)
    {
        if (!HasAuthority) return;
        Log.Info($"Binding stroke {nIdStroke} to handler {nIdHandler}");
        if (nIdHandler != NetId || FindLocalObject(nIdStroke)?.GetComponent<MPLineCreator>() is not { } stroke) return;
        currentStroke = stroke;
        stroke.owner = SceneObject;
        stroke.lastTransformPoint = startPoint;
        stroke.SetDefaultValues();
        var conn = ConnectionObject();
        conn?.CmdAssignAuthority(conn.NetId, nIdHandler, nIdStroke);
    }

    /// <summary>This player's connection object: as the host set it, else this device's own player that carries one.</summary>
    private MPPlayerConnection? ConnectionObject()
    {
        if (myPlayerConn.Exists()) return myPlayerConn;
        var players = Identity.Manager?.client?.LocalPlayers ?? [];
        return myPlayerConn = players.Select(p => p.SceneObject.GetComponent<MPPlayerConnection>()).FirstOrDefault(c => c is not null);
    }

    // ---- the host ----

    /// <summary>True when a request names this handler and the sender's own connection object.</summary>
    private static readonly RemoteCall<MPStrokeHandler, string> s_TargetNotice =
        RemoteCall.TargetCall<MPStrokeHandler, string>("TargetNotice", static (h, text) => MPStrokesController.For(h.Identity.Manager)?.Notice(text));

    /// <summary>Host: the sender is within its pace (when <paramref name="rate"/>) and the session has room; the sender hears once when not.</summary>
    private bool WithinLimits(string command, bool rate)
    {
        bool tell = false;
        if (rate && !Studio.Lan.SessionLimits.Allow(this, command, StrokeMeshLimits.CommandsPerSecond, out tell))
        {
            if (tell) Tell(Studio.Lan.SessionLimits.TooFastText);
            return false;
        }
        if (Studio.Lan.SessionLimits.RoomForOneMore(this, command)) return true;
        Tell(Studio.Lan.SessionLimits.FullText);
        return false;
    }

    private void Tell(string text)
    {
        if (Studio.Lan.MPGameManager.SenderOf(this) is { } who) s_TargetNotice.SendTo(this, who, text);
    }

    private bool IsSendersOwn(uint nIdHandler, uint nIdConnection, string call, out MPPlayerConnection? conn)
    {
        conn = FindLocalObject(nIdConnection)?.GetComponent<MPPlayerConnection>();
        var sender = SharedStrokeSession.SenderOf(this);
        if (nIdHandler == NetId && conn is not null && sender is not null && conn.ConnectionToOwner == sender) return true;
        Log.Warning($"{call} from {sender?.ToString() ?? "nobody"} names handler {nIdHandler} and connection {nIdConnection}, not its own; dropped");
        return false;
    }

    private void SpawnStrokeOnServer(uint nIdHandler, uint nIdConnection, Color curColor)
    {
        if (!IsSendersOwn(nIdHandler, nIdConnection, "CmdSpawnStrokeOnServer", out var conn)) return;
        if (!WithinLimits("CmdSpawnStrokeOnServer", rate: true)) return;
        if (SpawnStroke(curColor) is not { } stroke) return;
        conn!.SetStrokeValues(nIdConnection, NetId, stroke.NetId);
        RpcChangeColor(stroke.NetId, stroke.lineColor);
    }

    /// <summary>Clones the stroke template, spawns it on every device without client authority and colours it here.</summary>
    private MPLineCreator? SpawnStroke(Color color)
    {
        if (strokeTemplate is null || Identity.Manager?.server is not { Active: true } server)
        {
            Log.Error("Cannot create a stroke: no stroke template or no running host");
            return null;
        }
        var clone = SceneObject.Clone(strokeTemplate, active: false);
        var stroke = clone.GetComponent<MPLineCreator>();
        if (stroke is null || !server.Spawn(clone))
        {
            Log.Error($"The stroke template '{strokeTemplate.Name}' cannot be spawned");
            clone.Destroy();
            return null;
        }
        stroke.owner = SceneObject;
        Colour(stroke, color);
        return stroke;
    }

    private static void Colour(MPLineCreator stroke, Color color)
    {
        if (stroke.renderer is { } r)
        {
            r.Material.Color = color;
            stroke.lineColor = r.Material.Color;
        }
        else stroke.lineColor = color;
    }

    private void ChangeColorHere(uint nIdStroke, Color curColor)
    {
        if (FindLocalObject(nIdStroke)?.GetComponent<MPLineCreator>() is { } stroke) Colour(stroke, curColor);
    }

    private void UpdateStrokeOnServer(uint nIdStroke)
    {
        // The host's own canvas: this copy of another player's handler has no controller of its own.
        HostController?.SetLog("Stroke: " + nIdStroke);
        RpcUpdateStroke(nIdStroke);
    }

    private MPStrokesController? HostController => MPStrokesController.For(Identity.Manager);

    private void RemoveStrokeOnServer(uint nIdStroke)
    {
        // Any participant may remove any stroke (clear and load need it), but nothing else: not a handler, not the counters.
        var target = FindLocalObject(nIdStroke);
        if (target?.GetComponent<MPLineCreator>() is null)
        {
            Log.Warning($"CmdRemoveStroke names {nIdStroke}, which is not a stroke; dropped");
            return;
        }
        Identity.Manager?.server?.Destroy(target);
    }

    private void SetPlayerConnOnServer(SceneObject? pConn, uint nID)
    {
        var conn = pConn?.GetComponent<MPPlayerConnection>();
        var sender = SharedStrokeSession.SenderOf(this);
        if (nID != NetId || conn is null || sender is null || conn.ConnectionToOwner != sender)
        {
            Log.Warning($"CmdSetPlayerConn names player {nID} and '{pConn?.Name ?? "none"}', not the sender's own; dropped");
            return;
        }
        myPlayerConn = conn;
        RpcSetPlayerConn(pConn!, SceneObject);
    }

    private static void SetPlayerConnHere(SceneObject? pConn, SceneObject? go)
    {
        if (go?.GetComponent<MPStrokeHandler>() is { } handler && pConn?.GetComponent<MPPlayerConnection>() is { } conn)
            handler.myPlayerConn = conn;
    }
}

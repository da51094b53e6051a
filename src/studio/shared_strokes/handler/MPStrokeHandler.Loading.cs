using System.Numerics;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Storage;

namespace Studio.SharedStrokes;

// The shared load: ready reports, the prompt every device answers, the votes on the session counters, and
// the stored strokes the loader sends one at a time for the host to build for everybody.
public sealed partial class MPStrokeHandler
{
    private static readonly RemoteCall<MPStrokeHandler, uint, uint, Color, Vector3[], int[]> s_CmdMPLoadStroke =
        RemoteCall.Command<MPStrokeHandler, uint, uint, Color, Vector3[], int[]>("CmdMPLoadStroke", static (h, hid, cid, c, v, t) => h.LoadStrokeOnServer(hid, cid, c, v, t));
    private static readonly RemoteCall<MPStrokeHandler> s_CmdClientReady =
        RemoteCall.Command<MPStrokeHandler>("CmdClientReady", static h => h.Vote((g, _, who) => g.ReportReady(who)));
    private static readonly RemoteCall<MPStrokeHandler> s_CmdOpenPanel =
        RemoteCall.Command<MPStrokeHandler>("CmdOpenPanel", static h => h.Vote((g, vote, who) =>
        {
            // One prompt at a time, and only once everybody present is ready, as the proposer's screen checks.
            if (!g.AllReady) { DropLog.Warning("load proposal before ready", $"A load proposal from {who} before everyone is ready; refused"); return; }
            if (!vote.Start(g, who, g.Present)) { DropLog.Warning("load proposal during a round", $"A load proposal from {who} while another waits for its answers; refused"); return; }
            h.RpcOpenPanel();
        }));
    private static readonly RemoteCall<MPStrokeHandler> s_RpcOpenPanel =
        RemoteCall.ClientCall<MPStrokeHandler>("RpcOpenPanel", static h => MPStrokesController.For(h.Identity.Manager)?.ShowLoadPrompt());
    private static readonly RemoteCall<MPStrokeHandler> s_CmdAcceptLoadProject =
        RemoteCall.Command<MPStrokeHandler>("CmdAcceptLoadProject", static h => h.Vote((g, vote, who) => vote.Accept(g, who)));
    private static readonly RemoteCall<MPStrokeHandler> s_CmdDeclineLoadProject =
        RemoteCall.Command<MPStrokeHandler>("CmdDeclineLoadProject", static h => h.Vote((g, vote, who) =>
        {
            if (vote.Decline(g, who)) h.RpcClosePanel();
        }));
    private static readonly RemoteCall<MPStrokeHandler> s_CmdClosePanel =
        RemoteCall.Command<MPStrokeHandler>("CmdClosePanel", static h => h.Vote((_, vote, who) =>
        {
            if (who == vote.Proposer) h.RpcClosePanel();
        }));
    private static readonly RemoteCall<MPStrokeHandler> s_RpcClosePanel =
        RemoteCall.ClientCall<MPStrokeHandler>("RpcClosePanel", static h =>
        {
            Log.Info("CLOSE PANEL");
            MPStrokesController.For(h.Identity.Manager)?.HideLoadPanel();
        });
    private static readonly RemoteCall<MPStrokeHandler> s_CmdResetAuxiliarValue =
        RemoteCall.Command<MPStrokeHandler>("CmdResetAuxiliarValue", static h => h.Vote((g, vote, who) => vote.Reset(g, who)));

    // A round whose proposer left closes the prompt on this device.
    static MPStrokeHandler() => MPGameManager.LoadRoundAbandoned += game =>
        MPStrokesController.For(game.Identity.Manager)?.HideLoadPanel();

    public void CmdMPLoadStroke(uint nIdHandler, uint nIdConnection, Color color, Vector3[] vertices, int[] triangles) =>
        s_CmdMPLoadStroke.Send(this, nIdHandler, nIdConnection, color, vertices, triangles);
    public void CmdClientReady() => s_CmdClientReady.Send(this);
    public void CmdOpenPanel() => s_CmdOpenPanel.Send(this);
    public void RpcOpenPanel() => s_RpcOpenPanel.Send(this);
    public void CmdAcceptLoadProject() => s_CmdAcceptLoadProject.Send(this);
    public void CmdDeclineLoadProject() => s_CmdDeclineLoadProject.Send(this);
    public void CmdClosePanel() => s_CmdClosePanel.Send(this);
    public void RpcClosePanel() => s_RpcClosePanel.Send(this);
    public void CmdResetAuxiliarValue() => s_CmdResetAuxiliarValue.Send(this);

    /// <summary>
    /// Sends one stored stroke to the host, which builds it for every device. False when it cannot go: a
    /// stroke too long for one message, or a mesh that is not whole, is left out here with a log line.
    /// </summary>
    public bool MPLoadStroke(Color color, Vector3[] points, int[] triangles)
    {
        if (!HasAuthority) return false;
        if (points.Length > StrokeMeshLimits.MaxArrayLength || triangles.Length > StrokeMeshLimits.MaxArrayLength)
        {
            Log.Warning($"A stored stroke of {points.Length} vertices and {triangles.Length} indices is too long for one message; left out");
            return false;
        }
        if (StrokeMeshLimits.Problem(points, triangles) is { } problem)
        {
            Log.Warning($"A stored stroke was left out: {problem}");
            return false;
        }
        if (ConnectionObject() is not { } conn) return false;
        CmdMPLoadStroke(NetId, conn.NetId, color, points, triangles);
        return true;
    }

    private void LoadStrokeOnServer(uint nIdHandler, uint nIdConnection, Color color, Vector3[] vertices, int[] triangles)
    {
        if (!IsSendersOwn(nIdHandler, nIdConnection, "CmdMPLoadStroke", out _)) return;
        if (SharedStrokeSession.GameOf(this) is not { } game || !LoadVote.Of(game).MayLoad(MPGameManager.SenderOf(this)))
        {
            DropLog.Warning("CmdMPLoadStroke outside an agreed load round refused");
            return;
        }
        if (!WithinLimits("CmdMPLoadStroke", rate: false)) return;
        if (StrokeMeshLimits.Problem(vertices, triangles) is { } problem)
        {
            Log.Warning($"A stored stroke was left out: {problem}");
            return;
        }
        if (SpawnStroke(color) is not { } stroke) return;
        // A stored stroke belongs to nobody: no undo list holds it.
        stroke.owner = null;
        RpcChangeColor(stroke.NetId, stroke.lineColor);
        HostController?.SetLog("LOADED");
        Log.Info($"Stroke {stroke.NetId} loaded: {vertices.Length} vertices, {triangles.Length} indices");
        stroke.UpdateStrokeMesh(vertices, triangles);
    }

    /// <summary>Changes the session counters; they live on the host and reach every device.</summary>
    private void Vote(Action<MPGameManager, LoadVote, NetConnection> change)
    {
        if (SharedStrokeSession.GameOf(this) is { } game && MPGameManager.SenderOf(this) is { } who) change(game, LoadVote.Of(game), who);
        else Log.Warning("No session counters in this scene; the vote is lost");
    }
}

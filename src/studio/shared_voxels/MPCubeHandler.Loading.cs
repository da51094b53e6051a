/*
 * Coordinates loading a project into a shared session: a proposal, the answers to it, then the
 * cubes one at a time. The public methods only send; the work is in the lambdas of the static call
 * fields, where commands act for the host and client calls act on the devices. Prompt and vote
 * commands pass through Vote, which supplies the session's LoadVote and the sender. Cube commands
 * go to LoadOnServer, whose Publish step sends RpcLoadCube so that Fit places the cube on each
 * device. A round must therefore be opened and agreed before cubes are sent.
 */
using System.Numerics;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.SharedVoxels;

// Loading a shared project: the prompt on every device, the votes, and the cubes sent one by one.
public sealed partial class MPCubeHandler
{
    private static readonly RemoteCall<MPCubeHandler, Vector3, Color, int> s_CmdLoadCube =
        RemoteCall.Command<MPCubeHandler, Vector3, Color, int>("CmdLoadCube", static (h, pos, col, type) => h.LoadOnServer(pos, col, type));
    /// <summary>
    /// The cube is nullable because the reference may not resolve on the receiving device; Fit then
    /// returns without changing anything.
    /// </summary>
    private static readonly RemoteCall<MPCubeHandler, SceneObject?, Color, Vector3, Quaternion, Vector3, int> s_RpcLoadCube =
        RemoteCall.ClientCall<MPCubeHandler, SceneObject?, Color, Vector3, Quaternion, Vector3, int>("RpcLoadCube", static (h, c, col, p, r, s, t) => h.Fit(c, col, p, r, s, t));
    private static readonly RemoteCall<MPCubeHandler> s_CmdOpenPanel =
        RemoteCall.Command<MPCubeHandler>("CmdOpenPanel", static h => h.Vote((g, vote, who) =>
        {
            // One prompt at a time, and only once everybody present is ready, as the proposer's screen checks.
            if (!g.AllReady) { DropLog.Warning("load proposal before ready", $"A load proposal from {who} before everyone is ready; refused"); return; }
            // Start both tests for a running round and opens the new one, so it must succeed
            // before the prompt is broadcast; a refused proposal shows nothing on the devices.
            if (!vote.Start(g, who, g.Present)) { DropLog.Warning("load proposal during a round", $"A load proposal from {who} while another waits for its answers; refused"); return; }
            h.RpcOpenPanel();
        }));
    private static readonly RemoteCall<MPCubeHandler> s_RpcOpenPanel =
        RemoteCall.ClientCall<MPCubeHandler>("RpcOpenPanel", static h => h.ShowPrompt(true));
    private static readonly RemoteCall<MPCubeHandler> s_CmdClosePanel =
        RemoteCall.Command<MPCubeHandler>("CmdClosePanel", static h => h.Vote((g, vote, who) =>
        {
            // A close request from anyone but the proposer is ignored, so one participant cannot
            // dismiss the question for the others.
            if (who == vote.Proposer) h.RpcClosePanel();
        }));
    private static readonly RemoteCall<MPCubeHandler> s_RpcClosePanel =
        RemoteCall.ClientCall<MPCubeHandler>("RpcClosePanel", static h =>
        {
            Log.Info("CLOSE PANEL");
            h.ShowPrompt(false);
        });
    private static readonly RemoteCall<MPCubeHandler> s_CmdAcceptLoadProject =
        RemoteCall.Command<MPCubeHandler>("CmdAcceptLoadProject", static h => h.Vote((g, vote, who) => vote.Accept(g, who)));
    private static readonly RemoteCall<MPCubeHandler> s_CmdDeclineLoadProject =
        RemoteCall.Command<MPCubeHandler>("CmdDeclineLoadProject", static h => h.Vote((g, vote, who) =>
        {
            // The prompts close only when the vote reports that this decline took effect.
            if (vote.Decline(g, who)) h.RpcClosePanel();
        }));
    private static readonly RemoteCall<MPCubeHandler> s_CmdResetAuxiliarValue =
        RemoteCall.Command<MPCubeHandler>("CmdResetAuxiliarValue", static h => h.Vote((g, vote, who) => vote.Reset(g, who)));
    /// <summary>
    /// Uses Vote just to find the session and the sender; readiness is recorded on the game, not in
    /// the round.
    /// </summary>
    private static readonly RemoteCall<MPCubeHandler> s_CmdClientReady =
        RemoteCall.Command<MPCubeHandler>("CmdClientReady", static h => h.Vote((g, _, who) => g.ReportReady(who)));

    // A round whose proposer left closes the prompt on this device.
    static MPCubeHandler() => MPGameManager.LoadRoundAbandoned += game =>
        (MPUserInterface.For(game.Identity.Manager)?.Canvas ?? Game.StacklePlayerCanvas.stackleCanvas)?.SHLoadPanel(false);

    public void CmdLoadCube(Vector3 pos, Color col, int curType) => s_CmdLoadCube.Send(this, pos, col, curType);
    public void RpcLoadCube(SceneObject cube, Color color, Vector3 localPos, Quaternion localRot, Vector3 localScl, int curType) =>
        s_RpcLoadCube.Send(this, cube, color, localPos, localRot, localScl, curType);
    public void CmdOpenPanel() => s_CmdOpenPanel.Send(this);
    public void RpcOpenPanel() => s_RpcOpenPanel.Send(this);
    public void CmdClosePanel() => s_CmdClosePanel.Send(this);
    public void RpcClosePanel() => s_RpcClosePanel.Send(this);
    public void CmdAcceptLoadProject() => s_CmdAcceptLoadProject.Send(this);
    public void CmdDeclineLoadProject() => s_CmdDeclineLoadProject.Send(this);
    public void CmdResetAuxiliarValue() => s_CmdResetAuxiliarValue.Send(this);
    public void CmdClientReady() => s_CmdClientReady.Send(this);

    /// <summary>One cube of a loaded project, at its stored workspace position exactly, unturned.</summary>
    private void LoadOnServer(Vector3 pos, Color col, int curType)
    {
        // Checked again for every cube, since each arrives as its own command. SpawnOnServer's
        // per-second limit is not applied here.
        if (SharedSession.GameOf(this) is not { } game || !LoadVote.Of(game).MayLoad(MPGameManager.SenderOf(this)))
        {
            DropLog.Warning("CmdLoadCube outside an agreed load round refused");
            return;
        }
        if (!IsFinite(pos)) { Log.Warning("CmdLoadCube with a position that is not a number refused"); return; }
        if (!RoomForCube("CmdLoadCube")) return;
        // Must precede the indexing of cubes below: with 5 templates, types 0 to 4 pass and 5 is
        // refused.
        if (!ValidType(curType, "CmdLoadCube")) return;
        if (Container is not { } workspace) { Log.Error("No workspace tagged Container here; cube not loaded"); return; }
        var cube = SceneObject.Clone(cubes[curType], workspace.Transform);
        var t = cube.Transform;
        t.LocalRotation = Quaternion.Identity;
        // Not rounded, unlike a placed cube: a stored 1.5 stays 1.5, where SpawnOnServer would
        // make it 2.
        t.LocalPosition = pos;
        t.LocalScale = Vector3.One;
        // Publish reads the local pose back from the transform to send it, so the pose has to be
        // set first.
        Publish(cube, col, curType, "CmdLoadCube", RpcLoadCube);
    }

    /// <summary>The load prompt of this device: opening it shows its second part (the question) instead of the first.</summary>
    private void ShowPrompt(bool open)
    {
        var canvas = MPUserInterface.For(Identity.Manager)?.Canvas ?? Game.StacklePlayerCanvas.stackleCanvas;
        if (canvas is null) return;
        canvas.SHLoadPanel(open);
        // Closing ends here and leaves the two parts as they were; the child count guards
        // GetChild(1).
        if (!open || canvas.loadPanel is not { } panel || panel.Transform.ChildCount < 2) return;
        panel.Transform.GetChild(0).SceneObject.SetActive(false);
        panel.Transform.GetChild(1).SceneObject.SetActive(true);
    }

    /// <summary>
    /// Runs the change only when both the session and the sender are found; otherwise the request
    /// is dropped with a warning and the sender gets no reply.
    /// </summary>
    private void Vote(Action<MPGameManager, LoadVote, NetConnection> change)
    {
        if (SharedSession.GameOf(this) is { } game && MPGameManager.SenderOf(this) is { } who) change(game, LoadVote.Of(game), who);
        else Log.Warning("No session counters in this scene; the vote is lost");
    }
}

/*
 * Plays whole stroke sessions on several peers to check saving, the agreed load, clearing and
 * export. A load goes in rounds: every device presses Ready, one proposes a stored project, a
 * prompt opens everywhere, and the load runs only when all devices present have accepted; one
 * decline ends the round. The votes are read from the synced counters clientsReady and
 * clientLoadProjectReady, where -1 marks a decline and 0 no votes. Loaded strokes get new network
 * ids, so an id tells a drawn stroke from its reloaded copy.
 */
using Studio.Platform.Core;
using Studio.SharedStrokes;
using Studio.Storage;

namespace Studio.SharedStrokes.Tests;

/// <summary>Saving the shared strokes, the load every device must accept, clearing and exporting.</summary>
public class StrokeProjectTests
{
    /// <summary>Draws a kept stroke of <paramref name="rings"/> rings on <paramref name="peer"/>.</summary>
    private static MPLineCreator Kept(StrokePeers s, int peer, int rings)
    {
        // The press itself gives the first ring, so rings - 1 steps follow. With four vertices a
        // ring, rings = 3 means two steps and 12 vertices.
        var stroke = s.PressAndBind(peer);
        s.Draw(peer, rings - 1);
        // Waiting for the full mesh on every device before the release keeps later comparisons
        // from meeting a half-sent stroke.
        Assert.True(s.MeshEverywhere(stroke.NetId, 4 * rings));
        s[peer].Controller.OnBackgroundButtonUp();
        return stroke;
    }

    /// <summary>Saves the scene from <paramref name="peer"/> as a new project row and returns its id.</summary>
    private static int Save(StrokePeers s, int peer)
    {
        // The row must exist before the save, since the controller writes to the row its projectID
        // names.
        var c = s[peer].Controller;
        c.projectID = s.Database.InsertProject("compartido");
        c.strokeProjectName = "compartido";
        c.MPSaveStrokeProject();
        Assert.True(s.WaitFor(() =>
        {
            // This call leaves its result in strokeBytes, which stays null until the strokes are
            // in the row, so it is repeated on every check.
            s.Database.GetStrokeBinaryProject(c.projectID);
            return s.Database.strokeBytes is not null;
        }), "the save did not finish");
        return c.projectID;
    }

    /// <summary>Three in a session: peer 1 draws a stroke, saves it, everyone is ready and peer 1 proposes the load; every prompt is open.</summary>
    private static MPLineCreator ProposedByPeer1(StrokePeers s)
    {
        // Nobody has accepted when this returns, so each test casts its own votes. The stroke
        // handed back is the drawn one, which a completed load replaces.
        s.StartStrokeSession();
        var kept = Kept(s, 1, 2);
        s[1].Controller.tempProjId = Save(s, 1);
        AllReady(s);
        s[1].Controller.MPLoadProject();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Controller.LoadPromptShown)));
        return kept;
    }

    private static void AllReady(StrokePeers s)
    {
        foreach (var d in s.Devices) d.Controller.Ready();
        // The counter is compared on every device, not just the host, because a proposer acts on
        // its own copy of it.
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Game!.clientsReady.Value == s.Devices.Count)));
    }

    [Fact]
    public void ThreeDevicesReady_LoadStartedOnAClient_RunsAfterTheThirdAccept_AndTheHostBuildsItForAll()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        // A stroke takes the colour that is current when it is drawn, so the two get different
        // ones to check against after the load.
        Shell.MyColorPicker.currentColor = new Color(1, 0, 0, 1);
        var a = Kept(s, 2, 3);
        Shell.MyColorPicker.currentColor = new Color(0, 1, 0, 1);
        Kept(s, 0, 2);
        // An empty stroke (a tap released before it was bound) is not stored.
        s[2].Controller.OnBackgroundButtonDown();
        s[2].Controller.OnBackgroundButtonUp();
        // Two drawn strokes and the empty one.
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Strokes.Count == 3)));
        int id = Save(s, 1);
        s.Settle(0.2);
        // Drawn after the save, so it is not in the stored project and must be gone once the load
        // has run.
        var later = Kept(s, 2, 2);

        AllReady(s);
        var loader = s[1].Controller;
        loader.tempProjId = id;
        loader.MPLoadProject();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Controller.LoadPromptShown)), "the prompt did not reach every device");
        s[0].Controller.AcceptLoad();
        s[1].Controller.AcceptLoad();
        // Two of three votes are in. The prompts must stay open and all four strokes in place: two
        // saved, one empty, one later.
        s.Settle(0.3);
        Assert.All(s.Devices, d => Assert.True(d.Controller.LoadPromptShown));
        Assert.All(s.Devices, d => Assert.Equal(4, d.Strokes.Count));

        s[2].Controller.AcceptLoad();
        // A loaded stroke can appear before its mesh, so the wait covers the meshes as well as the
        // closed panels and the count.
        Assert.True(s.WaitFor(() => s.Devices.All(d => !d.LoadPanel.ActiveSelf && d.Strokes.Count == 2
            && d.Strokes.All(x => x.listVertex.Count == 1) && d.Copy(later.NetId) is null)), "the load did not finish everywhere");
        var hostCopies = s[0].Strokes;
        // Three rings make 12 vertices and two make 8, in the order in which the strokes were
        // saved.
        Assert.Equal([12, 8], hostCopies.Select(x => x.listVertex[0].vertices.Length));
        foreach (var d in s.Devices)
        {
            // Equal ids on all devices show one set of strokes built by the host, and not a set of
            // its own on each device.
            Assert.Equal(hostCopies.Select(x => x.NetId), d.Strokes.Select(x => x.NetId));
            // The load removed this stroke from the session, but the object kept here still has
            // its vertices to compare with.
            Assert.Equal(a.listVertex[0].vertices, d.Strokes[0].listVertex[0].vertices);
            Assert.Equal([new Color(1, 0, 0, 1), new Color(0, 1, 0, 1)], d.Strokes.Select(x => x.lineColor));
            // Nobody drew the loaded strokes, so they have no owner and appear in no handler's
            // container.
            Assert.All(d.Strokes, x => Assert.Null(x.owner));
            Assert.All(d.Strokes, x => Assert.DoesNotContain(x.NetId, d.Handler!.strokeContainer));
            // The votes must be back at 0, or the next round would start with old ones.
            Assert.Equal(0, d.Game!.clientLoadProjectReady.Value);
        }
    }

    [Fact]
    public void TwoOfThreeReady_LoadDoesNothing()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        Kept(s, 1, 2);
        int id = Save(s, 1);
        s[0].Controller.Ready();
        s[1].Controller.Ready();
        // Waiting for 2 on the proposing device makes sure that the load is turned down for the
        // missing third and not for a counter that has not arrived yet.
        Assert.True(s.WaitFor(() => s[1].Game!.clientsReady.Value == 2));
        s[1].Controller.tempProjId = id;
        s[1].Controller.MPLoadProject();
        // There is no event to wait for when nothing should happen, so some time passes before the
        // prompts are checked.
        s.Settle(0.3);
        Assert.All(s.Devices, d => Assert.False(d.Controller.LoadPromptShown));
    }

    [Fact]
    public void OneDecline_ClosesEveryPrompt_SetsMinusOneUntilTheLoaderResetsIt_AndChangesNoStroke()
    {
        using var s = new StrokePeers(3);
        var kept = ProposedByPeer1(s);
        s[0].Controller.AcceptLoad();
        s[2].Controller.DeclineLoad();
        // A later accept must not hide the decline.
        s[1].Controller.AcceptLoad();

        // Notes each change of the counter, as -1 stands only until the loader resets it and a
        // single look could miss it. A run might read 1, -1, 0.
        var seen = new List<int>();
        // Arguments are evaluated in order, so the failure message is put together after the wait
        // and shows the values seen.
        Assert.True(s.WaitFor(() =>
        {
            int v = s[0].Game!.clientLoadProjectReady.Value;
            if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
            return seen.Contains(-1) && v == 0;
        }), string.Join(",", seen));
        Assert.True(s.WaitFor(() => s.Devices.All(d => !d.LoadPanel.ActiveSelf)));
        s.Settle(0.3);
        // The same id as before means that the drawn stroke was never replaced.
        Assert.All(s.Devices, d => Assert.Equal([kept.NetId], d.Strokes.Select(x => x.NetId)));
    }

    [Fact]
    public void EachDeviceVotesOncePerRound_AndAnAcceptLeftFromAnEarlierRoundCountsForNothing()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        var kept = Kept(s, 1, 2);
        int id = Save(s, 1);
        AllReady(s);
        // Ready pressed again counts once.
        s[2].Controller.Ready();
        s.Settle(0.2);
        // Three devices are ready; a repeated press that counted would make it 4.
        Assert.Equal(3, s[0].Game!.clientsReady.Value);
        var loader = s[1].Controller;
        loader.tempProjId = id;

        loader.MPLoadProject();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Controller.LoadPromptShown)));
        s[0].Controller.AcceptLoad();
        // If this second press counted, the votes would reach 3 with peer 1's accept, and the load
        // would run without peer 2's answer.
        s[0].Controller.AcceptLoad();
        s[1].Controller.AcceptLoad();
        s.Settle(0.3);
        Assert.Equal(2, s[0].Game!.clientLoadProjectReady.Value);
        Assert.All(s.Devices, d => Assert.Equal([kept.NetId], d.Strokes.Select(x => x.NetId)));
        s[2].Controller.DeclineLoad();
        // The counter has to be back at 0 before the late accept, so that the accept falls between
        // two rounds.
        Assert.True(s.WaitFor(() => s.Devices.All(d => !d.LoadPanel.ActiveSelf && d.Game!.clientLoadProjectReady.Value == 0)));
        // Too late for that round, and no part of the next one.
        s[0].Controller.AcceptLoad();
        s.Settle(0.2);

        loader.MPLoadProject();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Controller.LoadPromptShown)));
        // Two accepts in the new round. Were the late one still counted, that would make three and
        // replace the stroke at once.
        s[1].Controller.AcceptLoad();
        s[2].Controller.AcceptLoad();
        s.Settle(0.3);
        Assert.All(s.Devices, d => Assert.Equal([kept.NetId], d.Strokes.Select(x => x.NetId)));
        s[0].Controller.AcceptLoad();
        // The count alone would prove nothing, as one stroke is there before and after; the
        // changed id shows that the stored one took its place.
        Assert.True(s.WaitFor(() => s.Devices.All(d => !d.LoadPanel.ActiveSelf && d.Strokes.Count == 1 && d.Strokes[0].NetId != kept.NetId)),
            "the agreed load did not run");
    }

    [Fact]
    public void AProposerWhoLeaves_ClosesEveryPrompt_AndAnotherMayPropose()
    {
        using var s = new StrokePeers(3);
        ProposedByPeer1(s);
        // Read while peer 1 is still in the session, for the second proposal.
        int id = s[1].Controller.tempProjId;
        s[0].Controller.AcceptLoad();
        s[1].Lobby.StopClientClbk();
        // Peer 1's device stays in the list after it leaves, so the checks name the two that
        // remain.
        var stayed = new[] { s[0], s[2] };
        Assert.True(s.WaitFor(() => stayed.All(d => !d.LoadPanel.ActiveSelf && d.Game!.currentClients == 2)), "the prompts stayed open");

        // Neither of the two presses Ready again: their earlier ready state still holds for the
        // new round.
        s[2].Controller.tempProjId = id;
        s[2].Controller.MPLoadProject();
        Assert.True(s.WaitFor(() => stayed.All(d => d.Controller.LoadPromptShown)), "no new round could start");
    }

    [Fact]
    public void AStoredStrokeSentOutsideAnAgreedRound_IsRefused()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        // Only log lines written after this point count.
        int mark = Log.Mark();
        var ring = new System.Numerics.Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) };
        // The square and its two triangles are well formed, so the missing round is the only
        // ground for refusal. True here says nothing about the stroke being taken; the refusal
        // shows up in the log.
        Assert.True(s[1].Handler!.MPLoadStroke(new Color(1, 0, 0, 1), ring, [0, 1, 2, 0, 2, 3]));
        Assert.True(s.WaitFor(() => Log.Since(mark).Any(l => l.Text.StartsWith("CmdMPLoadStroke outside an agreed load round refused"))), string.Join("\n", Log.Since(mark).Select(l => l.Text)));
        s.Settle(0.2);
        Assert.All(s.Devices, d => Assert.Empty(d.Strokes));
    }

    [Fact]
    public void ADeviceThatLeavesBeforeAnswering_HoldsNobodyUp()
    {
        using var s = new StrokePeers(3);
        var kept = ProposedByPeer1(s);
        s[0].Controller.AcceptLoad();
        s[2].Lobby.StopClientClbk();
        Assert.True(s.WaitFor(() => s[0].Game!.currentClients == 2 && s[1].Game!.currentClients == 2));
        // The device that left had been ready, so the count falls from 3 to 2. Peer 0's earlier
        // accept still counts, and peer 1's completes the round.
        Assert.Equal(2, s[1].Game!.clientsReady.Value);
        s[1].Controller.AcceptLoad();
        Assert.True(s.WaitFor(() => new[] { s[0], s[1] }.All(d => !d.LoadPanel.ActiveSelf && d.Strokes.Count == 1 && d.Strokes[0].NetId != kept.NetId)),
            "the load did not run for the two who stayed");
    }

    [Fact]
    public void ADeviceThatLeaves_LeavesItsStrokesBehind_OwnedByNobody()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        var kept = Kept(s, 2, 3);
        s[2].Lobby.StopClientClbk();
        Assert.True(s.WaitFor(() => s[0].Game!.currentClients == 2));
        s.Settle(0.3);
        var onHost = s[0].Copy(kept.NetId);
        Assert.NotNull(onHost);
        // The stroke stays with its full mesh, three rings of four, but no connection has
        // authority over it any more.
        Assert.Null(onHost!.Identity.AuthorityOwner);
        Assert.Equal(12, onHost.listVertex[0].vertices.Length);
        Assert.NotNull(s[1].Copy(kept.NetId));
    }

    [Fact]
    public void ProjectRowWithoutStrokes_EndsTheLoadWithALogLine_InsteadOfWaitingForEver()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        int id = s.Database.InsertProject("vacío");
        // Called directly, without a proposal or votes, as only the handling of an empty row is of
        // interest.
        s[1].Controller.MPLoadStrokeProject(id);
        Assert.True(s.WaitFor(() => Log.Since(0).Any(l => l.Text == $"Project {id} has no stored strokes; nothing loaded")));
    }

    [Fact]
    public void Clear_RemovesEveryonesStrokes_AndExportWritesTheDrawnOnes()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        Kept(s, 0, 2);
        Kept(s, 1, 3);
        var c = s[1].Controller;
        c.projectID = 7;
        // A name of its own for each run keeps files from earlier exports out of the folder that
        // is compared below.
        c.strokeProjectName = "export" + Guid.NewGuid().ToString("N")[..6];
        c.ExportObject();
        // One file per drawn stroke, named by its colour and its place in the scene.
        var colours = s[1].Strokes.Select(x => x.lineColor).ToArray();
        // The index in a name is the stroke's place in this device's list, so the names are built
        // before sorting. Both sides are then sorted, because GetFiles promises no order.
        var expected = colours.Select((col, i) => Studio.Lines.LineFileName.For(col, i)).Order().ToArray();
        var files = Directory.GetFiles(c.path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(expected, files);

        // Asked for by a client, yet the host's stroke has to go too, on both devices.
        c.MPDeleteAllStrokes();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Strokes.Count == 0)));
    }
}

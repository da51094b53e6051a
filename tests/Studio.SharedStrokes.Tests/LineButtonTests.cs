/*
 * Drives shared line drawing through its button and compares the copies of a line that the peers
 * hold. StrokePeers starts a session, the drawing player installs itself on the button's static
 * delegate, and a press asks for a line; the tests wait for curLine before they move the cursor.
 * Everything travels over sockets in real time, so results are awaited with a limit, and a short
 * settling time comes before checks that nothing more happened.
 */
using Studio.Platform.Core;
using Studio.SharedStrokes;

namespace Studio.SharedStrokes.Tests;

/// <summary>The line button: held, the host grows the pressing device's line; released, it stops; pressed again, a new line.</summary>
public class LineButtonTests
{
    /// <summary>
    /// The peers share one scene, so FindAll meets the copies of all of them; the manager picks out
    /// one peer's. Objects with NetId 0 are left out.
    /// </summary>
    private static List<MPLinesCreator> LinesOn(StrokePeers s, int peer) =>
        Scenes.Active.FindAll<MPLinesCreator>().Where(l => l.Identity.Manager == s.Peers[peer] && l.NetId != 0).ToList();

    /// <summary>
    /// Drawn once from the host, peer 0, and once from a client.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void HeldButton_GrowsTheLineOnEveryDevice_ReleaseStops_PressStartsANewLine(int drawer)
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        var player = Scenes.Active.FindAll<MultiplayerLinesCotroller>().Single(p => p.canPlay && p.Identity.Manager == s.Peers[drawer]);
        var button = new SceneObject("LineButton").AddComponent<MPLinesHandler>();
        // Each peer installs its own player on becoming local, and the peers share one program here: the
        // drawer's player installs itself again, as on its own device.
        player.OnBecameLocalPlayer();
        // The delegate is static and so shared by all peers here; its target tells whose player
        // the button will drive.
        Assert.Same(player, MPLinesHandler.onButtonDownDelegate?.Target);

        button.OnButtonDown();
        // The line arrives some frames after the press. Moving the cursor sooner could use up the
        // steps before there is a line to grow.
        Assert.True(s.WaitFor(() => player.curLine is not null));
        s.Draw(drawer, 3);
        // SingleOrDefault gives null until a peer has the line, and null >= 12 is false, so the
        // wait goes on. A second line on a peer would throw.
        Assert.True(s.WaitFor(() => Enumerable.Range(0, 2).All(p => LinesOn(s, p).SingleOrDefault()?.verts.Count >= 12)),
            "the line did not grow everywhere: " + string.Join(",", Enumerable.Range(0, 2).Select(p => string.Join("/", LinesOn(s, p).Select(l => l.verts.Count)))) + " players " + string.Join(",", Scenes.Active.FindAll<MultiplayerLinesCotroller>().Select(p => $"{p.Identity.Manager?.Name}:{p.canPlay}:{p.curLine?.NetId}")));
        button.OnButtonUp();
        // Updates still under way must land before the rings are counted, or a late one would look
        // like growth after the release.
        s.Settle(0.2);
        int rings = LinesOn(s, 0).Single().RingCount;
        s.Draw(drawer, 3);
        s.Settle(0.2);
        Assert.Equal(rings, LinesOn(s, 0).Single().RingCount);
        Assert.Equal(rings, LinesOn(s, 1).Single().RingCount);

        button.OnButtonDown();
        s.Draw(drawer, 2);
        // A line can be present before its mesh is, so the rings on the client are checked as well
        // as the number of lines.
        Assert.True(s.WaitFor(() => LinesOn(s, 0).Count == 2 && LinesOn(s, 1).Count == 2 && LinesOn(s, 1).All(l => l.RingCount > 0)));
        button.OnButtonUp();
    }

    [Fact]
    public void ADeviceJoiningLater_GetsEachLineWithItsColourAndMesh()
    {
        // Three peers are made but only two start, which leaves peer 2 outside until JoinLate.
        using var s = new StrokePeers(3);
        s.StartStrokeSession(peers: 2);
        var player = Scenes.Active.FindAll<MultiplayerLinesCotroller>().Single(p => p.canPlay && p.Identity.Manager == s.Peers[1]);
        var button = new SceneObject("LineButton").AddComponent<MPLinesHandler>();
        player.OnBecameLocalPlayer();
        // The colour is static and set before the press, so that the new line takes it.
        Shell.MyColorPicker.currentColor = new Color(0, 0.5f, 1, 1);
        button.OnButtonDown();
        Assert.True(s.WaitFor(() => player.curLine is not null));
        s.Draw(1, 3);
        Assert.True(s.WaitFor(() => LinesOn(s, 0).SingleOrDefault()?.verts.Count >= 12));
        button.OnButtonUp();
        s.Settle(0.2);
        var drawn = LinesOn(s, 0).Single();

        s.JoinLate(2);
        // Nothing is drawn after the join, so the late device can get the mesh only from what it
        // is sent about a line already finished.
        Assert.True(s.WaitFor(() => LinesOn(s, 2).SingleOrDefault()?.verts.Count == drawn.verts.Count), "the late device's line is empty");
        var copy = LinesOn(s, 2).Single();
        Assert.Equal(drawn.verts, copy.verts);
        Assert.Equal(drawn.tris, copy.tris);
        Assert.Equal(new Color(0, 0.5f, 1, 1), copy.lineColor);
    }

    [Fact]
    public void A_pose_or_width_no_line_can_have_is_refused_and_later_updates_still_arrive()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        var player = Scenes.Active.FindAll<MultiplayerLinesCotroller>().Single(p => p.canPlay && p.Identity.Manager == s.Peers[1]);
        var button = new SceneObject("LineButton").AddComponent<MPLinesHandler>();
        player.OnBecameLocalPlayer();
        button.OnButtonDown();
        Assert.True(s.WaitFor(() => player.curLine is not null));
        // Each call is bad in one way. 1e30 is a finite number, so a check for NaN and infinity
        // alone would let it pass, and the third has an ordinary position with only the width out
        // of range.
        player.CmdCreateLineObject(new System.Numerics.Vector3(float.NaN, 0, 0), System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY, 0.3f);
        player.CmdCreateLineObject(new System.Numerics.Vector3(1e30f, 0, 0), System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY, 0.3f);
        player.CmdCreateLineObject(new System.Numerics.Vector3(5, 5, 5), System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY, 500f);
        // Good samples after the refused ones must still extend the line on both devices.
        s.Draw(1, 3);
        Assert.True(s.WaitFor(() => LinesOn(s, 0).Single().verts.Count >= 12 && LinesOn(s, 1).Single().verts.Count == LinesOn(s, 0).Single().verts.Count));
        button.OnButtonUp();
        Assert.All(LinesOn(s, 1).Single().verts, v => Assert.True(float.IsFinite(v.X) && MathF.Abs(v.X) < 1000));
    }
}

/*
 * Follows shared strokes through real sessions of two or three simulated devices, from the press
 * to the mesh each device ends up with. Device 0 is the host; a test usually presses and binds,
 * draws a number of rings, releases, and then compares every device's copy by network id. Messages
 * need steps to arrive, so results are awaited before they are asserted. Vertex counts follow one
 * rule: the press lays a first ring of four points and each drawn ring adds four more, so three
 * drawn rings make 16.
 */
using Studio.Lines;
using Studio.Platform.Core;
using Studio.SharedStrokes;

namespace Studio.SharedStrokes.Tests;

/// <summary>The road of one stroke: requested, spawned and coloured everywhere, bound, authorised, grown, kept or removed.</summary>
public class StrokeRoadTests
{
    [Theory]
    [InlineData(1)] // a device that is not the host
    [InlineData(0)] // the host drawing: every message runs locally
    public void SecondRing_ReachesEveryDevice_WithEightPointsAnd24Indices(int drawer)
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        // The picker is set before the press, because the copies on every device are later
        // expected to carry exactly this colour.
        Shell.MyColorPicker.currentColor = new Color(0, 0.5f, 1, 1);
        var stroke = s.PressAndBind(drawer);
        Assert.True(s.MeshEverywhere(stroke.NetId, 4), "the first ring did not reach every device");
        // With only the first ring laid the stroke still counts as unchanged; the second ring
        // clears the flag. A release while it is set removes the stroke instead of keeping it.
        Assert.True(stroke.noChanges);

        s.Draw(drawer, 1);
        Assert.True(s.MeshEverywhere(stroke.NetId, 8), "the second ring did not reach every device");
        Assert.False(stroke.noChanges);
        foreach (var d in s.Devices)
        {
            var copy = d.Copy(stroke.NetId)!;
            // Two rings make one segment: four sides of two triangles with three indices each, so
            // 4 * 2 * 3 = 24.
            Assert.Equal(24, copy.listTriangles[0].triangles.Length);
            Assert.Equal(8, copy.mesh!.VertexCount);
            Assert.Equal(new Color(0, 0.5f, 1, 1), copy.lineColor);
        }
        Assert.Contains(Log.Since(0), l => l.Text == "SPAWN ENDED!");

        s[drawer].Controller.OnBackgroundButtonUp();
        // The release moves the id into the undo list and clears currentStroke, which leaves the
        // handler free for the next press.
        Assert.Equal([stroke.NetId], s[drawer].Handler!.strokeContainer);
        Assert.Null(s[drawer].Handler!.currentStroke);
    }

    [Fact]
    public void ADeviceReadyAfterTheStrokeWasDrawn_GetsItsColourAndWholeMesh()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        Shell.MyColorPicker.currentColor = new Color(1, 0, 0, 1);
        var stroke = s.PressAndBind(1);
        s.Draw(1, 3);
        s[1].Controller.OnBackgroundButtonUp();
        Assert.True(s.MeshEverywhere(stroke.NetId, 16));

        // Device 2 drops its copy, as a device does that builds the scene anew, and reports ready again:
        // the host sends it every live object, and a new copy is made from the spawn message alone.
        var late = s[2];
        late.Copy(stroke.NetId)!.SceneObject.Destroy();
        s.Runner.Step();
        Assert.Null(late.Copy(stroke.NetId));
        s.Host.server!.MarkAllPeersNotReady();
        // Skip(1) passes over the host, which has no need to report ready to itself over a client
        // connection.
        foreach (var d in s.Devices.Skip(1)) d.Lobby.client!.Ready();
        Assert.True(s.MeshEverywhere(stroke.NetId, 16), "the late copy did not get the whole mesh");
        var copy = late.Copy(stroke.NetId)!;
        Assert.Equal(16, copy.mesh!.VertexCount);
        Assert.Equal(new Color(1, 0, 0, 1), copy.lineColor);
        Assert.Equal(stroke.listTriangles[0].triangles, copy.listTriangles[0].triangles);
    }

    [Fact]
    public void PressAndRelease_WithoutMoving_RemovesTheStrokeEverywhere_AndLeavesTheUndoListAlone()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        var kept = s.PressAndBind(1);
        s.Draw(1, 2);
        s[1].Controller.OnBackgroundButtonUp();

        // Nothing is drawn between this press and its release, so the stroke has its first ring of
        // 4 points and no segment when the button comes up.
        var still = s.PressAndBind(1);
        Assert.True(s.MeshEverywhere(still.NetId, 4));
        s[1].Controller.OnBackgroundButtonUp();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Copy(still.NetId) is null)), "the unchanged stroke stayed somewhere");
        Assert.Equal([kept.NetId], s[1].Handler!.strokeContainer);
        Assert.All(s.Devices, d => Assert.NotNull(d.Copy(kept.NetId)));
    }

    [Fact]
    public void TapReleasedBeforeBinding_LeavesAnEmptyStrokeEverywhere_OutsideTheUndoList()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        var d = s[1];
        d.Controller.OnBackgroundButtonDown();
        // No step runs between press and release, so the button is already up when the host's
        // answer binds the stroke.
        d.Controller.OnBackgroundButtonUp();
        Assert.True(s.WaitFor(() => d.Handler!.currentStroke is { HasAuthority: true }), "the stroke was never bound");
        var empty = d.Handler!.currentStroke!;
        // The stroke is bound by now, but with the button up these three moves must add no ring;
        // the copies are therefore expected to hold no vertex list at all.
        d.Draw(s, rings: 3);
        s.Settle();

        Assert.All(s.Devices, x => Assert.Empty(x.Copy(empty.NetId)!.listVertex));
        Assert.Empty(d.Handler.strokeContainer);
        // The next press starts a new stroke; the empty one stays until a clear.
        var next = s.PressAndBind(1);
        Assert.NotEqual(empty.NetId, next.NetId);
        Assert.All(s.Devices, x => Assert.NotNull(x.Copy(empty.NetId)));
    }

    [Fact]
    public void ThirteenKeptStrokes_TwelveUndosRemoveTheNewest_TheFirstStays()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        var ids = new List<uint>();
        for (int i = 0; i < 13; i++)
        {
            ids.Add(s.PressAndBind(1).NetId);
            s.Draw(1, 1);
            s[1].Controller.OnBackgroundButtonUp();
        }
        // The undo list holds twelve ids. The thirteenth stroke pushes out the oldest, so ids[0]
        // is still drawn everywhere but can no longer be undone.
        Assert.Equal(ids.Skip(1), s[1].Handler!.strokeContainer);
        // Twelve of these calls remove a stroke each; the thirteenth finds the list empty and only
        // writes the log line asserted below.
        for (int i = 0; i < 13; i++) s[1].Handler!.UndoStroke();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Strokes.Count == 1)));
        Assert.All(s.Devices, d => Assert.Equal(ids[0], d.Strokes.Single().NetId));
        Assert.Contains(Log.Since(0), l => l.Text == "There aren't elements to undo");
    }

    [Fact]
    public void TwoDevicesDrawingAtOnce_EachOwnsItsStroke_AndUndoesOnlyItsOwn()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        s[1].Controller.OnBackgroundButtonDown();
        s[2].Controller.OnBackgroundButtonDown();
        // Both strokes must be bound before anything moves, otherwise early moves could be lost
        // and the ring counts below would not hold.
        Assert.True(s.WaitFor(() => s[1].Handler!.currentStroke is { HasAuthority: true } && s[2].Handler!.currentStroke is { HasAuthority: true }));
        var one = s[1].Handler!.currentStroke!;
        var two = s[2].Handler!.currentStroke!;
        Assert.NotEqual(one.NetId, two.NetId);
        Assert.False(s[1].Copy(two.NetId)!.HasAuthority);
        Assert.False(s[2].Copy(one.NetId)!.HasAuthority);
        for (int i = 0; i < 2; i++)
        {
            // Both cursors move before each step, so the strokes grow in the same frames. Two
            // steps on top of the first ring give 3 rings, or 12 vertices, for each.
            s[1].MoveBy(0.5f);
            s[2].MoveBy(-0.5f);
            s.Runner.Step();
        }
        Assert.True(s.MeshEverywhere(one.NetId, 12) && s.MeshEverywhere(two.NetId, 12));
        s[1].Controller.OnBackgroundButtonUp();
        s[2].Controller.OnBackgroundButtonUp();

        s[2].Handler!.UndoStroke();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Copy(two.NetId) is null)));
        Assert.All(s.Devices, d => Assert.NotNull(d.Copy(one.NetId)));
        Assert.Equal([one.NetId], s[1].Handler!.strokeContainer);
    }

    [Fact]
    public void DragAfterThePress_StopsTheStrokeGrowing()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        var stroke = s.PressAndBind(1);
        s.Draw(1, 2);
        Assert.True(s.MeshEverywhere(stroke.NetId, 12));
        s[1].Controller.OnBackgroundDrag();
        s.Draw(1, 3);
        s.Settle();
        // The first ring and the two drawn before the drag make 3; the three moves after it add
        // none, although the button was not released.
        Assert.Equal(3, stroke.RingCount);
        Assert.All(s.Devices, d => Assert.Equal(12, d.Copy(stroke.NetId)!.listVertex[0].vertices.Length));
    }

    [Fact]
    public void StrokeAtTheCap_StopsGrowing_WithALogLine_AndItsLastMessageReachesEveryDevice()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        var stroke = s.PressAndBind(1);
        // Rings up to one short of the cap, laid here without messages; the next sample sends the whole mesh.
        var p = s[1].Cursor.Position;
        // Binding has already laid a first ring; it is cleared so that the loop alone decides the
        // count. The loop lays 2730 rings, and the one sample drawn afterwards brings the stroke
        // to the cap of 2731.
        stroke.verts.Clear();
        stroke.tris.Clear();
        for (int i = 0; i < StrokeMeshLimits.MaxRings - 1; i++)
        {
            for (int k = 0; k < 4; k++) stroke.verts.Add(p + new System.Numerics.Vector3(0, i * 0.01f, k * 0.01f));
            LineGeometry.AddSegment(stroke.tris, stroke.verts.Count);
        }
        s.Draw(1, 1);
        Assert.Equal(2731, stroke.RingCount);
        Assert.True(s.MeshEverywhere(stroke.NetId, 4 * 2731, 20), "the longest stroke did not reach every device");
        // 2731 rings are joined by 2730 segments of 24 indices each, one segment fewer than there
        // are rings.
        Assert.All(s.Devices, d => Assert.Equal(24 * 2730, d.Copy(stroke.NetId)!.listTriangles[0].triangles.Length));

        s.Draw(1, 2);
        Assert.Equal(2731, stroke.RingCount);
        // Two samples came after the cap was reached, yet one line is expected: the notice is
        // given once per stroke, not per refused sample.
        Assert.Single(Log.Since(0), l => l.Text.Contains("stops growing"));
        // Released, it is kept like any other; the next press starts a new stroke.
        s[1].Controller.OnBackgroundButtonUp();
        Assert.Equal([stroke.NetId], s[1].Handler!.strokeContainer);
    }

    [Fact]
    public void ADeviceJoiningTheRunningGame_GetsEveryStroke_IsCounted_AndDrawsForEveryone()
    {
        using var s = new StrokePeers(3);
        // Only two of the three devices start the session; the third stays out until JoinLate
        // brings it in after the stroke is finished.
        s.StartStrokeSession(peers: 2);
        Shell.MyColorPicker.currentColor = new Color(0, 0, 1, 1);
        var before = s.PressAndBind(1);
        s.Draw(1, 3);
        Assert.True(s.MeshEverywhere(before.NetId, 16));
        s[1].Controller.OnBackgroundButtonUp();

        var late = s.JoinLate(2);
        // The count includes the host, and every device must show 3, the newcomer as well as those
        // already playing.
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Game!.currentClients == 3)));
        Assert.True(s.MeshEverywhere(before.NetId, 16), "the late device lacks the stroke drawn before it came");
        Assert.Equal(new Color(0, 0, 1, 1), late.Copy(before.NetId)!.lineColor);
        Assert.Equal(before.listVertex[0].vertices, late.Copy(before.NetId)!.listVertex[0].vertices);

        var mine = s.PressAndBind(2);
        s.Draw(2, 2);
        Assert.True(s.MeshEverywhere(mine.NetId, 12), "the late device's stroke did not reach everyone");
    }
}

/*
 * Drives the line button through press, hold, release and a second press, once with the host
 * drawing and once with a client. The button reaches a player through a static delegate, which the
 * test points at the drawer's own player. Cursor moves then feed the line, and the test compares
 * each peer's copy, found by its network manager because the peers share one scene.
 */
using Studio.Platform.Core;
using Studio.SharedStrokes;

namespace Studio.SharedStrokes.Tests;

/// <summary>The line button: held, the host grows the pressing device's line; released, it stops; pressed again, a new line.</summary>
public class LineButtonTests
{
    /// <summary>
    /// A zero NetId marks an object that is not spawned on the network, so such objects are left
    /// out of the count.
    /// </summary>
    private static List<MPLinesCreator> LinesOn(StrokePeers s, int peer) =>
        Scenes.Active.FindAll<MPLinesCreator>().Where(l => l.Identity.Manager == s.Peers[peer] && l.NetId != 0).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void HeldButton_GrowsTheLineOnEveryDevice_ReleaseStops_PressStartsANewLine(int drawer)
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        var player = Scenes.Active.FindAll<MultiplayerLinesCotroller>().Single(p => p.canPlay && p.Identity.Manager == s.Peers[drawer]);
        var button = new SceneObject("LineButton").AddComponent<MPLinesHandler>();
        // Each peer installs its own player on becoming local; the test presses for the drawer.
        MPLinesHandler.onButtonDownDelegate = player.CmdSpawnLineObject;

        button.OnButtonDown();
        Assert.True(s.WaitFor(() => player.curLine is not null));
        s.Draw(drawer, 3);
        // SingleOrDefault throws if a device holds two lines, so this wait also checks that one
        // press gave one line. A device with none yields null, which compares as false and keeps
        // the wait going.
        Assert.True(s.WaitFor(() => Enumerable.Range(0, 2).All(p => LinesOn(s, p).SingleOrDefault()?.verts.Count >= 12)),
            "the line did not grow everywhere: " + string.Join(",", Enumerable.Range(0, 2).Select(p => string.Join("/", LinesOn(s, p).Select(l => l.verts.Count)))) + " players " + string.Join(",", Scenes.Active.FindAll<MultiplayerLinesCotroller>().Select(p => $"{p.Identity.Manager?.Name}:{p.canPlay}:{p.curLine?.NetId}")));
        button.OnButtonUp();
        s.Settle(0.2);
        // The count is taken after settling, so growth still in flight at the release is not
        // mistaken for growth after it.
        int rings = LinesOn(s, 0).Single().RingCount;
        s.Draw(drawer, 3);
        s.Settle(0.2);
        Assert.Equal(rings, LinesOn(s, 0).Single().RingCount);
        Assert.Equal(rings, LinesOn(s, 1).Single().RingCount);

        button.OnButtonDown();
        s.Draw(drawer, 2);
        Assert.True(s.WaitFor(() => LinesOn(s, 0).Count == 2 && LinesOn(s, 1).Count == 2 && LinesOn(s, 1).All(l => l.RingCount > 0)));
        button.OnButtonUp();
    }
}

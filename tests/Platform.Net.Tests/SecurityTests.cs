using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

/// <summary>The host checks who sends a command and what it names, and survives bad messages.</summary>
public sealed class SecurityTests
{
    private static NetWriter Forge(Probe copy, string call)
    {
        var c = RemoteCall.For(typeof(Probe)).Values.Single(x => x.Name == call);
        return CallFrame.Begin(copy.Identity, copy, c.Id);
    }

    [Fact]
    public void Forged_commands_and_unknown_references_are_dropped_and_logged()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var a = p.AddClient();
        var b = p.AddClient();
        Assert.True(p.WaitFor(() => a.client!.Objects.Count == 3 && b.client!.Objects.Count == 3));
        var bPlayer = Peers.PlayerOf(b);
        var bOnA = Peers.On<Probe>(a, bPlayer.NetId)!;
        var bOnHost = host.server!.Find(bPlayer.NetId)!.SceneObject.GetComponent<Probe>()!;

        // Client a writes a command for b's player by hand, bypassing its own check.
        int mark = Log.Mark();
        var w = Forge(bOnA, "CmdAdd");
        w.WritePackedInt(100);
        w.WriteString("forged");
        a.client!.Connection!.SendFrame(w);
        // A reference to an object the host never made.
        var mine = Peers.PlayerOf(a);
        w = Forge(mine, "CmdPoke");
        w.WritePackedUInt(99999);
        a.client.Connection.SendFrame(w);
        // And a real one, so we know the host has handled the two before it.
        mine.CmdPoke(bOnA.SceneObject);
        var aOnHost = host.server.Find(mine.NetId)!.SceneObject.GetComponent<Probe>()!;
        Assert.True(p.WaitFor(() => aOnHost.Heard.Count > 0));

        Assert.Equal(0, bOnHost.counter.Value);
        Assert.Empty(bOnHost.Heard);
        Assert.Equal(new[] { $"poke:{bOnHost.SceneObject.Name}" }, aOnHost.Heard);
        var lines = Log.Since(mark).Select(l => l.Text).ToList();
        Assert.Contains(lines, l => l.Contains("CmdAdd") && l.Contains("no authority"));
        Assert.Contains(lines, l => l.Contains("CmdPoke") && l.Contains("does not know"));
    }

    [Fact]
    public void Malformed_messages_are_dropped_and_a_repeating_sender_is_closed()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var bad = p.AddClient();
        var good = p.AddClient();
        Assert.True(p.WaitFor(() => bad.client!.Objects.Count == 3 && good.client!.Objects.Count == 3));
        var badPlayer = Peers.PlayerOf(bad);
        string? closed = null;
        bad.client!.Disconnected += (_, why) => closed = why;

        var frames = new Func<NetWriter>[]
        {
            () => { var w = Forge(badPlayer, "CmdAdd"); w.WriteByte(0x80); return w; },             // packed int cut short
            () => { var w = Forge(badPlayer, "CmdAdd"); w.WritePackedInt(1); w.WritePackedUInt(1000); return w; }, // string past the end
            () => { var w = MessageFrame.Begin(MessageTypes.Call); w.WritePackedUInt(badPlayer.NetId); w.WriteByte(9); w.WritePackedUInt(1); return w; }, // no such behaviour
            () => { var w = MessageFrame.Begin(MessageTypes.Spawn); return w; },                            // a type clients never send
            () => { var w = Forge(badPlayer, "CmdMesh"); w.WritePackedInt(0); w.WriteUShort(60000); return w; }, // array count past the end
        };
        foreach (var make in frames) bad.client.Connection!.SendFrame(make());
        Peers.PlayerOf(good).CmdAdd(1, "still");
        Assert.True(p.WaitFor(() => host.server!.Find(Peers.PlayerOf(good).NetId)!.SceneObject.GetComponent<Probe>()!.counter.Value == 1));
        Assert.Equal(0, host.server!.Find(badPlayer.NetId)!.SceneObject.GetComponent<Probe>()!.counter.Value);
        Assert.Null(closed);

        for (int i = 0; i < NetSettings.MaxStrikes; i++) bad.client.Connection!.SendFrame(frames[0]());
        Assert.True(p.WaitFor(() => closed is not null));
        Assert.True(p.WaitFor(() => host.server!.Connections.Count == 2));
        Assert.True(p.WaitFor(() => good.client!.Objects.Count == 2)); // the closed client's player is gone everywhere
    }
}

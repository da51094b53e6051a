/*
 * Runs whole network sessions inside one process: a host, clients and once a server without a
 * client, made through the Peers helper. A test changes the host's copy of an object, or calls a
 * command on a client's copy, then waits with WaitFor until the other side shows the result; NetId
 * finds the copies of one object on each peer. What must happen at once is asserted with no wait
 * in between, and refused calls are read from the log after a mark taken just before them.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

public sealed class SessionTests
{
    [Fact]
    public void Host_and_three_clients_share_objects_calls_and_fields()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var clients = Enumerable.Range(0, 3).Select(_ => p.AddClient()).ToList();
        // Every peer sees four players: the host's own and one per client.
        Assert.True(p.WaitFor(() => clients.All(c => c.client!.Objects.Count == 4) && host.numPlayers == 4));
        foreach (var c in clients)
        {
            var mine = Peers.PlayerOf(c);
            Assert.True(mine.IsClient && !mine.IsServer && mine.HasAuthority && mine.IsLocalPlayer);
            Assert.Equal(1, mine.AuthorityStarts);
            // Four players less the client's own leaves three, and none of those may be under this
            // client's authority.
            Assert.Equal(3, c.client!.Objects.Count(o => !o.IsLocalPlayer && !o.HasAuthority));
        }
        var hostPlayer = Peers.PlayerOf(host);
        Assert.True(hostPlayer.IsServer && hostPlayer.IsClient && hostPlayer.IsLocalPlayer);

        // A host-owned object, spawned after everyone joined, with state set before the spawn.
        var shared = SceneObject.Clone(p.ProbeTemplate);
        var sharedProbe = shared.GetComponent<Probe>()!;
        sharedProbe.counter.Value = 7;
        sharedProbe.label.Value = "first";
        Assert.True(host.server!.Spawn(shared));
        uint id = sharedProbe.NetId;
        Assert.True(p.WaitFor(() => clients.All(c => Peers.On<Probe>(c, id) is { } x && x.counter.Value == 7 && x.label.Value == "first")));
        Assert.All(clients, c => Assert.False(Peers.On<Probe>(c, id)!.HasAuthority));

        // Commands from each client run on the host, in each client's order.
        for (int i = 0; i < 3; i++)
        {
            var mine = Peers.PlayerOf(clients[i]);
            mine.CmdAdd(1, $"c{i}a");
            mine.CmdAdd(2, $"c{i}b");
        }
        // Each client adds 1 + 2 = 3, so three clients make 9. The pattern passes over objects
        // with no owner or a local one, which keeps the shared probe's 7 out of the sum.
        Assert.True(p.WaitFor(() => host.server!.Objects.Where(o => o.ConnectionToOwner is { IsLocal: false }).Sum(o => o.SceneObject.GetComponent<Probe>()!.counter.Value) == 9));
        // The last character of the second colon-separated part tells the two calls apart: "c0a"
        // gives "a". This has to run before RpcTell below, which adds entries of another shape to
        // Heard.
        foreach (var o in host.server!.Objects.Select(o => o.SceneObject.GetComponent<Probe>()!).Where(x => x.Heard.Count > 0))
            Assert.Equal(new[] { "a", "b" }, o.Heard.Select(h => h.Split(':')[1][^1..]));

        // Changed fields reach every client, with the change hook.
        sharedProbe.label.Value = "second!";
        sharedProbe.spot.Value = new Vector3(1, 2, 3);
        // The wait watches only spot, the field written last. The label hook is asserted straight
        // after with no wait of its own, so it must have run by then.
        Assert.True(p.WaitFor(() => clients.All(c => Peers.On<Probe>(c, id)!.spot.Value == new Vector3(1, 2, 3))));
        // A single entry means the hook ran for "second!" alone and not for the "first" that came
        // with the spawn.
        Assert.All(clients, c => Assert.Equal(new[] { 7 }, Peers.On<Probe>(c, id)!.LabelHooks));
        Assert.All(clients, c => Assert.Equal(7, Peers.On<Probe>(c, id)!.counter.Value));

        // A client call reaches every copy, the host's own at once; a target call reaches one connection.
        sharedProbe.RpcTell("hi", new Color(0, 0.5f, 0), Quaternion.Identity);
        // With no wait before it, this holds only if the host's copy ran the call before RpcTell
        // returned.
        Assert.Equal(new[] { "rpc:hi:0.5:1" }, sharedProbe.Heard);
        // The test counts on ids following the order of joining, with the first client at 1, so id
        // 2 is clients[1].
        var second = host.server!.Connections.Single(c => c.ConnectionId == 2);
        sharedProbe.TargetTell(second, 42, true);
        Assert.True(p.WaitFor(() => clients.All(c => Peers.On<Probe>(c, id)!.Heard.Contains("rpc:hi:0.5:1"))));
        Assert.True(p.WaitFor(() => Peers.On<Probe>(clients[1], id)!.Heard.Contains("target:42:True")));
        // An absence cannot be waited for, so the peers run on a little to let a misdirected call
        // show itself.
        p.Settle(0.1);
        Assert.DoesNotContain("target:42:True", Peers.On<Probe>(clients[0], id)!.Heard);
        Assert.DoesNotContain("target:42:True", Peers.On<Probe>(clients[2], id)!.Heard);

        // Destroy everywhere.
        host.server!.Destroy(shared);
        Assert.True(p.WaitFor(() => clients.All(c => c.client!.Find(id) is null)));
    }

    [Fact]
    public void A_late_joiner_gets_every_live_object_with_its_current_state()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var first = p.AddClient();
        Assert.True(p.WaitFor(() => first.client!.Objects.Count == 2));
        var obj = SceneObject.Clone(p.ProbeTemplate, new Vector3(4, 5, 6), Quaternion.Identity);
        host.server!.Spawn(obj);
        var probe = obj.GetComponent<Probe>()!;
        // Written after the spawn, so a joiner given the values from spawn time would fail the
        // check below.
        probe.counter.Value = -1;
        probe.label.Value = "late";
        // Gives the changes time to go out before the second client exists, so it must learn them
        // from its initial state.
        p.Settle(0.1);

        var late = p.AddClient();
        // Three players, the host's and one per client, and the spawned object.
        Assert.True(p.WaitFor(() => late.client!.Objects.Count == 4));
        var copy = Peers.On<Probe>(late, probe.NetId)!;
        Assert.Equal((-1, "late"), (copy.counter.Value, copy.label.Value));
        Assert.Equal(new Vector3(4, 5, 6), copy.Transform.Position);
        Assert.Empty(copy.LabelHooks); // the initial state is not a change
    }

    [Fact]
    public void Authority_is_granted_and_removed_and_commands_follow_it()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var a = p.AddClient();
        var b = p.AddClient();
        Assert.True(p.WaitFor(() => a.client!.Objects.Count == 3 && b.client!.Objects.Count == 3));
        var obj = SceneObject.Clone(p.ProbeTemplate);
        host.server!.Spawn(obj);
        var hostCopy = obj.GetComponent<Probe>()!;
        // An object spawned without an owner is under the host's authority until it is granted
        // away.
        Assert.True(hostCopy.HasAuthority);
        var connA = host.server.Connections.Single(c => c.ConnectionId == 1);
        Assert.True(p.WaitFor(() => Peers.On<Probe>(a, hostCopy.NetId) is not null));
        var onA = Peers.On<Probe>(a, hostCopy.NetId)!;

        int mark = Log.Mark();
        onA.CmdAdd(5, "before"); // no authority yet: refused at the sender
        Assert.Contains(Log.Since(mark), l => l.Text.Contains("without authority"));

        Assert.True(obj.GetComponent<NetObject>()!.GrantAuthority(connA));
        // The host loses authority within the grant call itself, while the client learns of it
        // over the connection and needs the wait.
        Assert.False(hostCopy.HasAuthority);
        Assert.True(p.WaitFor(() => onA.HasAuthority));
        Assert.Equal(1, onA.AuthorityStarts);
        Assert.Contains(hostCopy.Identity, connA.OwnedObjects);
        onA.CmdAdd(5, "after");
        // Exactly 5, not 10: the refused "before" call did not reach the host either.
        Assert.True(p.WaitFor(() => hostCopy.counter.Value == 5));
        Assert.False(Peers.On<Probe>(b, hostCopy.NetId)!.HasAuthority);

        Assert.True(obj.GetComponent<NetObject>()!.RevokeAuthority(connA));
        Assert.True(p.WaitFor(() => !onA.HasAuthority));
        Assert.True(hostCopy.HasAuthority);
    }

    [Fact]
    public void Host_runs_its_own_commands_at_once_and_wrong_side_calls_are_refused()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var client = p.AddClient();
        Assert.True(p.WaitFor(() => client.client!.Objects.Count == 2));
        var hostPlayer = Peers.PlayerOf(host);
        hostPlayer.CmdAdd(3, "host");
        Assert.Equal(3, hostPlayer.counter.Value);

        var mine = Peers.PlayerOf(client);
        // The three calls are held as delegates so that each runs between its own mark and its own
        // log check. The last has the right side but no connection, and gets a different message
        // from the second.
        var cases = new (Action call, string expected)[]
        {
            (() => mine.RpcTell("x", Color.White, Quaternion.Identity), "RPC Function RpcTell called on client."),
            (() => mine.TargetTell(client.client!.Connection!, 1, false), "Target call TargetTell called on client."),
            (() => Peers.PlayerOf(host).TargetTell(null!, 1, false), "Target call TargetTell called without a connection."),
        };
        foreach (var (call, expected) in cases)
        {
            int mark = Log.Mark();
            call();
            Assert.Contains(Log.Since(mark), l => l.Text == expected);
        }

        // A server without its own client refuses a command.
        var lone = p.MakeManager<SessionManager>("lone");
        // StartServer, unlike StartHost above, leaves this manager without a client, so the
        // command has no sender to run for.
        Assert.True(lone.StartServer());
        var obj = SceneObject.Clone(p.ProbeTemplate);
        lone.server!.Spawn(obj);
        int m2 = Log.Mark();
        obj.GetComponent<Probe>()!.CmdAdd(1, "lone");
        Assert.Contains(Log.Since(m2), l => l.Text == "Command function CmdAdd called on server.");
        // The log line alone would not prove a refusal; the untouched counter shows that the
        // command's body did not run.
        Assert.Equal(0, obj.GetComponent<Probe>()!.counter.Value);
    }
}

/// <summary>
/// Covers objects that already stand in the scene on both sides, where the client must adopt its
/// own copy.
/// </summary>
public sealed class SceneObjectTests
{
    /// <summary>
    /// Builds one peer's copy by hand. The peers share a process, so two calls with the same id
    /// stand for the same scene object on two peers.
    /// </summary>
    private static Probe SceneCopy(uint sceneId)
    {
        var o = new SceneObject("Manager");
        o.AddComponent<NetObject>(i => i.sceneId = sceneId);
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void A_scene_object_on_every_peer_is_matched_by_its_scene_id_not_cloned()
    {
        using var p = new Peers();
        var hostCopy = SceneCopy(1);
        hostCopy.counter.Value = 3;
        var host = p.StartHost();
        // No Spawn call was made: starting the host gave the copy its NetId.
        Assert.True(hostCopy.IsServer && hostCopy.NetId != 0);
        // Differs from the 3 set before the start, so the client's 4 must be the value current
        // when it joined.
        hostCopy.counter.Value = 4;
        // Made after the host started and before the client joins, so the host's start meets one
        // copy and the client finds its own ready.
        var clientCopy = SceneCopy(1); // what the client's own scene builder made
        var c = p.AddClient();
        Assert.True(p.WaitFor(() => c.client!.Find(hostCopy.NetId) is not null));
        Assert.Same(clientCopy.Identity, c.client!.Find(hostCopy.NetId));
        Assert.True(clientCopy.IsClient && !clientCopy.IsServer && clientCopy.SceneObject.ActiveSelf);
        Assert.Equal(4, clientCopy.counter.Value);
        // A clone beside the adopted copy would make two matches. Inactive objects are searched
        // too, so a hidden clone would also be caught.
        Assert.Single(Scenes.Active.FindAll<Probe>(includeInactive: true), x => x.NetId == hostCopy.NetId && x != hostCopy);
    }
}

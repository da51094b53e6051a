using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

/// <summary>A session over links that lose a fifth of all datagrams and delay each by 50 ms each way.</summary>
public sealed class LossySessionTests
{
    private const int ClientCount = 3;

    // A client takes a while to build the new scene; it reports ready once it has.
    private static void SlowLoads(SessionManager m) =>
        m.sceneLoader = (_, done) => m.StartRoutine(After(0.3f, done));

    private static IEnumerator<Wait> After(float seconds, Action done)
    {
        yield return Wait.Seconds(seconds);
        done();
    }

    [Fact]
    public void A_scene_change_with_spawns_calls_and_fields_in_flight_leaves_every_client_with_the_hosts_state()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var relays = Enumerable.Range(0, ClientCount)
            .Select(i => new DatagramRelay(host.hostPort, lossRate: 0.2, delayMs: 50, jitterMs: 20, seed: 11 + i)).ToList();
        try
        {
            var clients = relays.Select(r => p.AddClient<SessionManager>(SlowLoads, port: r.Port)).ToList();
            Assert.True(p.WaitFor(() => clients.All(c => c.client!.Objects.Count == ClientCount + 1), 30));

            // An object from before the change, its notes built up by calls.
            var before = SceneObject.Clone(p.ProbeTemplate).GetComponent<Probe>()!;
            host.server!.Spawn(before.SceneObject);
            before.RpcNote("a");

            host.ChangeSceneForAll("Play");
            // While the clients load: more calls and field changes on the old object, and a new one spawned.
            var after = SceneObject.Clone(p.ProbeTemplate).GetComponent<Probe>()!;
            for (int i = 0; i < 20; i++)
            {
                before.RpcNote($"b{i}");
                before.counter.Value = i;
                if (i == 5) host.server.Spawn(after.SceneObject);
                if (i > 5) { after.RpcNote($"c{i}"); after.label.Value = $"v{i}"; }
                p.Settle(0.02);
            }

            bool Same(SessionManager c, Probe hostCopy) =>
                Peers.On<Probe>(c, hostCopy.NetId) is { } x && x.Notes.SequenceEqual(hostCopy.Notes)
                && x.counter.Value == hostCopy.counter.Value && x.label.Value == hostCopy.label.Value;
            Assert.True(p.WaitFor(() => clients.All(c => Same(c, before) && Same(c, after)), 30),
                string.Join("\n", clients.Select(c => $"{c.Name}: {string.Join(",", Peers.On<Probe>(c, before.NetId)?.Notes ?? [])} | {string.Join(",", Peers.On<Probe>(c, after.NetId)?.Notes ?? [])}")));
            Assert.Equal(21, before.Notes.Count);
            Assert.All(relays, r => Assert.True(r.Dropped > 0));
        }
        finally
        {
            foreach (var r in relays) r.Dispose();
        }
    }
}

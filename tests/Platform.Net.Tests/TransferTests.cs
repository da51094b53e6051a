/*
 * Sends mesh arrays and small commands from a client to the host, then checks what the Probe
 * objects recorded on the host, the sender or another client. Each test starts a host, joins its
 * clients and waits for the expected object count before it looks up the player it sends from.
 * Arrival is polled with WaitFor, and only then are content and order compared. The cases cover
 * arrays of about 400 KB, the limit of 65,535 elements, and a link that drops datagrams.
 */
using System.Numerics;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

/// <summary>Large and many messages on channel 0 arrive whole and in order, also over a lossy link.</summary>
public sealed class TransferTests
{
    /// <summary>
    /// X and Z carry the index and Y the seed, so a lost, swapped or foreign point fails the
    /// comparison: point 2 of seed 1 is (2, 1, -1).
    /// </summary>
    private static Vector3[] Points(int count, int seed) =>
        Enumerable.Range(0, count).Select(i => new Vector3(i, seed, -i * 0.5f)).ToArray();

    [Fact]
    public void Whole_mesh_messages_of_400_KB_arrive_in_order_on_every_client()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var drawer = p.AddClient();
        var viewer = p.AddClient();
        // Both clients must know all three objects first, because the viewer's copy of the
        // drawer's player is looked up by NetId below.
        Assert.True(p.WaitFor(() => drawer.client!.Objects.Count == 3 && viewer.client!.Objects.Count == 3));
        var mine = Peers.PlayerOf(drawer);
        const int count = 34_200; // 12 bytes each: just over 400 KB of points
        for (int seq = 0; seq < 3; seq++) mine.CmdMesh(seq, Points(count, seq), Enumerable.Range(0, count).ToArray());

        var onViewer = Peers.On<Probe>(viewer, mine.NetId)!;
        Assert.True(p.WaitFor(() => onViewer.Meshes.Count == 3 && mine.Meshes.Count == 3, 20));
        Assert.Equal(new[] { "mesh:0:34200:34200", "mesh:1:34200:34200", "mesh:2:34200:34200" }, onViewer.Heard);
        for (int seq = 0; seq < 3; seq++) Assert.Equal(Points(count, seq), onViewer.Meshes[seq]);
    }

    [Fact]
    public void An_array_beyond_the_16_bit_count_is_refused_at_the_sender()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var c = p.AddClient();
        Assert.True(p.WaitFor(() => c.client!.Objects.Count == 2));
        var mine = Peers.PlayerOf(c);
        var e = Assert.Throws<ArgumentException>(() => mine.CmdMesh(0, Points(65_536, 0), []));
        Assert.Contains("65536", e.Message);
        Assert.Throws<ArgumentException>(() => mine.CmdMesh(0, [], new int[70_000]));
        mine.CmdMesh(1, Points(65_535, 1), new int[65_535]); // the largest that fits goes through
        var onHost = host.server!.Find(mine.NetId)!.SceneObject.GetComponent<Probe>()!;
        Assert.True(p.WaitFor(() => onHost.Heard.Count > 0, 20));
        // A single entry also shows that the two refused calls left nothing for the host to hear.
        Assert.Equal(new[] { "mesh:1:65535:65535" }, onHost.Heard);
    }

    [Fact]
    public void Twenty_percent_loss_and_100_ms_delay_still_deliver_in_order()
    {
        using var p = new Peers();
        var host = p.StartHost();
        using var relay = new DatagramRelay(host.hostPort, lossRate: 0.2, delayMs: 100, jitterMs: 30, seed: 7);
        var c = p.AddClient<SessionManager>(port: relay.Port);
        Assert.True(p.WaitFor(() => c.client!.Objects.Count == 2, 20));
        var mine = Peers.PlayerOf(c);
        for (int i = 0; i < 100; i++) mine.CmdAdd(1, $"{i}");
        mine.CmdMesh(0, Points(20_000, 3), []);
        var onHost = host.server!.Find(mine.NetId)!.SceneObject.GetComponent<Probe>()!;
        // The mesh is sent last and comes back to the sender, so with ordered delivery its return
        // means the host has already handled the 100 commands.
        Assert.True(p.WaitFor(() => mine.Meshes.Count == 1, 30));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"cmd:{i}:1"), onHost.Heard.Take(100));
        Assert.Equal(Points(20_000, 3), mine.Meshes[0]);
        // Without a dropped datagram, the run would prove nothing about recovery from loss.
        Assert.True(relay.Dropped > 0);
    }
}

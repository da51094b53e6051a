/*
 * Checks whom a host admits and how much unfinished data it will hold. Each test starts a host
 * through Peers, connects session clients or bare LiteNetLib peers to it, then waits on a
 * condition while frames run. The host and session clients advance with the shared engine, but a
 * bare peer's events arrive only when Pump polls it, so waits that depend on one go through Pump.
 */
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

/// <summary>
/// Who gets in and what a peer can make the host hold: seats, refusals with a reason, and message data a
/// peer starts and never finishes. The misbehaving peers here speak the datagram library directly.
/// </summary>
public sealed class AdmissionTests
{
    /// <summary>A peer that speaks the datagram library directly, as a program other than ours could.</summary>
    private sealed class RawPeer : IDisposable
    {
        public readonly EventBasedNetListener Listener = new();
        public readonly NetManager Net;
        public NetPeer? Peer;
        public DisconnectInfo? Closed;

        /// <summary>
        /// Connect only begins the handshake. The outcome shows later, when Connected turns true or
        /// polling raises the event that fills Closed. Local port 0 lets the system pick a free
        /// one, so many peers can coexist.
        /// </summary>
        public RawPeer(int port, string key)
        {
            Net = new NetManager(Listener) { IPv6Enabled = false, DisconnectTimeout = 5000 };
            Listener.PeerDisconnectedEvent += (_, info) => Closed = info;
            Assert.True(Net.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0));
            Peer = Net.Connect("127.0.0.1", port, key);
        }

        public bool Connected => Peer?.ConnectionState == ConnectionState.Connected;

        /// <summary>
        /// The reason is the first byte of the data that came with the close. Peeking leaves it
        /// unread, so repeated reads agree; a peer still open, or closed without data, gives None.
        /// </summary>
        public NetCloseReason ToldReason =>
            Closed is { } c && c.AdditionalData is { AvailableBytes: > 0 } d ? (NetCloseReason)d.PeekByte() : NetCloseReason.None;

        public void Dispose() => Net.Stop();
    }

    /// <summary>
    /// Polls the bare peers before testing the condition, so it sees their latest events. Returns
    /// false when time runs out.
    /// </summary>
    private static bool Pump(Peers p, IEnumerable<RawPeer> raw, Func<bool> until, double seconds = 10) =>
        p.WaitFor(() =>
        {
            foreach (var r in raw) r.Net.PollEvents();
            return until();
        }, seconds);

    [Fact]
    public void A_full_room_refuses_with_its_own_reason()
    {
        using var p = new Peers();
        // The host's own connection takes no seat, so the first client fills the room.
        var host = p.StartHost(m => m.maxConnections = 1);
        var first = p.AddClient();
        Assert.True(p.WaitFor(() => first.client!.IsConnected));
        var late = p.MakeManager<SessionManager>("late", m => m.hostPort = host.hostPort);
        string? why = null;
        NetError? code = null;
        var client = late.StartClient()!;
        client.Disconnected += (_, w) => why = w;
        client.Error += (_, e) => code = e;
        Assert.True(p.WaitFor(() => why is not null));
        Assert.Equal("could not connect: connection refused: room full", why);
        Assert.Equal(NetError.RoomFull, code);
        Assert.Equal(NetCloseReason.RoomFull, client.CloseReason);
    }

    [Fact]
    public void Of_fifty_connections_at_once_no_more_are_accepted_than_there_are_seats()
    {
        using var p = new Peers();
        var host = p.StartHost(m => m.maxConnections = 5);
        var raw = Enumerable.Range(0, 50).Select(_ => new RawPeer(host.hostPort, p.Key)).ToList();
        try
        {
            // Every peer must be either in or refused before the counts below mean anything.
            Assert.True(Pump(p, raw, () => raw.All(r => r.Connected || r.Closed is not null)));
            p.Settle(0.3);
            Assert.Equal(5, raw.Count(r => r.Connected));
            Assert.Equal(6, host.server!.Connections.Count); // the host's own and five
            Assert.All(raw.Where(r => !r.Connected), r => Assert.Equal(NetCloseReason.RoomFull, r.ToldReason));
        }
        finally { foreach (var r in raw) r.Dispose(); }
    }

    [Fact]
    public void A_message_started_and_never_finished_is_bounded_and_its_sender_closed()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var honest = p.AddClient();
        Assert.True(p.WaitFor(() => honest.client!.Objects.Count == 2));
        using var raw = new RawPeer(host.hostPort, p.Key);
        Assert.True(Pump(p, [raw], () => raw.Connected));

        // Parts of one message that never ends, past the largest message there is.
        var part = new byte[1000];
        part[0] = 1; // "more follows"
        int sent = 0;
        long mostHeld = 0;
        Assert.True(Pump(p, [raw], () =>
        {
            // At most 200 parts go out per round, so the host gets to run in between, and 3000
            // parts of 1000 bytes cap the total at 3,000,000 bytes.
            for (int i = 0; i < 200 && raw.Connected && sent < 3000; i++, sent++) raw.Peer!.Send(part, DeliveryMethod.ReliableOrdered);
            mostHeld = Math.Max(mostHeld, host.server!.HeldBytes);
            return raw.Closed is not null;
        }, 20));
        Assert.Equal(NetCloseReason.TooMuchData, raw.ToldReason);
        // The lower bound of 1 proves the host was seen holding parts; without it, a host that
        // ignored them would pass too.
        Assert.InRange(mostHeld, 1, NetSettings.MaxMessageBytes + 16);
        Assert.Equal(0, host.server!.HeldBytes);

        // The honest client is still served.
        var probe = Peers.PlayerOf(honest);
        probe.CmdAdd(3, "still here");
        Assert.True(p.WaitFor(() => host.server.Find(probe.NetId)!.SceneObject.GetComponent<Probe>()!.counter.Value == 3));
    }

    [Fact]
    public void Messages_the_library_would_fragment_are_never_held()
    {
        using var p = new Peers();
        var host = p.StartHost();
        using var raw = new RawPeer(host.hostPort, p.Key);
        Assert.True(Pump(p, [raw], () => raw.Connected));
        long before = GC.GetTotalMemory(forceFullCollection: true);
        // Larger than any UDP datagram can be, so the library has to split it.
        var big = new byte[200_000];
        for (int i = 0; i < 100; i++) raw.Peer!.Send(big, DeliveryMethod.ReliableOrdered);
        // The condition is never true, so this simply runs for two seconds and its false result is
        // ignored.
        Pump(p, [raw], () => false, 2);
        long after = GC.GetTotalMemory(forceFullCollection: true);
        // The limit is 16,777,216 bytes and 100 messages make 20,000,000, so keeping them all
        // would fail.
        Assert.True(after - before < 16 << 20, $"{(after - before) >> 20} MiB more after 20 MB of fragmented messages");
        Assert.Equal(0, host.server!.HeldBytes);
    }
}

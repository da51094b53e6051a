using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// The datagram transport: one LiteNetLib endpoint, reliable ordered channel 0, events queued by the socket
/// thread and handed out by <see cref="Poll"/> on the main thread. A host accepts at most
/// <see cref="MaxConnections"/> peers, and tells a refused one why (room full, wrong key).
/// Messages larger than a datagram travel as a run of chunks this side joins again (<see cref="Chunks"/>),
/// never through the library's own fragments: a peer that starts fragmented messages and never finishes
/// them would make the library hold every one of them, without limit.
/// </summary>
internal sealed class SocketTransport : INetEventListener
{
    private readonly NetManager _net;
    private readonly string _key;
    private readonly HashSet<NetPeer> _accepted = new();
    private readonly Dictionary<NetPeer, Chunks.Assembly> _assemblies = new();
    private long _heldBytes;

    public SocketTransport(string key, int timeoutMs)
    {
        _key = key;
        _net = new NetManager(this)
        {
            IPv6Enabled = false,
            DisconnectTimeout = timeoutMs,
            ChannelsCount = 1,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = false,
            UpdateTime = 5,
            ReconnectDelay = 250,
            MaxConnectAttempts = Math.Max(2, timeoutMs / 250),
            // Nothing this layer sends is fragmented by the library (see Chunks), so it keeps no fragment.
            MaxFragmentsCount = 1,
        };
    }

    public Action<NetPeer>? PeerConnected;
    public Action<NetPeer, DisconnectReason, NetCloseReason>? PeerDisconnected;
    public ReceiveHandler? Received;
    public int MaxConnections { get; set; } = 16;

    public delegate void ReceiveHandler(NetPeer peer, ReadOnlySpan<byte> data);

    public int LocalPort => _net.LocalPort;
    public bool IsRunning => _net.IsRunning;

    public bool StartServer(IPAddress bindAddress, int port)
    {
        if (!_net.Start(bindAddress, IPAddress.IPv6Any, port))
        {
            Log.Error($"Could not listen on {bindAddress}:{port} (is the port in use?)");
            return false;
        }
        return true;
    }

    public NetPeer? StartClient(string address, int port)
    {
        // A client only needs replies: on loopback it binds loopback so nothing listens on a real interface.
        var bind = IPAddress.TryParse(address, out var target) && IPAddress.IsLoopback(target) ? IPAddress.Loopback : IPAddress.Any;
        if (!_net.Start(bind, IPAddress.IPv6Any, 0))
        {
            Log.Error("Could not open a client socket");
            return null;
        }
        var peer = _net.Connect(address, port, _key);
        if (peer is not null) Tune(peer);
        return peer;
    }

    // On one reliable ordered channel a lost datagram holds back every message behind it until it is sent
    // again, so the resend must not wait long. With the library's own wait (about twice the round trip) a
    // link losing a fifth of its datagrams drifts: late resends make the measured round trip grow, which
    // makes the resends later still, until messages queue for seconds. Resending a little after the
    // expected answer keeps the measure true; an early resend only costs a datagram the other side drops.
    private static void Tune(NetPeer peer)
    {
        peer.ResendFixedDelay = NetSettings.ResendFixedDelayMs;
        peer.ResendRttMultiplier = NetSettings.ResendRoundTripShare;
    }

    public void Poll() => _net.PollEvents();

    public static void Send(NetPeer peer, ReadOnlySpan<byte> data) =>
        Chunks.Send(data, peer.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered), packet => peer.Send(packet, 0, DeliveryMethod.ReliableOrdered));

    /// <summary>Closes the link to <paramref name="peer"/>, telling it why in one byte.</summary>
    public void Disconnect(NetPeer peer, NetCloseReason reason)
    {
        if (reason == NetCloseReason.None) _net.DisconnectPeer(peer);
        else _net.DisconnectPeer(peer, [(byte)reason]);
    }

    /// <summary>Unfinished message data held for every peer together (bounded by <see cref="NetSettings.MaxHeldBytes"/>).</summary>
    public long HeldBytes => _heldBytes;

    public void Stop()
    {
        _net.Stop(true);
        _assemblies.Clear();
        _accepted.Clear();
        _heldBytes = 0;
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // Counted from the accepts themselves: the library's count of connected peers lags behind a burst
        // of requests, which let more peers in than there are seats.
        _accepted.RemoveWhere(p => p.ConnectionState == ConnectionState.Disconnected);
        if (!request.Data.TryGetString(out var key) || !string.Equals(key, _key, StringComparison.Ordinal))
        {
            request.Reject([(byte)NetCloseReason.WrongKey]);
            return;
        }
        if (_accepted.Count >= MaxConnections)
        {
            request.Reject([(byte)NetCloseReason.RoomFull]);
            return;
        }
        if (request.Accept() is { } peer) _accepted.Add(peer);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        Tune(peer);
        PeerConnected?.Invoke(peer);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        _accepted.Remove(peer);
        Forget(peer);
        var told = NetCloseReason.None;
        if (info.AdditionalData is { AvailableBytes: > 0 } data && data.GetByte() is var b and > 0 and < 100) told = (NetCloseReason)b;
        PeerDisconnected?.Invoke(peer, info.Reason, told);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Warning($"Network error from {endPoint}: {socketError}");

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // Packets queued before a close are not taken: a closed link holds nothing.
        if (peer.ConnectionState != ConnectionState.Connected) return;
        var packet = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        _assemblies.TryGetValue(peer, out var assembly);
        long before = assembly?.Length ?? 0;
        var result = Chunks.Take(packet, ref assembly, out var whole);
        _heldBytes += (assembly?.Length ?? 0) - before;
        if (assembly is null) _assemblies.Remove(peer); else _assemblies[peer] = assembly;
        switch (result)
        {
            case Chunks.Result.Whole:
                Received?.Invoke(peer, whole);
                break;
            case Chunks.Result.Malformed:
                DropLog.Warning("transport: malformed packet", $"A packet from {peer.Address} that is no message part; dropped");
                break;
            case Chunks.Result.Held when _heldBytes > NetSettings.MaxHeldBytes:
            case Chunks.Result.TooLong:
                Log.Warning($"Closing the link to {peer.Address}: it holds back more unfinished message data than allowed");
                Forget(peer);
                Disconnect(peer, NetCloseReason.TooMuchData);
                break;
        }
    }

    private void Forget(NetPeer peer)
    {
        if (_assemblies.Remove(peer, out var a)) _heldBytes -= a.Length;
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    internal static string Describe(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout => "timeout",
        DisconnectReason.ConnectionFailed => "no host answered",
        DisconnectReason.ConnectionRejected => "connection refused (wrong key or room full)",
        DisconnectReason.RemoteConnectionClose => "closed by the other side",
        DisconnectReason.DisconnectPeerCalled => "closed here",
        DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => "host unreachable",
        _ => reason.ToString(),
    };

    internal static NetError ErrorOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout => NetError.Timeout,
        DisconnectReason.ConnectionFailed => NetError.Timeout,
        DisconnectReason.ConnectionRejected => NetError.Refused,
        DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => NetError.Unreachable,
        _ => NetError.None,
    };
}

using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// The datagram transport: one LiteNetLib endpoint, reliable ordered channel 0 (messages larger than a
/// datagram are fragmented), events queued by the socket thread and handed out by <see cref="Poll"/> on the
/// main thread.
/// </summary>
internal sealed class SocketTransport : INetEventListener
{
    private readonly NetManager _net;
    private readonly string _key;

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
            // Reassembly stops near the largest message the layer allows, so a peer cannot make it hold more.
            MaxFragmentsCount = NetSettings.MaxMessageBytes / 500 + 1,
        };
    }

    public Action<NetPeer>? PeerConnected;
    public Action<NetPeer, DisconnectReason>? PeerDisconnected;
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

    public static void Send(NetPeer peer, ReadOnlySpan<byte> data) => peer.Send(data, 0, DeliveryMethod.ReliableOrdered);

    public static void Disconnect(NetPeer peer) => peer.Disconnect();

    public void Stop() => _net.Stop(true);

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (_net.ConnectedPeersCount >= MaxConnections) { request.Reject(); return; }
        request.AcceptIfKey(_key);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        Tune(peer);
        PeerConnected?.Invoke(peer);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => PeerDisconnected?.Invoke(peer, info.Reason);

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Warning($"Network error from {endPoint}: {socketError}");

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        Received?.Invoke(peer, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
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

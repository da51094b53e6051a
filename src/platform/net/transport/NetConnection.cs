using LiteNetLib;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>A player object of a connection, under its controller id (one per local player).</summary>
public readonly record struct PlayerController(short ControllerId, NetObject Identity)
{
    public bool IsValid => ControllerId >= 0 && Identity.Exists();
}

/// <summary>
/// One link between the host and a client. On the host there is one per client (the host's own client has
/// the local one, which never touches a socket); on a client there is one, to the host.
/// </summary>
public sealed class NetConnection
{
    private readonly Dictionary<short, Action<NetMessage>> _handlers = new();
    internal readonly List<PlayerController> _players = new();
    internal readonly HashSet<NetObject> _owned = new();
    internal readonly NetPeer? _peer;
    internal Action<ReadOnlySpan<byte>>? _localDelivery;
    internal Action<NetCloseReason>? _disconnect;
    internal int _strikes;
    /// <summary>On the host: the scene this connection was last moved to ("" before any).</summary>
    internal string _sceneSent = "";

    internal NetConnection(int id, string address, NetPeer? peer, bool isLocal)
    {
        ConnectionId = id;
        Address = address;
        _peer = peer;
        IsLocal = isLocal;
    }

    public int ConnectionId { get; }

    /// <summary>The other side's address as text ("localhost" for the host's own client).</summary>
    public string Address { get; }

    /// <summary>The host's own client: its messages never touch a socket.</summary>
    public bool IsLocal { get; }

    /// <summary>Set once the client has loaded the current scene and asked for the objects.</summary>
    public bool IsReady { get; internal set; }

    public bool IsConnected { get; internal set; } = true;

    public IReadOnlyList<PlayerController> PlayerControllers => _players;

    /// <summary>On the host: the networked objects this connection has authority over.</summary>
    public IReadOnlyCollection<NetObject> OwnedObjects => _owned;

    /// <summary>Handlers for app message types arriving over this connection.</summary>
    public void RegisterHandler(short msgType, Action<NetMessage> handler)
    {
        if (msgType <= MessageTypes.Highest) throw new ArgumentOutOfRangeException(nameof(msgType), $"types up to {MessageTypes.Highest} belong to the layer");
        _handlers[msgType] = handler;
    }

    public void UnregisterHandler(short msgType) => _handlers.Remove(msgType);

    internal Action<NetMessage>? HandlerFor(short msgType) => _handlers.GetValueOrDefault(msgType);

    /// <summary>Sends an app message; false (with a log line) when the connection is closed.</summary>
    public bool Send(short msgType, INetMessage message)
    {
        if (msgType <= MessageTypes.Highest) throw new ArgumentOutOfRangeException(nameof(msgType), $"types up to {MessageTypes.Highest} belong to the layer");
        var w = MessageFrame.Begin(msgType);
        message.Serialize(w);
        return SendFrame(w);
    }

    internal bool SendFrame(NetWriter frame)
    {
        if (!IsConnected)
        {
            Log.Error($"Cannot send on connection {ConnectionId}: it is closed");
            return false;
        }
        if (frame.Length > NetSettings.MaxMessageBytes)
            throw new ArgumentException($"A message of {frame.Length} bytes is larger than the {NetSettings.MaxMessageBytes} bytes the layer allows; nothing was sent.");
        if (_localDelivery is not null) _localDelivery(frame.Written);
        else if (_peer is not null) SocketTransport.Send(_peer, frame.Written);
        return true;
    }

    /// <summary>Closes the connection; the other side hears a disconnect, with <paramref name="reason"/> when one is given.</summary>
    public void Disconnect(NetCloseReason reason = NetCloseReason.None) => _disconnect?.Invoke(reason);

    internal PlayerController? FindPlayer(short controllerId)
    {
        foreach (var p in _players) if (p.ControllerId == controllerId) return p;
        return null;
    }

    public override string ToString() => $"connection {ConnectionId} ({Address})";
}

/// <summary>The frame of every message: a 16-bit type, then the body.</summary>
internal static class MessageFrame
{
    [ThreadStatic] private static NetWriter? t_writer;

    internal static NetWriter Begin(short msgType)
    {
        var w = t_writer ??= new NetWriter(1024);
        w.Reset();
        w.WriteUShort((ushort)msgType);
        return w;
    }
}

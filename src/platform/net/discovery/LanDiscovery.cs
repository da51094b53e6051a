using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// LAN discovery: a host announces a short text at an interval; listeners report each announcement heard
/// with the sender's address as text. Announcements carry a key and version so other programs on the port
/// are ignored. Several listeners on one machine share the port. Derive and override
/// <see cref="OnAnnouncementHeard"/> to hear announcements.
/// </summary>
public class LanDiscovery : Behaviour
{
    private static readonly byte[] Magic = "SDSC"u8.ToArray();
    private const int MaxDataBytes = 1024;

    /// <summary>Where announcements go unless a discovery sets its own; the executable sets it from --discovery-address.</summary>
    public static string DefaultAddress { get; set; } = LanBroadcastAddress.Compute();

    public int discoveryPort = 47778;
    public int discoveryKey = 2222;
    public int discoveryVersion = 1;
    public int discoverySubVersion = 1;
    public int announceInterval = 1000;
    public string broadcastData = "HELLO";

    /// <summary>Empty: <see cref="DefaultAddress"/>.</summary>
    public string announceAddress = "";

    /// <summary>This layer draws no panel of its own; kept so callers can turn it off as they expect.</summary>
    public bool showStatusPanel = true;

    [NotCloned] private Socket? _socket;
    [NotCloned] private IPEndPoint? _target;
    [NotCloned] private byte[]? _announcement;
    [NotCloned] private long _lastSent = long.MinValue;
    [NotCloned] private bool _initialized;
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();
    private static int s_announcing;

    /// <summary>True while any discovery in this program is announcing.</summary>
    public static bool IsAnnouncing => s_announcing > 0;

    /// <summary>Announcing or listening.</summary>
    public bool running { get; private set; }

    /// <summary>Announcing.</summary>
    public bool isServer { get; private set; }

    /// <summary>Listening.</summary>
    public bool isClient { get; private set; }

    /// <summary>Checks the settings; false with a log line when they cannot work.</summary>
    public bool Initialize()
    {
        if (discoveryPort is <= 0 or > 65535) { Log.Error($"Discovery port {discoveryPort} is not a port"); return false; }
        if (Encoding.UTF8.GetByteCount(broadcastData ?? "") > MaxDataBytes) { Log.Error($"Discovery data is longer than {MaxDataBytes} bytes"); return false; }
        string address = announceAddress.Length > 0 ? announceAddress : DefaultAddress;
        if (!IPAddress.TryParse(address, out var ip) || ip.AddressFamily != AddressFamily.InterNetwork)
        {
            Log.Error($"Discovery address '{address}' is not an IPv4 address");
            return false;
        }
        _target = new IPEndPoint(ip, discoveryPort);
        _initialized = true;
        return true;
    }

    /// <summary>Starts announcing <see cref="broadcastData"/> every <see cref="announceInterval"/> ms.</summary>
    public bool StartAnnouncing()
    {
        if (running) { Log.Warning("Discovery is already running"); return false; }
        if (!_initialized && !Initialize()) return false;
        try
        {
            _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true, Blocking = false };
            _socket.Bind(new IPEndPoint(IsLoopback(_target!.Address) ? IPAddress.Loopback : IPAddress.Any, 0));
        }
        catch (SocketException e) { Log.Error($"Discovery could not start announcing: {e.Message}"); Close(); return false; }
        _announcement = Encode(broadcastData ?? "");
        _lastSent = long.MinValue;
        running = isServer = true;
        s_announcing++;
        NetSystem.Add(this);
        SendIfDue();
        return true;
    }

    /// <summary>Starts listening on the discovery port, beside any other listener on this machine.</summary>
    public bool StartListening()
    {
        if (running) { Log.Warning("Discovery is already running"); return false; }
        if (!_initialized && !Initialize()) return false;
        try
        {
            _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
            _socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            _socket.EnableBroadcast = true;
            // Announcements sent on loopback are heard on the loopback broadcast address only, so a test
            // or a same-machine session never opens the port on a real interface.
            _socket.Bind(new IPEndPoint(IsLoopback(_target!.Address) ? _target.Address : IPAddress.Any, discoveryPort));
        }
        catch (SocketException e) { Log.Error($"Discovery could not start listening: {e.Message}"); Close(); return false; }
        running = isClient = true;
        NetSystem.Add(this);
        return true;
    }

    public void StopDiscovery()
    {
        if (!running) return;
        if (isServer) s_announcing--;
        running = isServer = isClient = false;
        Close();
        NetSystem.Remove(this);
    }

    /// <summary>One announcement heard while listening, on the main thread.</summary>
    public virtual void OnAnnouncementHeard(string fromAddress, string data) { }

    internal void Poll()
    {
        if (!running || _socket is null) return;
        if (isServer) { SendIfDue(); return; }
        var buffer = new byte[MaxDataBytes + 64];
        for (int i = 0; i < 64 && _socket is not null && _socket.Available > 0; i++)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = _socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { break; }
            if (Decode(buffer.AsSpan(0, n)) is { } data)
            {
                try { OnAnnouncementHeard(((IPEndPoint)from).Address.ToString(), data); }
                catch (Exception e) { Log.Error($"Handling an announcement failed: {e}"); }
            }
        }
    }

    private void SendIfDue()
    {
        long now = s_clock.ElapsedMilliseconds;
        if (_lastSent != long.MinValue && now - _lastSent < Math.Max(10, announceInterval)) return;
        _lastSent = now;
        try { _socket!.SendTo(_announcement!, _target!); }
        catch (SocketException e) { Log.Warning($"Discovery announcement not sent: {e.Message}"); }
    }

    private byte[] Encode(string data)
    {
        var w = new NetWriter();
        w.WriteBytes(Magic);
        w.WritePackedInt(discoveryKey);
        w.WritePackedInt(discoveryVersion);
        w.WritePackedInt(discoverySubVersion);
        w.WriteString(data);
        return w.Written.ToArray();
    }

    private string? Decode(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var r = new NetReader(bytes);
            if (!r.ReadBytes(4).SequenceEqual(Magic)) return null;
            if (r.ReadPackedInt() != discoveryKey || r.ReadPackedInt() != discoveryVersion || r.ReadPackedInt() != discoverySubVersion) return null;
            return r.ReadString();
        }
        catch (MalformedMessageException) { return null; }
    }

    private static bool IsLoopback(IPAddress a) => a.GetAddressBytes()[0] == 127;

    private void Close()
    {
        _socket?.Dispose();
        _socket = null;
    }

    protected override void OnDestroyed() => StopDiscovery();
}

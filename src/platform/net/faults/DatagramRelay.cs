using System.Net;
using System.Net.Sockets;

namespace Studio.Platform.Net;

/// <summary>
/// A lossy link for tests and benchmarks: a loopback relay between one client and a host that drops,
/// delays and reorders datagrams in both directions. The client connects to <see cref="Port"/> instead
/// of the host's port. (LiteNetLib's own loss simulation is compiled out of its packaged build.)
/// </summary>
public sealed class DatagramRelay : IDisposable
{
    private readonly Socket _clientSide;
    private readonly Socket _hostSide;
    private readonly IPEndPoint _host;
    private readonly Thread _thread;
    private readonly Random _random;
    private readonly List<(long due, bool toHost, byte[] data)> _pending = new();
    private volatile bool _running = true;
    private EndPoint? _client;

    /// <param name="lossRate">Share of datagrams dropped, 0..1.</param>
    /// <param name="delayMs">Delay added to every datagram.</param>
    /// <param name="jitterMs">Extra random delay up to this much; datagrams overtake each other.</param>
    public DatagramRelay(int hostPort, double lossRate, int delayMs, int jitterMs = 0, int seed = 1)
    {
        LossRate = lossRate;
        DelayMs = delayMs;
        JitterMs = jitterMs;
        _random = new Random(seed);
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _clientSide = Bound();
        _hostSide = Bound();
        _thread = new Thread(Run) { IsBackground = true, Name = "datagram relay" };
        _thread.Start();
    }

    public double LossRate { get; set; }
    public int DelayMs { get; set; }
    public int JitterMs { get; set; }
    public int Port => ((IPEndPoint)_clientSide.LocalEndPoint!).Port;
    public int Dropped { get; private set; }
    public int Forwarded { get; private set; }

    private static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private void Run()
    {
        var buffer = new byte[65536];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var readable = new List<Socket>(2);
        while (_running)
        {
            readable.Clear();
            readable.Add(_clientSide);
            readable.Add(_hostSide);
            try { Socket.Select(readable, null, null, 1000); }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { return; }
            foreach (var s in readable)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try { n = s.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { continue; }
                catch (ObjectDisposedException) { return; }
                bool toHost = s == _clientSide;
                if (toHost) _client = from;
                if (_random.NextDouble() < LossRate) { Dropped++; continue; }
                long due = clock.ElapsedMilliseconds + DelayMs + (JitterMs > 0 ? _random.Next(JitterMs + 1) : 0);
                _pending.Add((due, toHost, buffer.AsSpan(0, n).ToArray()));
            }
            long now = clock.ElapsedMilliseconds;
            for (int i = 0; i < _pending.Count; i++)
            {
                var (due, toHost, data) = _pending[i];
                if (due > now) continue;
                try
                {
                    if (toHost) _hostSide.SendTo(data, _host);
                    else if (_client is not null) _clientSide.SendTo(data, _client);
                    Forwarded++;
                }
                catch (SocketException) { }
                catch (ObjectDisposedException) { return; }
                _pending.RemoveAt(i--);
            }
        }
    }

    public void Dispose()
    {
        _running = false;
        _clientSide.Dispose();
        _hostSide.Dispose();
        _thread.Join(2000);
    }
}

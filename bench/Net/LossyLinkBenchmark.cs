using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Benchmarks.Net;

/// <summary>
/// A host and one client over a <see cref="DatagramRelay"/> that loses a fifth of the datagrams each way
/// and delays each by 100 ms (a 200 ms round trip). One operation: twenty commands, one every 50 ms (a
/// marker reporting its moves), each answered by a client call; it ends when the last answer is back. On a
/// perfect link that is 950 ms of sending plus one round trip; what lies beyond is the time lost to resends,
/// which the ordered channel passes on to every later message.
/// </summary>
public class LossyLinkBenchmark
{
    private const int Commands = 20;
    private const int GapMs = 50;

    private HeadlessRunner _runner = null!;
    private NetHost _server = null!;
    private NetClient _client = null!;
    private DatagramRelay _relay = null!;
    private NetworkBenchmark.Echo _mine = null!;
    private int _sequence;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        var template = new SceneObject("Echo");
        template.AddComponent<NetObject>();
        template.AddComponent<NetworkBenchmark.Echo>();
        template.SetActive(false);
        string key = Guid.NewGuid().ToString("N");
        _server = new NetHost();
        _server.StartHost(IPAddress.Loopback, 0, key);
        _server.AddPlayerRequested += (conn, id) => _server.AttachPlayer(conn, SceneObject.Clone(template), id);
        template.GetComponent<NetObject>()!.AssetName = "Echo";
        _relay = new DatagramRelay(_server.Port, lossRate: 0.2, delayMs: 100, seed: 3);
        _client = new NetClient();
        _client.RegisterTemplate(template);
        _client.Connected += _ => { _client.Ready(); _client.AddPlayer(0); };
        _client.Connect("127.0.0.1", _relay.Port, key);
        var clock = Stopwatch.StartNew();
        while (!_client.LocalPlayers.Any())
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new InvalidOperationException("the client did not get its player");
            NetSystem.PollAll();
            Thread.Sleep(1);
        }
        _mine = _client.LocalPlayers.Single().SceneObject.GetComponent<NetworkBenchmark.Echo>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Disconnect();
        _server.Stop();
        _relay.Dispose();
        _runner.Dispose();
    }

    [Benchmark]
    public int TwentyCommandsAt20HzOverALossyLink()
    {
        var clock = Stopwatch.StartNew();
        int sent = 0, last = _sequence + Commands;
        while (_mine.Heard != last)
        {
            if (sent < Commands && clock.ElapsedMilliseconds >= sent * GapMs) { _mine.CmdPing(++_sequence); sent++; }
            NetSystem.PollAll();
            Thread.Sleep(1);
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("the answers did not come back");
        }
        return last;
    }
}

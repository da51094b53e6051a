using System.Diagnostics;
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
        (_server, _client, _mine) = NetworkBenchmark.Connect(port => (_relay = new DatagramRelay(port, lossRate: 0.2, delayMs: 100, seed: 3)).Port);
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

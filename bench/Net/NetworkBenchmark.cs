/*
 * Measures remote calls between a host and a client that run in one process and talk over
 * loopback. Connect starts both and polls until the client owns an Echo player, and the lossy-link
 * benchmark reuses it with another port for the client. Each benchmark sends commands on that
 * player, whose handlers on the host answer with client calls that change Heard. The waiting loops
 * have to keep calling NetSystem.PollAll, as that is what moves the messages along, and they throw
 * on a time limit so that a lost answer cannot hang the run.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Benchmarks.Net;

/// <summary>
/// A host and one client on loopback. <see cref="CommandAndClientCallAt60Hz"/>: a command to the host and
/// the client call it answers with, both sides polling once per 60 Hz frame, as the app does.
/// <see cref="WholeMeshMessages"/>: a stroke's whole mesh (1,000 rings: 4,000 points, 23,976 indices,
/// about 142 KB) sent as a command and redistributed as a client call, ten times; divide by ten per mesh.
/// </summary>
public class NetworkBenchmark
{
    private const double FrameMs = 1000.0 / 60;
    private const int Rings = 1000;
    private const int MeshesPerOp = 10;

    public sealed class Echo : NetBehaviour
    {
        /// <summary>
        /// Holds the last number echoed for pings, but a running count of arrivals for meshes.
        /// </summary>
        [NotCloned] public int Heard;

        /// <summary>
        /// CmdPing(7) sends 7 to the host, whose handler calls RpcPong(7); the handler of that
        /// client call then stores 7 in Heard.
        /// </summary>
        private static readonly RemoteCall<Echo, int> s_CmdPing = RemoteCall.Command<Echo, int>("CmdPing", static (e, n) => e.RpcPong(n));
        private static readonly RemoteCall<Echo, int> s_RpcPong = RemoteCall.ClientCall<Echo, int>("RpcPong", static (e, n) => e.Heard = n);
        private static readonly RemoteCall<Echo, SceneObject, Vector3[], int[]> s_CmdUpdateMesh =
            RemoteCall.Command<Echo, SceneObject, Vector3[], int[]>("CmdUpdateMesh", static (e, o, v, t) => e.RpcUpdateMesh(o, v, t));
        private static readonly RemoteCall<Echo, SceneObject, Vector3[], int[]> s_RpcUpdateMesh =
            RemoteCall.ClientCall<Echo, SceneObject, Vector3[], int[]>("RpcUpdateMesh", static (e, o, v, t) => e.Heard++);

        public void CmdPing(int n) => s_CmdPing.Send(this, n);
        public void RpcPong(int n) => s_RpcPong.Send(this, n);
        public void CmdUpdateMesh(SceneObject o, Vector3[] v, int[] t) => s_CmdUpdateMesh.Send(this, o, v, t);
        public void RpcUpdateMesh(SceneObject o, Vector3[] v, int[] t) => s_RpcUpdateMesh.Send(this, o, v, t);
    }

    private HeadlessRunner _runner = null!;
    private NetHost _server = null!;
    private NetClient _client = null!;
    private Echo _mine = null!;
    private Vector3[] _points = null!;
    private int[] _indices = null!;
    /// <summary>
    /// Goes up before each ping, so the first sends 1 and no ping waits for a number that Heard
    /// already holds from the one before.
    /// </summary>
    private int _sequence;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        (_server, _client, _mine) = Connect(port => port);
        _points = Enumerable.Range(0, 4 * Rings).Select(i => new Vector3(i, i * 0.5f, -i)).ToArray();
        // 24 indices for each of the 999 gaps between rings make 23,976; the modulo keeps each
        // below 4,000, so all refer to existing points.
        _indices = Enumerable.Range(0, 24 * (Rings - 1)).Select(i => i % (4 * Rings)).ToArray();
    }

    /// <summary>A host with its own client and one client with an <see cref="Echo"/> player; <paramref name="clientPort"/> picks where the client connects to for the host's port.</summary>
    internal static (NetHost server, NetClient client, Echo player) Connect(Func<int, int> clientPort)
    {
        var template = new SceneObject("Echo");
        template.AddComponent<NetObject>();
        template.AddComponent<Echo>();
        template.SetActive(false);
        string key = Guid.NewGuid().ToString("N");
        var server = new NetHost();
        // Port 0 lets the system pick a free port, so server.Port is read only after this call.
        server.StartHost(IPAddress.Loopback, 0, key);
        server.AddPlayerRequested += (conn, id) => server.AttachPlayer(conn, SceneObject.Clone(template), id);
        template.GetComponent<NetObject>()!.AssetName = "Echo";
        var client = new NetClient();
        client.RegisterTemplate(template);
        // Subscribed before Connect so the event cannot be missed. AddPlayer leads to
        // AddPlayerRequested on the host, which clones the template and attaches it to the
        // connection.
        client.Connected += _ => { client.Ready(); client.AddPlayer(0); };
        client.Connect("127.0.0.1", clientPort(server.Port), key);
        var clock = Stopwatch.StartNew();
        while (!client.LocalPlayers.Any())
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new InvalidOperationException("the client did not get its player");
            NetSystem.PollAll();
            Thread.Sleep(1);
        }
        // This is the client's own copy of the player, so its Heard shows that an answer has come
        // all the way back.
        return (server, client, client.LocalPlayers.Single().SceneObject.GetComponent<Echo>()!);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Disconnect();
        _server.Stop();
        _runner.Dispose();
    }

    [Benchmark]
    public int CommandAndClientCallAt60Hz()
    {
        int n = ++_sequence;
        _mine.CmdPing(n);
        var clock = Stopwatch.StartNew();
        double nextFrame = FrameMs;
        while (_mine.Heard != n)
        {
            // Deadlines are counted from the start, so an overlong sleep does not push later
            // frames back. If the clock reads 40 ms when the deadline is 33.3, the wait is
            // negative and the poll runs at once.
            double wait = nextFrame - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            nextFrame += FrameMs;
            NetSystem.PollAll();
            if (clock.Elapsed.TotalSeconds > 5) throw new TimeoutException("no answer");
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = MeshesPerOp)]
    public int WholeMeshMessages()
    {
        // Cleared because the loop below counts arrivals from zero up to MeshesPerOp.
        _mine.Heard = 0;
        for (int i = 0; i < MeshesPerOp; i++) _mine.CmdUpdateMesh(_mine.SceneObject, _points, _indices);
        var clock = Stopwatch.StartNew();
        while (_mine.Heard < MeshesPerOp)
        {
            // Polls without sleeping, so the time is that of the transfer and not of waiting for
            // frames.
            NetSystem.PollAll();
            if (clock.Elapsed.TotalSeconds > 20) throw new TimeoutException("meshes not delivered");
        }
        return _mine.Heard;
    }
}

/*
 * Covers how a session's ends learn that a connection closed or never opened, and how app-defined
 * messages reach handlers on remote and local connections. Each test builds its own host and
 * clients through Peers, hooks events or handlers that write into local variables, then runs
 * frames until those variables show the outcome.
 */
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

public sealed class ConnectionTests
{
    private sealed class KickMsg : EmptyMessage;

    [Fact]
    public void Leaving_clients_and_a_stopped_host_are_detected_with_a_reason()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var leaver = p.AddClient();
        var stayer = p.AddClient();
        // Three objects are the players of the host, the leaver and the stayer.
        Assert.True(p.WaitFor(() => stayer.client!.Objects.Count == 3));
        string? serverSaw = null;
        host.server!.ClientDisconnected += (conn, why) => serverSaw = $"{conn.ConnectionId}:{why}";

        leaver.StopClient();
        Assert.True(p.WaitFor(() => serverSaw is not null));
        // The leaver was the first client added, and the test expects it to hold connection id 1.
        Assert.StartsWith("1:", serverSaw);
        Assert.True(p.WaitFor(() => stayer.client!.Objects.Count == 2)); // the leaver's player went everywhere

        string? clientSaw = null;
        var stayerClient = stayer.client!;
        stayerClient.Disconnected += (_, why) => clientSaw = why;
        host.StopHost();
        Assert.True(p.WaitFor(() => clientSaw is not null));
        Assert.Equal("closed by the other side", clientSaw);
        Assert.Empty(stayerClient.Objects);
    }

    [Theory]
    [InlineData(true, "connection refused: wrong key", NetError.WrongKey)]
    [InlineData(false, "no host answered", NetError.Timeout)]
    public void A_failed_connection_reports_why(bool hostRunning, string reason, NetError error)
    {
        using var p = new Peers();
        var host = p.StartHost();
        // The port is read while the host runs, so the case without a host still dials a port that
        // was just given up.
        int port = host.hostPort;
        if (!hostRunning) host.StopHost();
        // This setup runs after MakeManager's defaults and so replaces the shared key. The short
        // timeout keeps the unanswered case quick.
        var c = p.MakeManager<SessionManager>("stranger", m => { m.connectionKey = "other"; m.hostPort = port; m.timeoutMs = 600; });
        string? why = null;
        NetError? code = null;
        var client = c.StartClient()!;
        client.Disconnected += (_, w) => why = w;
        client.Error += (_, e) => code = e;
        Assert.True(p.WaitFor(() => why is not null, 15));
        Assert.Equal("could not connect: " + reason, why);
        Assert.Equal(error, code);
    }

    [Fact]
    public void App_messages_reach_their_handler_like_the_kick_message()
    {
        using var p = new Peers();
        var host = p.StartHost();
        var c = p.AddClient();
        Assert.True(p.WaitFor(() => c.client!.Objects.Count == 2));
        const short kicked = 48;
        var heard = new List<string>();
        // Disconnecting from inside the handler is what later brings the host's connection count
        // down to one.
        c.client!.Connection!.RegisterHandler(kicked, m => { heard.Add($"kick:{m.Type}"); m.Connection.Disconnect(); });
        host.client!.Connection!.RegisterHandler(kicked, m => heard.Add("host-kick"));

        // Single also asserts that exactly one remote connection exists.
        host.server!.Connections.Single(x => !x.IsLocal).Send(kicked, new KickMsg());
        host.server.LocalConnection!.Send(kicked, new KickMsg());
        Assert.True(p.WaitFor(() => heard.Count == 2 && host.server.Connections.Count == 1), string.Join(",", heard) + " " + host.server.Connections.Count + string.Join("\n", Log.All.Select(l => l.Text).TakeLast(10)));
        Assert.Contains("kick:48", heard);
        Assert.Contains("host-kick", heard);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.server.LocalConnection.Send(47, new KickMsg()));
    }
}

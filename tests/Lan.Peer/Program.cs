using System.Diagnostics;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Lan.Peer;

/// <summary>
/// One device of a namespace test, on the network layer alone. It reports on standard output, one fact a
/// line, and stops by itself within its time limit.
///   lan-peer discover NAME ADDRESS SECONDS   announce NAME to ADDRESS and print "heard NAME FROM" for each peer heard
///   lan-peer host PORT KEY CLIENTS SECONDS   host; print "joined NAME" per client, "all-joined MS" once all are in
///   lan-peer join NAME HOST PORT KEY SECONDS join; print "welcome BYTES" once the host's welcome arrived whole
///   lan-peer echo-serve PORT SECONDS         send every datagram back
///   lan-peer echo-probe HOST PORT COUNT      probe an echo server; print "echo SENT RETURNED MEDIAN_MS"
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["discover", var name, var address, var seconds] => Discover(name, address, double.Parse(seconds)),
                ["host", var port, var key, var clients, var seconds] => Host(int.Parse(port), key, int.Parse(clients), double.Parse(seconds)),
                ["join", var name, var host, var port, var key, var seconds] => Join(name, host, int.Parse(port), key, double.Parse(seconds)),
                ["echo-serve", var port, var seconds] => Echo.Serve(int.Parse(port), double.Parse(seconds)),
                ["echo-probe", var host, var port, var count] => Echo.Probe(host, int.Parse(port), int.Parse(count)),
                _ => Usage(),
            };
        }
        catch (FormatException e) { Console.Error.WriteLine(e.Message); return Usage(); }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: lan-peer discover NAME ADDRESS SECONDS | host PORT KEY CLIENTS SECONDS | join NAME HOST PORT KEY SECONDS"
            + " | echo-serve PORT SECONDS | echo-probe HOST PORT COUNT");
        return 2;
    }

    private static int Discover(string name, string address, double seconds)
    {
        using var runner = new HeadlessRunner();
        var heard = new HashSet<string>();
        var o = new SceneObject("discovery");
        var announcer = o.AddComponent<LanDiscovery>(d => { d.announceAddress = address; d.broadcastData = name; d.announceInterval = 200; });
        var listener = o.AddComponent<ReportingDiscovery>(d =>
        {
            d.announceAddress = address;
            d.Heard = (from, data) => { if (heard.Add(data)) Say($"heard {data} {from}"); };
        });
        if (!listener.StartListening() || !announcer.StartAnnouncing()) return 1;
        Say("listening");
        RunFor(runner, seconds, () => false);
        return 0;
    }

    private static int Host(int port, string key, int clients, double seconds)
    {
        using var runner = new HeadlessRunner();
        var clock = Stopwatch.StartNew();
        var manager = MakeManager("0.0.0.0", port, key);
        var named = new HashSet<string>();
        bool allIn = false;
        if (manager.StartHost() is null) return 1;
        manager.server!.RegisterHandler(Messages.Hello, m =>
        {
            string name = m.ReadMessage<TextMessage>().text;
            if (!named.Add(name)) return;
            Say($"joined {name}");
            if (named.Count < clients) return;
            allIn = true;
            Say($"all-joined {clock.ElapsedMilliseconds}");
            manager.server!.SendToAll(Messages.Welcome, new TextMessage { text = Messages.WelcomeText });
        });
        Say($"hosting {manager.hostPort}");
        // Keeps serving after everyone is in, so the welcome's retransmissions still get out under loss.
        RunFor(runner, seconds, () => false);
        return allIn ? 0 : 1;
    }

    private static int Join(string name, string host, int port, string key, double seconds)
    {
        using var runner = new HeadlessRunner();
        var manager = MakeManager(host, port, key);
        bool welcomed = false;
        var client = manager.StartClient();
        if (client is null) return 1;
        client.Connected += conn => { Say("connected"); conn.Send(Messages.Hello, new TextMessage { text = name }); };
        client.Disconnected += (_, reason) => Say($"disconnected {reason}");
        client.RegisterHandler(Messages.Welcome, m =>
        {
            string text = m.ReadMessage<TextMessage>().text;
            welcomed = text == Messages.WelcomeText;
            Say(welcomed ? $"welcome {text.Length}" : "welcome damaged");
        });
        RunFor(runner, seconds, () => welcomed);
        return welcomed ? 0 : 1;
    }

    private static SessionManager MakeManager(string address, int port, string key)
    {
        var o = new SceneObject("session");
        return o.AddComponent<SessionManager>(m =>
        {
            m.hostAddress = address;
            m.bindAddress = "0.0.0.0";
            m.hostPort = port;
            m.connectionKey = key;
            m.autoAddPlayer = false;
        });
    }

    /// <summary>Frames on the real clock, as a device runs them, until done or out of time.</summary>
    private static void RunFor(HeadlessRunner runner, double seconds, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            runner.Step();
            Thread.Sleep(5);
        }
        runner.Step();
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}

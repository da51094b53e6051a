/*
 * Runs lan-peer processes, one per device, and judges them by the lines they print. Each test
 * builds its own TestLan with the faults of the named network, starts the peers, waits for the
 * expected lines against one stopwatch, reports the timing and then checks that no packet went to
 * an outside address. The LAN is disposed when the test ends, which also ends peers still running
 * in it.
 */
using System.Diagnostics;
using Lan.Namespaces.Tests.Harness;
using Xunit.Abstractions;

namespace Lan.Namespaces.Tests;

/// <summary>Six devices on one test LAN with the network layer alone: discovery by broadcast, and one host with five clients.</summary>
public sealed class NetworkLayerTests(ITestOutputHelper output)
{
    private const int Devices = 6;
    private static string Peer => Path.Combine(AppContext.BaseDirectory, "lan-peer.dll");

    public static TheoryData<string> Networks => new() { "clean", "lossy" };

    private static LinkFaults FaultsOf(string network) => network == "clean" ? LinkFaults.None : LinkFaults.LossAndDelay;

    [NamespaceTheory]
    [MemberData(nameof(Networks))]
    public void Every_device_hears_the_other_five_announce_on_the_subnet_broadcast(string network)
    {
        using var lan = new TestLan(Devices, FaultsOf(network));
        var clock = Stopwatch.StartNew();
        var peers = Enumerable.Range(0, Devices)
            .Select(i => lan.StartDotnet(i, $"device {i}", Peer, "discover", $"d{i}", TestLan.BroadcastAddress, "60"))
            .ToArray();
        // Checks 30 ordered pairs, 6 × 5, because hearing is one-way: device 0 hearing device 1
        // does not show the reverse.
        for (int i = 0; i < Devices; i++)
            for (int j = 0; j < Devices; j++)
            {
                if (i == j) continue;
                string expected = $"heard d{j} {TestLan.Address(j)}";
                // The 60 seconds are one budget for all pairs: once 12 have passed, the next wait
                // gets 48.
                Assert.True(peers[i].WaitForLine(l => l == expected, 60 - clock.Elapsed.TotalSeconds) is not null,
                    $"device {i} never heard device {j}\n" + string.Join('\n', peers.Select(p => p.Output)));
            }
        RunReport.Add(output, $"discovery ({lan.Faults}): all six heard each other after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(0, lan.PacketsToOutside());
    }

    [NamespaceTheory]
    [MemberData(nameof(Networks))]
    public void A_host_takes_five_clients_and_each_gets_its_welcome_whole(string network)
    {
        using var lan = new TestLan(Devices, FaultsOf(network));
        string key = "ns-" + lan.Id;
        // The host sends its welcome only when the fifth distinct name has said hello, so one
        // missing client leaves all of them without it.
        using var host = lan.StartDotnet(0, "host", Peer, "host", "7777", key, $"{Devices - 1}", "90");
        Assert.True(host.WaitForLine(l => l.StartsWith("hosting "), 30) is not null, host.Output);
        var clock = Stopwatch.StartNew();
        var clients = Enumerable.Range(1, Devices - 1)
            .Select(i => lan.StartDotnet(i, $"client {i}", Peer, "join", $"c{i}", TestLan.Address(0), "7777", key, "90"))
            .ToArray();
        string all() => host.Output + "\n" + string.Join('\n', clients.Select(c => c.Output));
        Assert.True(host.WaitForLine(l => l.StartsWith("all-joined "), 90) is not null, all());
        long joined = clock.ElapsedMilliseconds;
        // The text is 6000 pieces of six characters, so the line must be "welcome 36000". A client
        // prints the length only if the text matches exactly; "welcome damaged" also ends the
        // wait, and then fails the comparison.
        foreach (var c in clients)
            Assert.True(c.WaitForLine(l => l.StartsWith("welcome "), 90 - clock.Elapsed.TotalSeconds) == $"welcome {Lan.Peer.Messages.WelcomeText.Length}", all());
        RunReport.Add(output, $"host and five clients ({lan.Faults}): all joined after {joined} ms, all welcomed after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(0, lan.PacketsToOutside());
    }
}

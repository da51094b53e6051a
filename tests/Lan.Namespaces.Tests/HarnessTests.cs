using Lan.Namespaces.Tests.Harness;

namespace Lan.Namespaces.Tests;

/// <summary>The test LAN itself: its links do what was asked, and nothing it made outlives it.</summary>
public sealed class HarnessTests
{
    private static string Peer => Path.Combine(AppContext.BaseDirectory, "lan-peer.dll");

    public static TheoryData<int, int, int, int, int> LinkCases => new()
    {
        // loss %, delay ms, fewest and most of 100 probes back, round trip range (ms)
        { 0, 0, 100, 100, 0 },
        // Loss on the way out and on the way back: about 64 of 100 return.
        { 20, 100, 45, 82, 200 },
    };

    [NamespaceTheory]
    [MemberData(nameof(LinkCases))]
    public void Links_lose_and_delay_as_asked(int loss, int delay, int fewest, int most, int roundTrip)
    {
        using var lan = new TestLan(2, new LinkFaults(loss, delay));
        using var server = lan.StartDotnet(1, "echo", Peer, "echo-serve", "9000", "30");
        Assert.NotNull(server.WaitForLine(l => l == "echoing", 30));
        using var probe = lan.StartDotnet(0, "probe", Peer, "echo-probe", TestLan.Address(1), "9000", "100");
        var line = probe.WaitForLine(l => l.StartsWith("echo "), 40);
        Assert.True(line is not null, probe.Output + "\n" + server.Output);
        var parts = line!.Split(' ');
        int back = int.Parse(parts[2]), median = int.Parse(parts[3]);
        Assert.InRange(back, fewest, most);
        // The delay is a floor; a busy machine only adds to it.
        if (roundTrip > 0) Assert.InRange(median, roundTrip - 10, roundTrip + 400);
        else Assert.InRange(median, 0, 100);
        Assert.Equal(0, lan.PacketsToOutside());
    }

    [NamespaceFact]
    public void A_send_to_an_outside_address_is_counted_and_dropped_not_delivered()
    {
        using var lan = new TestLan(1, LinkFaults.None);
        // The limited broadcast and an address that exists nowhere in the test LAN.
        foreach (var address in new[] { "255.255.255.255", "10.77.1.1" })
        {
            using var probe = lan.StartDotnet(0, "probe", Peer, "echo-probe", address, "9000", "3");
            Assert.NotNull(probe.WaitForLine(l => l.StartsWith("echo 3 0 "), 20));
        }
        Assert.Equal(6, lan.PacketsToOutside());
    }

    [NamespaceFact]
    public void Disposing_ends_the_processes_inside_and_removes_every_namespace()
    {
        var lan = new TestLan(2, LinkFaults.LossAndDelay);
        var sleeper = lan.Start(1, "sleeper", "sleep", "300");
        int pid = sleeper.Id;
        var names = Directory.GetFiles("/run/netns", $"stl-{lan.Id}-*");
        Assert.Equal(3, names.Length);
        lan.Dispose();
        Assert.Empty(Directory.GetFiles("/run/netns", $"stl-{lan.Id}-*"));
        Assert.False(Directory.Exists($"/proc/{pid}"));
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), $"stl-{lan.Id}")));
    }

    [NamespaceFact]
    public void The_watchdog_removes_everything_once_the_lifetime_is_over()
    {
        using var lan = new TestLan(1, LinkFaults.None, lifetimeSeconds: 1);
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (Directory.GetFiles("/run/netns", $"stl-{lan.Id}-*").Length > 0 && DateTime.UtcNow < deadline) Thread.Sleep(200);
        Assert.Empty(Directory.GetFiles("/run/netns", $"stl-{lan.Id}-*"));
    }
}

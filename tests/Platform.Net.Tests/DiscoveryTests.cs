/*
 * Exercises LAN discovery with several announcers and listeners on one machine, and checks the
 * broadcast address arithmetic on its own. Make builds each component with its settings in place,
 * and Listener collects what it hears in a list that the tests poll through WaitFor. Peers is
 * created here for its engine, which has to be stepped for announcements to flow; no session is
 * started.
 */
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

public sealed class DiscoveryTests
{
    public sealed class Listener : LanDiscovery
    {
        [NotCloned] public readonly List<(string from, string data)> Heard = new();
        public override void OnAnnouncementHeard(string fromAddress, string data) => Heard.Add((fromAddress, data));
    }

    /// <summary>
    /// The settings are assigned in the AddComponent callback, so callers get a component that is
    /// configured but neither listening nor announcing yet.
    /// </summary>
    private static T Make<T>(int port, int key, string data = "") where T : LanDiscovery, new() =>
        new SceneObject(typeof(T).Name).AddComponent<T>(d =>
        {
            d.discoveryPort = port;
            d.discoveryKey = key;
            // This is the broadcast address of the loopback network, so one send can reach both
            // listeners without leaving the machine.
            d.announceAddress = "127.255.255.255";
            d.announceInterval = 50;
            d.broadcastData = data;
        });

    [Fact]
    public void Two_listeners_on_one_machine_hear_the_announcement_and_ignore_other_programs()
    {
        using var p = new Peers();
        // A random port and key keep test runs on the same machine from hearing each other.
        int port = Random.Shared.Next(20_000, 60_000);
        int key = Random.Shared.Next(1, 1_000_000);
        var first = Make<Listener>(port, key);
        var second = Make<Listener>(port, key);
        Assert.True(first.Initialize() && first.StartListening());
        // Unlike the first listener, this one skips Initialize, so StartListening has to work by
        // itself, on a port that is already in use.
        Assert.True(second.StartListening());
        Assert.True(second.isClient && !second.isServer);

        var room = Make<LanDiscovery>(port, key, "Sala de Ana|Rorar IR|0|4");
        // Same port but a key one higher: these datagrams go to the same listeners and must be
        // filtered out by key.
        var stranger = Make<LanDiscovery>(port, key + 1, "other program");
        Assert.True(room.StartAnnouncing() && stranger.StartAnnouncing());
        Assert.True(LanDiscovery.IsAnnouncing);
        // Waiting for two announcements each gives the stranger's time to show up as well, so the
        // check that every entry is the room's means something.
        Assert.True(p.WaitFor(() => first.Heard.Count >= 2 && second.Heard.Count >= 2));
        foreach (var l in new[] { first, second })
            Assert.All(l.Heard, h => Assert.Equal(("127.0.0.1", "Sala de Ana|Rorar IR|0|4"), h));

        room.StopDiscovery();
        stranger.StopDiscovery();
        // The flag is static and two components were announcing, so it is checked after both have
        // stopped.
        Assert.False(LanDiscovery.IsAnnouncing);
        Assert.False(room.running);
        // Restarting with a new text, as the lobby does when its user count changes.
        room.broadcastData = "Sala de Ana|Rorar IR|2|4";
        Assert.True(room.StartAnnouncing());
        // Heard still holds the earlier "|0|4" entries, so the test looks for any entry with the
        // new ending.
        Assert.True(p.WaitFor(() => first.Heard.Any(h => h.data.EndsWith("|2|4"))));
    }

    /// <summary>
    /// "::1" is a valid IP address but of the wrong family, so a check that merely parses the text
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("::1")]
    public void Bad_settings_are_refused_with_a_log_line(string address)
    {
        using var p = new Peers();
        var d = Make<LanDiscovery>(40_000, 1);
        d.announceAddress = address;
        int mark = Log.Mark();
        Assert.False(d.StartAnnouncing());
        Assert.False(d.running);
        Assert.Contains(Log.Since(mark), l => l.Text.Contains("not an IPv4 address"));
    }

    [Fact]
    public void The_LAN_broadcast_address_is_the_interface_address_with_its_host_bits_set()
    {
        // A prefix of 24 leaves 8 host bits, so 37 becomes 255; a prefix of 16 leaves 16, so 4.5
        // becomes 255.255.
        Assert.Equal("192.168.1.255", LanBroadcastAddress.Directed(System.Net.IPAddress.Parse("192.168.1.37"), 24).ToString());
        Assert.Equal("10.3.255.255", LanBroadcastAddress.Directed(System.Net.IPAddress.Parse("10.3.4.5"), 16).ToString());
    }
}

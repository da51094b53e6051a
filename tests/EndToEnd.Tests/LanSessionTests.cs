using System.Net;
using System.Net.Sockets;
using Studio.Platform.Media;

namespace EndToEnd.Tests;

/// <summary>
/// Three copies of the app on this machine, as three devices of a LAN session: one hosts a room, two find it
/// in their scan and join, everyone gets ready, and all three reach the shared scene after the countdown.
/// Announcements and the game port stay on loopback, on ports chosen for this run. The copies play their
/// scripts paced to the wall clock, so their waits line up with each other.
/// </summary>
public class LanSessionTests
{
    // Lobby screen, 1280×720.
    private const string CreateRoom = "tap 328 616", FindRooms = "tap 822 268", FirstRoom = "tap 952 352";
    private static string ReadyOnRow(int row) => $"tap 867 {288 + row * 84}";

    [WindowFact]
    public void OneHostsTwoJoin_AllGetReady_AndAllReachThePlayScene()
    {
        string[] net = ["--paced", "--discovery-address", "127.0.0.1", "--game-port", FreePort().ToString(), "--discovery-port", FreePort().ToString()];
        using var host = new StudioProcess();
        using var first = new StudioProcess();
        using var second = new StudioProcess();
        string Shot(StudioProcess p, string name) => Path.Combine(p.DataDir, name + ".png");

        // Seconds since start: guests scan at 1.5 and 3.5 (so their rows arrive in a known order) and join
        // when their 5 s scan is over; everyone is in by 10, guests get ready at 11, the host at 13.5;
        // the countdown ends about 19.
        var hosting = host.Start($"""
            wait 1
            {CreateRoom}
            wait 12
            screenshot {Shot(host, "lobby")}
            {ReadyOnRow(0)}
            wait 9
            screenshot {Shot(host, "play")}
            wait 3
            quit
            """, "Lobby", extraArgs: net);
        var joining = new[] { (first, 1.5, 1), (second, 3.5, 2) }.Select(g => g.Item1.Start($"""
            wait {g.Item2}
            {FindRooms}
            wait 6
            {FirstRoom}
            wait {11 - 6 - g.Item2}
            {ReadyOnRow(g.Item3)}
            wait 1
            screenshot {Shot(g.Item1, "lobby")}
            wait 9.5
            screenshot {Shot(g.Item1, "play")}
            wait 2
            quit
            """, "Lobby", extraArgs: net)).ToList();

        var results = joining.Select(j => j.Finish()).Prepend(hosting.Finish()).ToList();
        foreach (var (code, output) in results)
        {
            Assert.True(code == 0, output);
            Assert.Contains("Scene 'MPCubesGame' loaded", output);
        }
        foreach (var (_, output) in results.Skip(1))
        {
            Assert.Contains("RoomName: Sala de ", output);
            Assert.Contains("Connected to 127.0.0.1", output);
        }

        // Each lobby shows three rows. The pictures are kept beside the tests to look at.
        var kept = Path.Combine(AppContext.BaseDirectory, "lan-session");
        Directory.CreateDirectory(kept);
        foreach (var (p, name) in new[] { (host, "host"), (first, "guest1"), (second, "guest2") })
        {
            File.Copy(Shot(p, "lobby"), Path.Combine(kept, name + "-lobby.png"), overwrite: true);
            File.Copy(Shot(p, "play"), Path.Combine(kept, name + "-play.png"), overwrite: true);
            Assert.Equal(3, Rows(Shot(p, "lobby")));
        }
    }

    /// <summary>Counts the rows of the player list by their colour buttons (palette colours are fully saturated).</summary>
    private static int Rows(string png)
    {
        var image = Png.Decode(File.ReadAllBytes(png));
        int rows = 0;
        for (int row = 0; row < 6; row++)
        {
            int x = 272, y = 294 + row * 84;
            var c = image.GetPixel(x, image.Height - 1 - y); // texture rows run bottom-up
            bool palette = Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 0.6f;
            if (palette) rows++;
        }
        return rows;
    }

    private static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}

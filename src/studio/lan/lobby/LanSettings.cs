using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>
/// The ports and connection key a session uses, set once from the command line. Several copies of the app
/// on one machine (and parallel test runs) keep apart by taking ports of their own; a group that wants its
/// sessions closed to other copies of the app agrees on a key of its own.
/// </summary>
public static class LanSettings
{
    public const int DefaultGamePort = 7777;
    public const int DefaultDiscoveryPort = 47778;

    public static int GamePort { get; set; } = DefaultGamePort;
    public static int DiscoveryPort { get; set; } = DefaultDiscoveryPort;
    public static string ConnectionKey { get; set; } = SessionManager.DefaultConnectionKey;

    public static void Apply(SessionManager manager)
    {
        manager.hostPort = GamePort;
        manager.connectionKey = ConnectionKey;
        // A session announced on loopback stays on this machine: the host then listens on loopback only.
        if (System.Net.IPAddress.TryParse(LanDiscovery.DefaultAddress, out var a) && System.Net.IPAddress.IsLoopback(a))
            manager.bindAddress = "127.0.0.1";
    }

    public static void Apply(LanDiscovery discovery) => discovery.discoveryPort = DiscoveryPort;
}

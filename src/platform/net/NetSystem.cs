using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// The engine's hook into the network: at the start of each frame every running host and client handles
/// what arrived, in arrival order, on the main thread; at the end of the frame hosts send the changed
/// synchronised fields.
/// </summary>
public sealed class NetSystem : IEngineSystem
{
    private static readonly List<NetHost> s_servers = new();
    private static readonly List<NetClient> s_clients = new();
    private static readonly List<LanDiscovery> s_discoveries = new();

    internal static void Add(NetHost s) { if (!s_servers.Contains(s)) s_servers.Add(s); }
    internal static void Remove(NetHost s) => s_servers.Remove(s);
    internal static void Add(NetClient c) { if (!s_clients.Contains(c)) s_clients.Add(c); }
    internal static void Remove(NetClient c) => s_clients.Remove(c);
    internal static void Add(LanDiscovery d) { if (!s_discoveries.Contains(d)) s_discoveries.Add(d); }
    internal static void Remove(LanDiscovery d) => s_discoveries.Remove(d);

    /// <summary>Handles everything that has arrived. Tests and benchmarks call it between frames too.</summary>
    public static void PollAll()
    {
        foreach (var s in s_servers.ToArray()) s.Poll();
        foreach (var c in s_clients.ToArray()) c.Poll();
        foreach (var d in s_discoveries.ToArray()) d.Poll();
    }

    public void BeginFrame() => PollAll();

    public void EndFrame()
    {
        foreach (var s in s_servers.ToArray()) s.FlushSync();
    }

    public void Shutdown()
    {
        foreach (var c in s_clients.ToArray()) c.Disconnect();
        foreach (var s in s_servers.ToArray()) s.Stop();
        foreach (var d in s_discoveries.ToArray()) d.StopDiscovery();
        s_clients.Clear();
        s_servers.Clear();
        s_discoveries.Clear();
    }
}

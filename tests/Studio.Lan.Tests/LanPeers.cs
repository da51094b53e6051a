using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan.Tests;

/// <summary>
/// Several devices of a LAN session in one program: each peer is a whole lobby (manager, screen, rows), all
/// on loopback and driven by one headless engine. Scene changes are recorded rather than loaded, since the
/// peers share the engine's one scene. Ports are chosen per fixture, so parallel runs never meet.
/// </summary>
public sealed class LanPeers : IDisposable
{
    public readonly HeadlessRunner Runner = new();
    public readonly List<LobbyManager> Peers = new();
    public readonly List<string> ScenesLoaded = new();
    public readonly int DiscoveryPort = FreeUdpPort();
    public Broadcaster? Discovery;
    private readonly string _key = "lan-test-" + Guid.NewGuid().ToString("N");

    public LanPeers(int peers, bool withDiscovery = true)
    {
        LanDiscovery.DefaultAddress = "127.0.0.1";
        Broadcaster.rooms.Clear();
        LobbyPlayer._colorInUse.Clear();
        Scenes.Register("MainMenu", _ => new SceneObject("MenuStandIn"));
        Runner.LoadScene(LobbyScene.SceneName, _ =>
        {
            if (withDiscovery)
                Discovery = new SceneObject("Broadcaster").AddComponent<Broadcaster>(b =>
                {
                    b.discoveryPort = DiscoveryPort;
                    b.announceInterval = 30;
                });
            for (int i = 0; i < peers; i++) Peers.Add(MakePeer(i));
        });
        Runner.Step();
        // Only the first peer is the device with the discovery component; the others are other devices.
        foreach (var p in Peers.Skip(1)) p.discovery = null;
    }

    private LobbyManager MakePeer(int index)
    {
        var lobby = LobbyScene.CreateLobby();
        lobby.SceneObject.Name = "Peer" + index;
        lobby.hostAddress = "127.0.0.1";
        lobby.bindAddress = "127.0.0.1";
        lobby.hostPort = 0;
        lobby.connectionKey = _key;
        lobby.timeoutMs = 1500;
        if (lobby.roomName is not null) lobby.roomName.Text = "Sala " + index;
        lobby.sceneLoader = (scene, done) => { ScenesLoaded.Add($"{index}:{scene}"); done(); };
        return lobby;
    }

    public LobbyManager Host => Peers[0];
    public LobbyMainMenu Menu(int peer) => Peers[peer].mainMenuPanel!.SceneObject.GetComponent<LobbyMainMenu>()!;

    /// <summary>Peer 0 hosts (with the discovery it has, if any); the others join it by address.</summary>
    public void StartSession(int joiners)
    {
        Menu(0).OnClickHost();
        Assert.True(Host.IsServerRunning, "the host did not start");
        for (int i = 1; i <= joiners; i++) Join(i);
        Assert.True(WaitFor(() => Peers.Take(joiners + 1).All(p => Rows(p).Count == joiners + 1)), "the rows did not reach every device");
    }

    public void Join(int peer)
    {
        Peers[peer].hostPort = Host.hostPort;
        Menu(peer).OnClickJoin();
    }

    public static IReadOnlyList<LobbyPlayer> Rows(LobbyManager peer) => peer.playerList!.Players;

    public static LobbyPlayer OwnRow(LobbyManager peer) => Rows(peer).Single(r => r.IsLocalPlayer);

    /// <summary>Runs frames until the condition holds, bounded in real time (the sockets run on real time).</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 10) => Runner.StepUntil(condition, seconds);

    public void Settle(double seconds = 0.3) => Runner.StepFor(seconds);

    public static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>A discovery listener that keeps every announcement it hears.</summary>
public sealed class AnnouncementRecorder : LanDiscovery
{
    public readonly List<string> Heard = new();
    public override void OnAnnouncementHeard(string fromAddress, string data) => Heard.Add(data);
}

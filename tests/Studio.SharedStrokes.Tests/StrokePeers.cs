using System.Diagnostics;
using System.Numerics;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.SharedStrokes;
using Studio.Storage;

namespace Studio.SharedStrokes.Tests;

/// <summary>
/// Several devices of a stroke session in one program, on loopback: each a whole lobby that moves into the
/// stroke scene, where it gets its own camera, cursor, pose marker, width slider, load panel and controller
/// (the devices share the engine's one scene, so each controller is bound to its device). Peer 0 hosts.
/// </summary>
public sealed class StrokePeers : IDisposable
{
    public const float CursorDistance = 8f;

    public readonly HeadlessRunner Runner = new();
    public readonly List<LobbyManager> Peers = new();
    public readonly List<Device> Devices = new();
    public DatabaseManager Database = null!;
    private readonly string _key = "strokes-test-" + Guid.NewGuid().ToString("N");

    /// <summary>One device's part of the stroke scene.</summary>
    public sealed class Device
    {
        public required LobbyManager Lobby;
        public required Transform Camera, Cursor;
        public required MPStrokesController Controller;
        public required UISlider Width;
        public required SceneObject LoadPanel, LoadPrompt;
        public MPStrokeHandler? Handler => Controller.myHandler;
        public MPGameManager? Game => Lobby.game;

        /// <summary>This device's copies of every stroke, in engine order.</summary>
        public List<MPLineCreator> Strokes => SharedStrokeSession.StrokesOf(Lobby);

        public MPLineCreator? Copy(uint netId) => Strokes.FirstOrDefault(s => s.NetId == netId);

        /// <summary>Moves the cursor a sample step further every frame, for <paramref name="rings"/> frames.</summary>
        public void Draw(StrokePeers peers, int rings)
        {
            for (int i = 0; i < rings; i++)
            {
                MoveBy(0.5f);
                peers.Runner.Step();
            }
        }

        /// <summary>Moves the cursor with its camera along x.</summary>
        public void MoveBy(float dx) => Camera.Position += new Vector3(dx, 0, 0);
    }

    public StrokePeers(int peers)
    {
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        LanDiscovery.DefaultAddress = "127.0.0.1";
        LobbyPlayer._colorInUse.Clear();
        StrokeSessionTemplates.Install();
        Scenes.Register("MainMenu", _ => new SceneObject("MenuStandIn"));
        Runner.LoadScene(LobbyScene.SceneName, _ =>
        {
            Database = new SceneObject("Database").AddComponent<DatabaseManager>();
            new SceneObject("Workspace") { Tag = MPStrokeHandler.ContainerTag };
            for (int i = 0; i < peers; i++) Peers.Add(MakePeer(i));
        });
        Runner.Step();
        foreach (var p in Peers)
        {
            p.discovery = null;
            // The mode toggles pick the stroke mode, as the host's user would.
            p.isCube!.IsOn = false;
            p.isLine!.IsOn = true;
            p.SelectGameMode();
        }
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
        lobby.sceneLoader = (scene, done) =>
        {
            if (scene == GameModes.StrokesScene) Devices.Add(MakeDevice(lobby, index));
            done();
        };
        return lobby;
    }

    private static Device MakeDevice(LobbyManager lobby, int index)
    {
        var camera = new SceneObject("Camera" + index);
        camera.Transform.Position = new Vector3(index * 40, 0, -5);
        var cursor = new SceneObject("Cursor" + index);
        cursor.Transform.SetParent(camera.Transform, false);
        cursor.Transform.LocalPosition = new Vector3(0, 0, CursorDistance);
        new SceneObject("CursorPose").Transform.SetParent(cursor.Transform, false);
        var marker = new SceneObject("Marker" + index);
        var sliderCanvas = UIFactory.Canvas("Tools" + index);
        var width = UIFactory.Slider(sliderCanvas, 0.1f, 1f, 0.3f);
        var panel = new SceneObject("LoadPanel" + index);
        var card = new SceneObject("Card");
        card.Transform.SetParent(panel.Transform, false);
        var prompt = new SceneObject("LoadPrompt");
        prompt.Transform.SetParent(panel.Transform, false);
        prompt.SetActive(false);
        panel.SetActive(false);
        var controller = new SceneObject("Controller" + index).AddComponent<MPStrokesController>(c =>
        {
            c.session = lobby;
            c.folderName = "Trazos";
            c.cameraTransform = camera.Transform;
            c.strokeComponents = [marker, cursor, StrokeSessionTemplates.StrokeTemplateOf(lobby), width.SceneObject];
            c.loadPanel = panel;
            c.loadingCard = card;
            c.loadPrompt = prompt;
        });
        return new Device
        {
            Lobby = lobby, Camera = camera.Transform, Cursor = cursor.Transform, Controller = controller, Width = width,
            LoadPanel = panel, LoadPrompt = prompt,
        };
    }

    public LobbyManager Host => Peers[0];
    public Device this[int peer] => Devices.Single(d => d.Lobby == Peers[peer]);

    /// <summary>Every peer joins, all say ready, and every device's handler is bound to its controller and connection.</summary>
    public void StartStrokeSession(int? peers = null)
    {
        int n = peers ?? Peers.Count;
        var inSession = Peers.Take(n).ToList();
        Peers[0].mainMenuPanel!.SceneObject.GetComponent<LobbyMainMenu>()!.OnClickHost();
        Assert.True(Host.IsServerRunning, "the host did not start");
        for (int i = 1; i < n; i++)
        {
            Peers[i].hostPort = Host.hostPort;
            Peers[i].mainMenuPanel!.SceneObject.GetComponent<LobbyMainMenu>()!.OnClickJoin();
        }
        Assert.True(WaitFor(() => inSession.All(p => p.playerList!.Players.Count == n)), "the rows did not reach every device");
        foreach (var p in inSession) p.playerList!.Players.Single(r => r.IsLocalPlayer).OnReadyClicked();
        bool ok = WaitFor(() => Devices.Count == n && Devices.All(d =>
            d.Handler is { myPlayerConn: not null, sizeSlider: not null } && d.Game is not null && AllHandlersKnown(d, n)), 20);
        Assert.True(ok, "the stroke session did not start: " + string.Join("; ", Devices.Select(d =>
            $"{d.Lobby.Name} handler {d.Handler is not null} conn {d.Handler?.myPlayerConn is not null} slider {d.Handler?.sizeSlider is not null} game {d.Game is not null} handlers {AllHandlersKnown(d, n)}")));
    }

    /// <summary>A peer joins the session while its game runs, and is bound as the others are.</summary>
    public Device JoinLate(int peer)
    {
        Peers[peer].hostPort = Host.hostPort;
        Peers[peer].mainMenuPanel!.SceneObject.GetComponent<LobbyMainMenu>()!.OnClickJoin();
        int n = Devices.Count + 1;
        bool ok = WaitFor(() => Devices.Count == n && Devices.All(d =>
            d.Handler is { myPlayerConn: not null, sizeSlider: not null } && d.Game is not null && AllHandlersKnown(d, n)), 20);
        Assert.True(ok, $"peer {peer} did not join the running session: devices {Devices.Count}");
        return this[peer];
    }

    private static bool AllHandlersKnown(Device d, int n) =>
        Scenes.Active.FindAll<MPStrokeHandler>().Count(h => h.Identity.Manager == d.Lobby && h.NetId != 0) == n;

    /// <summary>Press on the background of <paramref name="peer"/> and wait until its stroke is bound and authorised.</summary>
    public MPLineCreator PressAndBind(int peer)
    {
        var d = this[peer];
        d.Controller.OnBackgroundButtonDown();
        Assert.True(WaitFor(() => d.Handler!.currentStroke is { HasAuthority: true }), $"peer {peer}'s stroke was not bound");
        return d.Handler!.currentStroke!;
    }

    /// <summary>Moves the drawing device's cursor in steps longer than the sample distance, a frame each.</summary>
    public void Draw(int peer, int rings) => this[peer].Draw(this, rings);

    /// <summary>Runs frames until every device holds the same copy count of stroke <paramref name="netId"/>'s mesh.</summary>
    public bool MeshEverywhere(uint netId, int vertices, double seconds = 10) =>
        WaitFor(() => Devices.All(d => d.Copy(netId) is { } s && s.listVertex.Count == 1 && s.listVertex[0].vertices.Length == vertices), seconds);

    /// <summary>Runs frames until the condition holds, bounded in real time (the sockets run on real time).</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 10) => Runner.StepUntil(condition, seconds);

    public void Settle(double seconds = 0.3) => Runner.StepFor(seconds);

    public void Dispose() => Runner.Dispose();
}

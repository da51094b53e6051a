using System.Net;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// Runs one peer of a session: hosts (server plus its own client), joins a host by address, port and key,
/// or runs a server alone; registers the templates clients copy; moves every peer to a scene; creates a
/// player object per connection. Each step is a virtual method a derived manager extends. It keeps its
/// object across scene loads.
/// </summary>
public class SessionManager : Behaviour
{
    /// <summary>What a matchmaking entry says: there is no internet service.</summary>
    public const string MatchmakingUnavailable = "Partidas por internet: no disponible sin conexión a internet";

    public string hostAddress = "127.0.0.1";

    /// <summary>The game port; 0 lets the host pick a free one (written back here once hosting).</summary>
    public int hostPort = 7777;

    /// <summary>Clients must present this key to be accepted.</summary>
    public const string DefaultConnectionKey = "studio-lan-1";
    public string connectionKey = DefaultConnectionKey;

    /// <summary>Where a host listens: every interface by default, so LAN devices can join.</summary>
    public string bindAddress = "0.0.0.0";

    public int maxConnections = 8;
    public int timeoutMs = NetSettings.DefaultTimeoutMs;
    public SceneObject? playerTemplate;
    public List<SceneObject> spawnTemplates = new();
    public bool autoAddPlayer = true;

    /// <summary>Loads a scene on this peer and calls back once it is active. Tests with several peers in one program replace it.</summary>
    [NotCloned] public Action<string, Action>? sceneLoader;

    [NotCloned] private NetHost? _server;
    [NotCloned] private NetClient? _client;

    public NetHost? server => _server;
    public NetClient? client => _client;
    public bool isSessionActive => _server is { Active: true } || _client is { IsConnected: true } || _connecting;
    [NotCloned] private bool _connecting;

    /// <summary>The scene every peer is in, as the host last set it.</summary>
    public string sessionSceneName { get; protected set; } = "";

    /// <summary>Player objects over every connection.</summary>
    public int numPlayers => _server?.Connections.Sum(c => c.PlayerControllers.Count(p => p.IsValid)) ?? 0;

    protected override void OnCreated()
    {
        if (Transform.Parent is null) SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        StopClient();
        StopServer();
    }

    // ---- starting and stopping ----

    public NetClient? StartHost()
    {
        if (!MakeServer(out var s)) return null;
        var local = s.StartHost(BindAddress(), hostPort, connectionKey, RemoteConnectionLimit(hosting: true), timeoutMs);
        if (local is null) { _server = null; return null; }
        hostPort = s.Port;
        _client = local;
        WireClient(local);
        sessionSceneName = Scenes.Active.Name;
        s.SpawnScenePlaced();
        OnSpawnedOnHost();
        OnHostStarted();
        OnSpawnedOnClient(local);
        local.RaiseConnected();
        return local;
    }

    public bool StartServer()
    {
        if (!MakeServer(out var s)) return false;
        if (!s.Listen(BindAddress(), hostPort, connectionKey, RemoteConnectionLimit(hosting: false), timeoutMs)) { _server = null; return false; }
        hostPort = s.Port;
        sessionSceneName = Scenes.Active.Name;
        s.SpawnScenePlaced();
        OnSpawnedOnHost();
        return true;
    }

    public NetClient? StartClient()
    {
        if (_client is not null) { Log.Warning("The client is already running"); return _client; }
        var c = new NetClient();
        WireClient(c);
        _client = c;
        _connecting = true;
        OnSpawnedOnClient(c);
        if (!c.Connect(hostAddress, hostPort, connectionKey, timeoutMs))
        {
            _connecting = false;
            _client = null;
            return null;
        }
        return c;
    }

    public void StopHost()
    {
        bool was = _server is not null;
        StopClient();
        StopServer();
        if (was) OnHostStopped();
    }

    public void StopServer()
    {
        if (_server is null) return;
        var s = _server;
        _server = null;
        s.Stop();
        OnServerStopped();
    }

    public void StopClient()
    {
        if (_client is null) return;
        var c = _client;
        _client = null;
        _connecting = false;
        if (!c.IsLocal) c.Disconnect();
        OnClientStopped();
    }

    /// <summary>Matchmaking needs an internet service this program does not have: refused with a message.</summary>
    public bool StartMatchmaking()
    {
        Log.Warning(MatchmakingUnavailable);
        return false;
    }

    /// <summary>How many clients the socket accepts; <paramref name="hosting"/> when this peer's own client takes a place too.</summary>
    protected virtual int RemoteConnectionLimit(bool hosting) => maxConnections;

    private IPAddress BindAddress() => IPAddress.TryParse(bindAddress, out var a) ? a : IPAddress.Any;

    private bool MakeServer(out NetHost s)
    {
        s = null!;
        if (_server is not null) { Log.Warning("Already hosting"); return false; }
        s = new NetHost { Manager = this };
        s.ClientConnected += c => { if (!c.IsLocal) OnPeerJoined(c); };
        s.ClientDisconnected += (c, _) => OnPeerLeft(c);
        s.ClientReady += OnPeerReady;
        s.AddPlayerRequested += OnPlayerAddRequested;
        s.RemovePlayerRequested += (c, id) => { if (c.FindPlayer(id) is { } p) OnPlayerRemoveRequested(c, p); };
        foreach (var t in Templates()) RegisterAsset(t);
        _server = s;
        return true;
    }

    private void WireClient(NetClient c)
    {
        c.Manager = this;
        foreach (var t in Templates()) c.RegisterTemplate(t);
        c.Connected += conn => { _connecting = false; OnConnectedToHost(conn); };
        c.Disconnected += (conn, why) => { _connecting = false; OnDisconnectedFromHost(conn); };
        c.Error += OnConnectionError;
        c.SceneChangeRequested += name =>
        {
            sessionSceneName = name;
            if (c.IsLocal) return; // the host loads it for both
            LoadScene(name, () => { if (_client == c && c.Connection is { } conn) OnClientSceneLoaded(conn); });
        };
    }

    /// <summary>Every template clients must be able to copy.</summary>
    protected virtual IEnumerable<SceneObject> Templates()
    {
        if (playerTemplate is not null) yield return playerTemplate;
        foreach (var t in spawnTemplates) if (t is not null) yield return t;
    }

    private static void RegisterAsset(SceneObject template)
    {
        var id = template.GetComponent<NetObject>();
        if (id is null) { Log.Error($"Template '{template.Name}' has no NetObject"); return; }
        if (id.AssetName.Length == 0) id.AssetName = template.Name;
    }

    // ---- scenes ----

    /// <summary>Host: moves every peer to <paramref name="sceneName"/>; each reports ready once it has loaded it.</summary>
    public virtual void ChangeSceneForAll(string sceneName)
    {
        if (_server is not { Active: true } s) { Log.Error("Only a running host can change the scene for everyone"); return; }
        sessionSceneName = sceneName;
        s.MarkAllPeersNotReady();
        s.SendSceneChange(sceneName);
        LoadScene(sceneName, () =>
        {
            if (_server != s) return;
            s.SpawnScenePlaced();
            OnHostSceneChanged(sceneName);
            if (s.LocalConnection is { } local) OnClientSceneLoaded(local);
        });
    }

    /// <summary>Host: moves one connection to the current scene (a device joining a session already under way).</summary>
    protected void SendCurrentSceneTo(NetConnection conn) => _server?.SendSceneChangeTo(conn, sessionSceneName);

    private void LoadScene(string name, Action done)
    {
        if (sceneLoader is not null) { sceneLoader(name, done); return; }
        void OnLoaded(Scene scene)
        {
            if (scene.Name != name) return;
            Scenes.Loaded -= OnLoaded;
            done();
        }
        Scenes.Loaded += OnLoaded;
        if (!Scenes.Load(name)) Scenes.Loaded -= OnLoaded;
    }

    // ---- the steps a derived manager extends ----

    public virtual void OnHostStarted() { }
    public virtual void OnSpawnedOnHost() { }
    public virtual void OnSpawnedOnClient(NetClient client) { }
    public virtual void OnHostStopped() { }
    public virtual void OnServerStopped() { }
    public virtual void OnClientStopped() { }

    public virtual void OnPeerJoined(NetConnection conn) { }

    /// <summary>A client left: its players and the objects it had authority over go with it.</summary>
    public virtual void OnPeerLeft(NetConnection conn) => _server?.DestroyPlayersOf(conn);

    /// <summary>A client has loaded the scene: it gets every live object.</summary>
    public virtual void OnPeerReady(NetConnection conn) { }

    /// <summary>A client asked for a player: a copy of <see cref="playerTemplate"/> by default.</summary>
    public virtual void OnPlayerAddRequested(NetConnection conn, short playerControllerId)
    {
        if (playerTemplate is null) { Log.Error("No player template is set; no player made"); return; }
        var player = SceneObject.Clone(playerTemplate);
        _server?.AttachPlayer(conn, player, playerControllerId);
    }

    public virtual void OnPlayerRemoveRequested(NetConnection conn, PlayerController player)
    {
        if (player.Identity.Exists()) _server?.Destroy(player.Identity.SceneObject);
    }

    public virtual void OnHostSceneChanged(string sceneName) { }

    /// <summary>Connected: report ready and ask for a player.</summary>
    public virtual void OnConnectedToHost(NetConnection conn)
    {
        if (_client is null) return;
        _client.Ready();
        if (autoAddPlayer) _client.AddPlayer(0);
    }

    /// <summary>The connection to the host closed.</summary>
    public virtual void OnDisconnectedFromHost(NetConnection conn) => StopClient();

    public virtual void OnConnectionError(NetConnection conn, NetError errorCode) { }

    /// <summary>The new scene is loaded here: report ready, and ask for a player if there is none.</summary>
    public virtual void OnClientSceneLoaded(NetConnection conn)
    {
        if (_client is null) return;
        _client.Ready();
        if (autoAddPlayer && !_client.LocalPlayers.Any()) _client.AddPlayer(0);
    }
}

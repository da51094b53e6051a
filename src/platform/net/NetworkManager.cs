using System.Net;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// Runs one peer of a session: hosts (server plus its own client), joins a host by address, port and key,
/// or runs a server alone; registers the templates clients copy; moves every peer to a scene; creates a
/// player object per connection. Each step is a virtual method a derived manager extends. It keeps its
/// object across scene loads.
/// </summary>
public class NetworkManager : Behaviour
{
    /// <summary>What a matchmaking entry says: there is no internet service.</summary>
    public const string MatchmakingUnavailable = "Partidas por internet: no disponible sin conexión a internet";

    public string networkAddress = "127.0.0.1";

    /// <summary>The game port; 0 lets the host pick a free one (written back here once hosting).</summary>
    public int networkPort = 7777;

    /// <summary>Clients must present this key to be accepted.</summary>
    public string connectionKey = "studio-lan-1";

    /// <summary>Where a host listens: every interface by default, so LAN devices can join.</summary>
    public string serverBindAddress = "0.0.0.0";

    public int maxConnections = 8;
    public int timeoutMs = NetSettings.DefaultTimeoutMs;
    public SceneObject? playerTemplate;
    public List<SceneObject> spawnTemplates = new();
    public bool autoCreatePlayer = true;

    /// <summary>Loads a scene on this peer and calls back once it is active. Tests with several peers in one program replace it.</summary>
    [NotCloned] public Action<string, Action>? sceneLoader;

    [NotCloned] private NetworkServer? _server;
    [NotCloned] private NetworkClient? _client;

    public NetworkServer? server => _server;
    public NetworkClient? client => _client;
    public bool isNetworkActive => _server is { Active: true } || _client is { IsConnected: true } || _connecting;
    [NotCloned] private bool _connecting;

    /// <summary>The scene every peer is in, as the host last set it.</summary>
    public string networkSceneName { get; protected set; } = "";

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

    public NetworkClient? StartHost()
    {
        if (!MakeServer(out var s)) return null;
        var local = s.StartHost(BindAddress(), networkPort, connectionKey, maxConnections, timeoutMs);
        if (local is null) { _server = null; return null; }
        networkPort = s.Port;
        _client = local;
        WireClient(local);
        networkSceneName = Scenes.Active.Name;
        s.SpawnSceneObjects();
        OnStartServer();
        OnStartHost();
        OnStartClient(local);
        local.RaiseConnected();
        return local;
    }

    public bool StartServer()
    {
        if (!MakeServer(out var s)) return false;
        if (!s.Listen(BindAddress(), networkPort, connectionKey, maxConnections, timeoutMs)) { _server = null; return false; }
        networkPort = s.Port;
        networkSceneName = Scenes.Active.Name;
        s.SpawnSceneObjects();
        OnStartServer();
        return true;
    }

    public NetworkClient? StartClient()
    {
        if (_client is not null) { Log.Warning("The client is already running"); return _client; }
        var c = new NetworkClient();
        WireClient(c);
        _client = c;
        _connecting = true;
        OnStartClient(c);
        if (!c.Connect(networkAddress, networkPort, connectionKey, timeoutMs))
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
        if (was) OnStopHost();
    }

    public void StopServer()
    {
        if (_server is null) return;
        var s = _server;
        _server = null;
        s.Stop();
        OnStopServer();
    }

    public void StopClient()
    {
        if (_client is null) return;
        var c = _client;
        _client = null;
        _connecting = false;
        if (!c.IsLocal) c.Disconnect();
        OnStopClient();
    }

    /// <summary>Matchmaking needs an internet service this program does not have: refused with a message.</summary>
    public bool StartMatchMaker()
    {
        Log.Warning(MatchmakingUnavailable);
        return false;
    }

    private IPAddress BindAddress() => IPAddress.TryParse(serverBindAddress, out var a) ? a : IPAddress.Any;

    private bool MakeServer(out NetworkServer s)
    {
        s = null!;
        if (_server is not null) { Log.Warning("Already hosting"); return false; }
        s = new NetworkServer { Manager = this };
        s.ClientConnected += c => { if (!c.IsLocal) OnServerConnect(c); };
        s.ClientDisconnected += (c, _) => OnServerDisconnect(c);
        s.ClientReady += OnServerReady;
        s.AddPlayerRequested += OnServerAddPlayer;
        s.RemovePlayerRequested += (c, id) => { if (c.FindPlayer(id) is { } p) OnServerRemovePlayer(c, p); };
        foreach (var t in Templates()) RegisterAsset(t);
        _server = s;
        return true;
    }

    private void WireClient(NetworkClient c)
    {
        c.Manager = this;
        foreach (var t in Templates()) c.RegisterTemplate(t);
        c.Connected += conn => { _connecting = false; OnClientConnect(conn); };
        c.Disconnected += (conn, why) => { _connecting = false; OnClientDisconnect(conn); };
        c.Error += OnClientError;
        c.SceneChangeRequested += name =>
        {
            networkSceneName = name;
            if (c.IsLocal) return; // the host loads it for both
            LoadScene(name, () => { if (_client == c && c.Connection is { } conn) OnClientSceneChanged(conn); });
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
        var id = template.GetComponent<NetworkIdentity>();
        if (id is null) { Log.Error($"Template '{template.Name}' has no NetworkIdentity"); return; }
        if (id.AssetName.Length == 0) id.AssetName = template.Name;
    }

    // ---- scenes ----

    /// <summary>Host: moves every peer to <paramref name="sceneName"/>; each reports ready once it has loaded it.</summary>
    public virtual void ServerChangeScene(string sceneName)
    {
        if (_server is not { Active: true } s) { Log.Error("Only a running host can change the scene for everyone"); return; }
        networkSceneName = sceneName;
        s.SetAllClientsNotReady();
        s.SendSceneChange(sceneName);
        LoadScene(sceneName, () =>
        {
            if (_server != s) return;
            s.SpawnSceneObjects();
            OnServerSceneChanged(sceneName);
            if (s.LocalConnection is { } local) OnClientSceneChanged(local);
        });
    }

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

    public virtual void OnStartHost() { }
    public virtual void OnStartServer() { }
    public virtual void OnStartClient(NetworkClient client) { }
    public virtual void OnStopHost() { }
    public virtual void OnStopServer() { }
    public virtual void OnStopClient() { }

    public virtual void OnServerConnect(NetworkConnection conn) { }

    /// <summary>A client left: its players and the objects it had authority over go with it.</summary>
    public virtual void OnServerDisconnect(NetworkConnection conn) => _server?.DestroyPlayersForConnection(conn);

    /// <summary>A client has loaded the scene: it gets every live object.</summary>
    public virtual void OnServerReady(NetworkConnection conn) { }

    /// <summary>A client asked for a player: a copy of <see cref="playerTemplate"/> by default.</summary>
    public virtual void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
    {
        if (playerTemplate is null) { Log.Error("No player template is set; no player made"); return; }
        var player = SceneObject.Clone(playerTemplate);
        _server?.AddPlayerForConnection(conn, player, playerControllerId);
    }

    public virtual void OnServerRemovePlayer(NetworkConnection conn, PlayerController player)
    {
        if (player.Identity.Exists()) _server?.Destroy(player.Identity.SceneObject);
    }

    public virtual void OnServerSceneChanged(string sceneName) { }

    /// <summary>Connected: report ready and ask for a player.</summary>
    public virtual void OnClientConnect(NetworkConnection conn)
    {
        if (_client is null) return;
        _client.Ready();
        if (autoCreatePlayer) _client.AddPlayer(0);
    }

    /// <summary>The connection to the host closed.</summary>
    public virtual void OnClientDisconnect(NetworkConnection conn) => StopClient();

    public virtual void OnClientError(NetworkConnection conn, NetworkError errorCode) { }

    /// <summary>The new scene is loaded here: report ready, and ask for a player if there is none.</summary>
    public virtual void OnClientSceneChanged(NetworkConnection conn)
    {
        if (_client is null) return;
        _client.Ready();
        if (autoCreatePlayer && !_client.LocalPlayers.Any()) _client.AddPlayer(0);
    }
}

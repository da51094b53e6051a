using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// A manager with a lobby: one lobby player per participant in numbered slots, ready states, minimum and
/// maximum players and players per connection. Once every occupied slot is ready the host moves everyone to
/// the play scene, where each lobby player's connection gets a game player in its place.
/// </summary>
public class NetworkLobbyManager : NetworkManager
{
    public string lobbyScene = "";
    public string playScene = "";
    public NetworkLobbyPlayer? lobbyPlayerTemplate;
    public SceneObject? gamePlayerTemplate;
    public int minPlayers = 1;
    public int maxPlayers = 4;
    public int maxPlayersPerConnection = 1;

    [NotCloned] private NetworkLobbyPlayer?[] _lobbySlots = [];
    [NotCloned] private readonly List<NetworkLobbyPlayer> _clientPlayers = new();

    /// <summary>The lobby players by slot (on the host), and the ones this peer knows of (on a client).</summary>
    public IReadOnlyList<NetworkLobbyPlayer?> lobbySlots => IsHostSide ? _lobbySlots : _clientPlayers.OrderBy(p => p.slot.Value).ToArray();

    private bool IsHostSide => server is { Active: true };

    protected override IEnumerable<SceneObject> Templates()
    {
        foreach (var t in base.Templates()) yield return t;
        if (lobbyPlayerTemplate is not null) yield return lobbyPlayerTemplate.SceneObject;
        if (gamePlayerTemplate is not null) yield return gamePlayerTemplate;
    }

    /// <summary>Asks the host for one more local player, within the players per connection.</summary>
    public void TryToAddPlayer()
    {
        if (client is not { IsConnected: true } c) { Log.Error("Cannot add a player: not connected"); return; }
        var used = c.LocalPlayers.Select(p => p.PlayerControllerId).ToHashSet();
        if (used.Count >= maxPlayersPerConnection) { Log.Warning($"At most {maxPlayersPerConnection} players per connection"); return; }
        short id = 0;
        while (used.Contains(id)) id++;
        c.AddPlayer(id);
    }

    /// <summary>Host: back to the lobby scene, every lobby player not ready again.</summary>
    public void ServerReturnToLobby()
    {
        if (!IsHostSide) { Log.Error("Only the host can return everyone to the lobby"); return; }
        foreach (var p in _lobbySlots) if (p.Exists()) p!.readyToBegin.Value = false;
        ServerChangeScene(lobbyScene);
    }

    // ---- base steps ----

    public override void OnStartServer()
    {
        _lobbySlots = new NetworkLobbyPlayer?[Math.Max(1, maxPlayers)];
        base.OnStartServer();
    }

    public override void OnStartHost() => OnLobbyStartHost();
    public override void OnStopHost() => OnLobbyStopHost();
    public override void OnStartClient(NetworkClient client) { _clientPlayers.Clear(); OnLobbyStartClient(client); }
    public override void OnStopClient() { _clientPlayers.Clear(); OnLobbyStopClient(); }
    public override void OnServerConnect(NetworkConnection conn) => OnLobbyServerConnect(conn);

    public override void OnClientConnect(NetworkConnection conn)
    {
        OnLobbyClientConnect(conn);
        base.OnClientConnect(conn);
    }

    public override void OnClientDisconnect(NetworkConnection conn)
    {
        OnLobbyClientDisconnect(conn);
        base.OnClientDisconnect(conn);
    }

    public override void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
    {
        if (networkSceneName != lobbyScene) { Log.Warning($"{conn} asked for a player outside the lobby; refused"); return; }
        if (conn.PlayerControllers.Count(p => p.IsValid) >= maxPlayersPerConnection)
        {
            Log.Warning($"{conn} already has {maxPlayersPerConnection} players; refused");
            return;
        }
        if (conn.FindPlayer(playerControllerId) is { IsValid: true })
        {
            Log.Warning($"{conn} already has a player with controller id {playerControllerId}; refused");
            return;
        }
        int index = Array.FindIndex(_lobbySlots, s => !s.Exists());
        if (index < 0) { Log.Warning($"The lobby is full ({maxPlayers}); {conn} gets no player"); return; }
        var obj = OnLobbyServerCreateLobbyPlayer(conn, playerControllerId);
        if (obj is null)
        {
            if (lobbyPlayerTemplate is null) { Log.Error("No lobby player template is set"); return; }
            obj = SceneObject.Clone(lobbyPlayerTemplate.SceneObject);
        }
        var player = obj.GetComponent<NetworkLobbyPlayer>();
        if (player is null) { Log.Error($"'{obj.Name}' has no NetworkLobbyPlayer"); obj.Destroy(); return; }
        obj.KeepAcrossLoads();
        player.slot.Value = index;
        _lobbySlots[index] = player;
        if (!server!.AddPlayerForConnection(conn, obj, playerControllerId))
        {
            _lobbySlots[index] = null;
            obj.Destroy();
        }
    }

    public override void OnServerRemovePlayer(NetworkConnection conn, PlayerController player)
    {
        var lp = player.Identity.SceneObject.GetComponent<NetworkLobbyPlayer>();
        if (lp is not null) ClearSlot(lp);
        base.OnServerRemovePlayer(conn, player);
        OnLobbyServerPlayerRemoved(conn, player.ControllerId);
    }

    public override void OnServerDisconnect(NetworkConnection conn)
    {
        foreach (var id in conn.OwnedObjects)
            if (id.SceneObject.GetComponent<NetworkLobbyPlayer>() is { } lp) ClearSlot(lp);
        base.OnServerDisconnect(conn);
        OnLobbyServerDisconnect(conn);
    }

    public override void OnServerReady(NetworkConnection conn)
    {
        if (networkSceneName != playScene || playScene.Length == 0) return;
        // In the play scene: each of the connection's lobby players hands over to a game player.
        foreach (var p in conn.PlayerControllers.ToArray())
        {
            var lobbyPlayer = p.Identity.SceneObject.GetComponent<NetworkLobbyPlayer>();
            if (lobbyPlayer is null) continue;
            var game = OnLobbyServerCreateGamePlayer(conn, p.ControllerId)
                       ?? (gamePlayerTemplate is null ? null : SceneObject.Clone(gamePlayerTemplate));
            if (game is null) continue;
            if (!OnLobbyServerSceneLoadedForPlayer(lobbyPlayer.SceneObject, game)) { game.Destroy(); continue; }
            server!.ReplacePlayerForConnection(conn, game, p.ControllerId);
        }
    }

    public override void OnServerSceneChanged(string sceneName)
    {
        OnLobbyServerSceneChanged(sceneName);
    }

    public override void OnClientSceneChanged(NetworkConnection conn)
    {
        bool inLobby = networkSceneName == lobbyScene;
        foreach (var lp in _clientPlayers.ToArray())
        {
            if (!lp.Exists()) continue;
            if (inLobby) lp.OnClientEnterLobby(); else lp.OnClientExitLobby();
        }
        OnLobbyClientSceneChanged(conn);
        if (client is null) return;
        client.Ready();
    }

    // ---- ready states ----

    /// <summary>Host: called when a ready state changes; raises <see cref="OnLobbyServerPlayersReady"/> once all are ready.</summary>
    public void ReadyStatusChanged()
    {
        if (!IsHostSide) return;
        int occupied = 0, ready = 0;
        foreach (var lp in _lobbySlots)
        {
            if (!lp.Exists()) continue;
            occupied++;
            if (lp!.readyToBegin.Value) ready++;
        }
        if (occupied >= minPlayers && ready == occupied) OnLobbyServerPlayersReady();
    }

    internal void TrackLobbyPlayer(NetworkLobbyPlayer p) { if (!_clientPlayers.Contains(p)) _clientPlayers.Add(p); }

    internal void ForgetLobbyPlayer(NetworkLobbyPlayer p)
    {
        _clientPlayers.Remove(p);
        ClearSlot(p);
    }

    private void ClearSlot(NetworkLobbyPlayer p)
    {
        int i = Array.IndexOf(_lobbySlots, p);
        if (i >= 0) _lobbySlots[i] = null;
    }

    // ---- the lobby's own steps ----

    public virtual void OnLobbyStartHost() { }
    public virtual void OnLobbyStopHost() { }
    public virtual void OnLobbyStartClient(NetworkClient client) { }
    public virtual void OnLobbyStopClient() { }
    public virtual void OnLobbyServerConnect(NetworkConnection conn) { }
    public virtual void OnLobbyClientConnect(NetworkConnection conn) { }
    public virtual void OnLobbyClientDisconnect(NetworkConnection conn) { }

    /// <summary>Return a lobby player for the connection, or none to copy <see cref="lobbyPlayerTemplate"/>.</summary>
    public virtual SceneObject? OnLobbyServerCreateLobbyPlayer(NetworkConnection conn, short playerControllerId) => null;

    /// <summary>Return a game player, or none to copy <see cref="gamePlayerTemplate"/>.</summary>
    public virtual SceneObject? OnLobbyServerCreateGamePlayer(NetworkConnection conn, short playerControllerId) => null;

    public virtual void OnLobbyServerPlayerRemoved(NetworkConnection conn, short playerControllerId) { }
    public virtual void OnLobbyServerDisconnect(NetworkConnection conn) { }

    /// <summary>Every occupied slot is ready: by default everyone moves to the play scene.</summary>
    public virtual void OnLobbyServerPlayersReady() => ServerChangeScene(playScene);

    /// <summary>The play scene is loaded for one player; true lets the game player take the lobby player's place.</summary>
    public virtual bool OnLobbyServerSceneLoadedForPlayer(SceneObject lobbyPlayer, SceneObject gamePlayer) => true;

    public virtual void OnLobbyServerSceneChanged(string sceneName) { }
    public virtual void OnLobbyClientSceneChanged(NetworkConnection conn) { }
}

using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// A manager with a lobby: one lobby player per participant in numbered slots, ready states, minimum and
/// maximum players and players per connection. Once every occupied slot is ready the host moves everyone to
/// the play scene, where each lobby player's connection gets a game player in its place.
/// </summary>
public class LobbyBase : SessionManager
{
    public string lobbyScene = "";
    public string playScene = "";
    public LobbySeat? lobbyPlayerTemplate;
    public SceneObject? gamePlayerTemplate;
    public int minPlayers = 1;
    public int maxPlayers = 4;
    public int maxPlayersPerConnection = 1;

    [NotCloned] private LobbySeat?[] _lobbySlots = [];
    [NotCloned] private readonly List<LobbySeat> _clientPlayers = new();

    /// <summary>The lobby players by slot (on the host), and the ones this peer knows of (on a client).</summary>
    public IReadOnlyList<LobbySeat?> lobbySlots => IsHostSide ? _lobbySlots : _clientPlayers.OrderBy(p => p.slot.Value).ToArray();

    private bool IsHostSide => server is { Active: true };

    protected override IEnumerable<SceneObject> Templates()
    {
        foreach (var t in base.Templates()) yield return t;
        if (lobbyPlayerTemplate is not null) yield return lobbyPlayerTemplate.SceneObject;
        if (gamePlayerTemplate is not null) yield return gamePlayerTemplate;
    }

    /// <summary>No more connections than seats: the host's own client takes one when hosting.</summary>
    protected override int RemoteConnectionLimit(bool hosting) =>
        Math.Max(1, Math.Min(base.RemoteConnectionLimit(hosting), hosting ? maxPlayers - 1 : maxPlayers));

    /// <summary>Asks the host for one more local player, within the players per connection.</summary>
    public void TryAddPlayer()
    {
        if (client is not { IsConnected: true } c) { Log.Error("Cannot add a player: not connected"); return; }
        var used = c.LocalPlayers.Select(p => p.PlayerControllerId).ToHashSet();
        if (used.Count >= maxPlayersPerConnection) { Log.Warning($"At most {maxPlayersPerConnection} players per connection"); return; }
        short id = 0;
        while (used.Contains(id)) id++;
        c.AddPlayer(id);
    }

    /// <summary>Host: back to the lobby scene, every lobby player not ready again.</summary>
    public void ReturnAllToLobby()
    {
        if (!IsHostSide) { Log.Error("Only the host can return everyone to the lobby"); return; }
        foreach (var p in _lobbySlots) if (p.Exists()) p!.isReady.Value = false;
        ChangeSceneForAll(lobbyScene);
    }

    // ---- base steps ----

    public override void OnSpawnedOnHost()
    {
        _lobbySlots = new LobbySeat?[Math.Max(1, maxPlayers)];
        base.OnSpawnedOnHost();
    }

    public override void OnHostStarted() => OnLobbyHostStarted();
    public override void OnHostStopped() => OnLobbyHostStopped();
    public override void OnSpawnedOnClient(NetClient client) { _clientPlayers.Clear(); OnLobbyClientStarted(client); }
    public override void OnClientStopped() { _clientPlayers.Clear(); OnLobbyClientStopped(); }
    /// <summary>Host: the play scene is running (the lobby is behind everyone).</summary>
    public bool GameRunning => IsHostSide && playScene.Length > 0 && sessionSceneName == playScene;

    public override void OnPeerJoined(NetConnection conn)
    {
        // A device that joins a running session goes straight to the play scene.
        if (GameRunning) SendCurrentSceneTo(conn);
        OnLobbyPeerJoined(conn);
    }

    public override void OnConnectedToHost(NetConnection conn)
    {
        OnLobbyConnected(conn);
        base.OnConnectedToHost(conn);
    }

    public override void OnDisconnectedFromHost(NetConnection conn)
    {
        OnLobbyDisconnected(conn);
        base.OnDisconnectedFromHost(conn);
    }

    public override void OnPlayerAddRequested(NetConnection conn, short playerControllerId)
    {
        if (GameRunning && playerControllerId == 0 && conn.PlayerControllers.All(p => !p.IsValid))
        {
            AddLateParticipant(conn, playerControllerId);
            return;
        }
        if (sessionSceneName != lobbyScene) { Log.Warning($"{conn} asked for a player outside the lobby; refused"); return; }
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
        if (index < 0)
        {
            Log.Warning($"The lobby is full ({maxPlayers}); {conn} gets no player");
            // A connection with no seat only takes room: it is told why and closed.
            if (conn.PlayerControllers.All(p => !p.IsValid)) conn.Disconnect(NetCloseReason.RoomFull);
            return;
        }
        var obj = CreateSeatForPeer(conn, playerControllerId);
        if (obj is null)
        {
            if (lobbyPlayerTemplate is null) { Log.Error("No lobby player template is set"); return; }
            obj = SceneObject.Clone(lobbyPlayerTemplate.SceneObject);
        }
        var player = obj.GetComponent<LobbySeat>();
        if (player is null) { Log.Error($"'{obj.Name}' has no LobbySeat"); obj.Destroy(); return; }
        obj.KeepAcrossLoads();
        player.slot.Value = index;
        _lobbySlots[index] = player;
        if (!server!.AttachPlayer(conn, obj, playerControllerId))
        {
            _lobbySlots[index] = null;
            obj.Destroy();
        }
    }

    /// <summary>A device joined while the game runs: it gets a game player of its own, spawned to it once it has loaded the play scene.</summary>
    private void AddLateParticipant(NetConnection conn, short playerControllerId)
    {
        int players = server!.Connections.Count(c => c.PlayerControllers.Any(p => p.IsValid));
        if (players >= maxPlayers)
        {
            Log.Warning($"The session is full ({maxPlayers}); {conn} gets no player");
            conn.Disconnect(NetCloseReason.RoomFull);
            return;
        }
        var game = CreateGamePlayerForPeer(conn, playerControllerId)
                   ?? (gamePlayerTemplate is null ? null : SceneObject.Clone(gamePlayerTemplate));
        if (game is null) { Log.Error("No game player template is set; the late device gets no player"); return; }
        if (!OnLateParticipantJoined(conn, game) || !server.AttachPlayer(conn, game, playerControllerId))
        {
            game.Destroy();
            return;
        }
        Log.Info($"{conn} joined the running game");
    }

    public override void OnPlayerRemoveRequested(NetConnection conn, PlayerController player)
    {
        var lp = player.Identity.SceneObject.GetComponent<LobbySeat>();
        if (lp is not null) ClearSlot(lp);
        base.OnPlayerRemoveRequested(conn, player);
        OnSeatRemoved(conn, player.ControllerId);
    }

    public override void OnPeerLeft(NetConnection conn)
    {
        foreach (var id in conn.OwnedObjects)
            if (id.SceneObject.GetComponent<LobbySeat>() is { } lp) ClearSlot(lp);
        base.OnPeerLeft(conn);
        OnLobbyPeerLeft(conn);
    }

    public override void OnPeerReady(NetConnection conn)
    {
        if (sessionSceneName != playScene || playScene.Length == 0) return;
        // In the play scene: each of the connection's lobby players hands over to a game player.
        foreach (var p in conn.PlayerControllers.ToArray())
        {
            var lobbyPlayer = p.Identity.SceneObject.GetComponent<LobbySeat>();
            if (lobbyPlayer is null) continue;
            var game = CreateGamePlayerForPeer(conn, p.ControllerId)
                       ?? (gamePlayerTemplate is null ? null : SceneObject.Clone(gamePlayerTemplate));
            if (game is null) continue;
            if (!OnPlaySceneLoadedForPlayer(lobbyPlayer.SceneObject, game)) { game.Destroy(); continue; }
            server!.ReplacePlayer(conn, game, p.ControllerId);
        }
    }

    public override void OnHostSceneChanged(string sceneName)
    {
        OnLobbyHostSceneChanged(sceneName);
    }

    public override void OnClientSceneLoaded(NetConnection conn)
    {
        bool inLobby = sessionSceneName == lobbyScene;
        foreach (var lp in _clientPlayers.ToArray())
        {
            if (!lp.Exists()) continue;
            if (inLobby) lp.OnEnteredLobby(); else lp.OnLeftLobby();
        }
        OnLobbyClientSceneLoaded(conn);
        if (client is null) return;
        client.Ready();
    }

    // ---- ready states ----

    /// <summary>Host: called when a ready state changes; raises <see cref="OnAllSeatsReady"/> once all are ready.</summary>
    public void ReadyStatusChanged()
    {
        if (!IsHostSide) return;
        int occupied = 0, ready = 0;
        foreach (var lp in _lobbySlots)
        {
            if (!lp.Exists()) continue;
            occupied++;
            if (lp!.isReady.Value) ready++;
        }
        if (occupied >= minPlayers && ready == occupied) OnAllSeatsReady();
    }

    internal void TrackLobbyPlayer(LobbySeat p) { if (!_clientPlayers.Contains(p)) _clientPlayers.Add(p); }

    internal void ForgetLobbyPlayer(LobbySeat p)
    {
        _clientPlayers.Remove(p);
        ClearSlot(p);
    }

    private void ClearSlot(LobbySeat p)
    {
        int i = Array.IndexOf(_lobbySlots, p);
        if (i >= 0) _lobbySlots[i] = null;
    }

    // ---- the lobby's own steps ----

    public virtual void OnLobbyHostStarted() { }
    public virtual void OnLobbyHostStopped() { }
    public virtual void OnLobbyClientStarted(NetClient client) { }
    public virtual void OnLobbyClientStopped() { }
    public virtual void OnLobbyPeerJoined(NetConnection conn) { }
    public virtual void OnLobbyConnected(NetConnection conn) { }
    public virtual void OnLobbyDisconnected(NetConnection conn) { }

    /// <summary>Return a lobby player for the connection, or none to copy <see cref="lobbyPlayerTemplate"/>.</summary>
    public virtual SceneObject? CreateSeatForPeer(NetConnection conn, short playerControllerId) => null;

    /// <summary>Return a game player, or none to copy <see cref="gamePlayerTemplate"/>.</summary>
    public virtual SceneObject? CreateGamePlayerForPeer(NetConnection conn, short playerControllerId) => null;

    public virtual void OnSeatRemoved(NetConnection conn, short playerControllerId) { }
    public virtual void OnLobbyPeerLeft(NetConnection conn) { }

    /// <summary>Every occupied slot is ready: by default everyone moves to the play scene.</summary>
    public virtual void OnAllSeatsReady() => ChangeSceneForAll(playScene);

    /// <summary>A device joined the running game and gets <paramref name="gamePlayer"/>; false refuses it.</summary>
    public virtual bool OnLateParticipantJoined(NetConnection conn, SceneObject gamePlayer) => true;

    /// <summary>The play scene is loaded for one player; true lets the game player take the lobby player's place.</summary>
    public virtual bool OnPlaySceneLoadedForPlayer(SceneObject lobbyPlayer, SceneObject gamePlayer) => true;

    public virtual void OnLobbyHostSceneChanged(string sceneName) { }
    public virtual void OnLobbyClientSceneLoaded(NetConnection conn) { }
}

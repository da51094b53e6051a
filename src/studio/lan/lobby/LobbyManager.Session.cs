using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>Connecting, the lobby rows, the countdown and the move into the shared scene.</summary>
public sealed partial class LobbyManager
{
    public override void OnLobbyConnected(NetConnection conn)
    {
        base.OnLobbyConnected(conn);
        infoPanel?.SceneObject.SetActive(false);
        conn.RegisterHandler(MsgKicked, KickedMessageHandler);
        if (IsServerRunning) return;
        _wasConnected = true;
        ChangeTo(lobbyPanel);
        backDelegate = StopClientClbk;
        SetServerInfo("Client", hostAddress);
    }

    public const string RoomFullText = "La sala está llena: no queda sitio para otro participante.";
    public const string WrongKeyText = "La clave de conexión no coincide con la de la sala.";
    public const string HostClosedText = "El anfitrión ha cerrado la sala.";
    public const string HostLostText = "Se ha perdido la conexión con el anfitrión.";
    public const string NoSeatText = "No había sitio para ti en la sala.";
    public const string RefusedDataText = "El anfitrión ha cerrado la conexión: recibió datos no válidos.";

    // Set while connected, so a failed connection's own message is not replaced by the one for a lost session.
    private bool _wasConnected;

    public override void OnConnectionError(NetConnection conn, NetError errorCode)
    {
        base.OnConnectionError(conn, errorCode);
        ChangeTo(mainMenuPanel);
        string message = errorCode switch
        {
            NetError.RoomFull => RoomFullText,
            NetError.WrongKey => WrongKeyText,
            NetError.Timeout => "Cient error : timeout",
            _ => "Cient error : " + ((int)errorCode).ToString(CultureInfo.InvariantCulture),
        };
        ShowMessage(message, "Cerrar");
    }

    public override void OnLobbyDisconnected(NetConnection conn)
    {
        base.OnLobbyDisconnected(conn);
        Log.Info("Server is stopped from Manager");
        ChangeTo(mainMenuPanel);
        bool was = _wasConnected;
        _wasConnected = false;
        if (!was || client is not { } c) return;
        string? message = c.CloseReason switch
        {
            NetCloseReason.HostClosed => HostClosedText,
            NetCloseReason.TimedOut => HostLostText,
            NetCloseReason.Kicked => KickedText,
            NetCloseReason.RoomFull => RoomFullText,
            NetCloseReason.NoSeat => NoSeatText,
            NetCloseReason.TooMuchData or NetCloseReason.BadMessages => RefusedDataText,
            _ => null,
        };
        if (message is null) return;
        ShowMessage(message, "Cerrar");
        // A room whose host is gone is no longer there to join.
        if (c.CloseReason is NetCloseReason.HostClosed or NetCloseReason.TimedOut) ForgetRoom(conn.Address);
    }

    private void ForgetRoom(string address)
    {
        if (Broadcaster.rooms.RemoveAll(r => string.Equals(r.IpAdress, address, StringComparison.Ordinal)) == 0) return;
        if (discovery.Exists()) discovery!.MakeRoomList(roomListItemTemplate, roomListParent);
        if (Broadcaster.rooms.Count == 0) ShowRoomListHint(RoomListHint);
    }

    /// <summary>Host: a connection that has taken no seat after a few seconds only holds a place; it is closed.</summary>
    public override void OnLobbyPeerJoined(NetConnection conn)
    {
        base.OnLobbyPeerJoined(conn);
        StartRoutine(ClosingIfSeatless(conn));
    }

    private IEnumerator<Wait> ClosingIfSeatless(NetConnection conn)
    {
        yield return Wait.Seconds(NetSettings.SeatGraceSeconds);
        if (!conn.IsConnected || !IsServerRunning || conn.PlayerControllers.Any(p => p.IsValid)) yield break;
        Log.Warning($"{conn} took no seat in {NetSettings.SeatGraceSeconds} s; closing it");
        conn.Disconnect(NetCloseReason.NoSeat);
    }

    public override void OnLobbyClientStopped()
    {
        base.OnLobbyClientStopped();
        if (discovery.Exists() && discovery!.running) discovery.StopDiscovery();
        ReturnToLobbyScene();
    }

    public override void OnLobbyHostStopped()
    {
        base.OnLobbyHostStopped();
        ReturnToLobbyScene();
    }

    // ---- rows, on the host ----

    public override SceneObject? CreateSeatForPeer(NetConnection conn, short playerControllerId)
    {
        if (lobbyPlayerTemplate is null) return null;
        var obj = SceneObject.Clone(lobbyPlayerTemplate.SceneObject);
        obj.SetActive(true);
        _rowsOf.Add((conn, obj));
        bool enough = numPlayers + 1 >= minPlayers;
        obj.GetComponent<LobbyPlayer>()?.ToggleJoinButton(enough);
        UpdateRows(numPlayers + 1);
        return obj;
    }

    public override void OnSeatRemoved(NetConnection conn, short playerControllerId) => UpdateRows(numPlayers + 1);

    public override void OnLobbyPeerLeft(NetConnection conn) => UpdateRows(numPlayers);

    private void UpdateRows(int players)
    {
        foreach (var slot in lobbySlots)
            if (slot is LobbyPlayer p && p.Exists())
            {
                p.RpcUpdateRemoveButton();
                p.ToggleJoinButton(players >= minPlayers);
            }
    }

    // ---- the countdown and the shared scene ----

    public override void OnAllSeatsReady()
    {
        foreach (var slot in lobbySlots)
            if (slot.Exists() && !slot!.isReady.Value) return;
        if (_countdown is not null) StopRoutine(_countdown);
        _countdown = StartRoutine(ServerCountdownRoutine());
    }

    private Routine? _countdown;

    private IEnumerator<Wait> ServerCountdownRoutine()
    {
        float remaining = prematchCountdown;
        int shown = (int)MathF.Floor(remaining);
        while (remaining > 0)
        {
            yield return Wait.NextFrame;
            remaining -= Time.Delta;
            // The whole seconds left; a second counts as passed once its end is reached, so landing exactly
            // on a whole number (as a fixed frame clock does) still shows each value, down to −1.
            int now = (int)MathF.Ceiling(remaining) - 1;
            if (now != shown)
            {
                shown = now;
                SendCountdown(shown);
            }
        }
        SendCountdown(0);
        ChangeSceneForAll(playScene);
    }

    private void SendCountdown(int value)
    {
        foreach (var slot in lobbySlots)
            if (slot is LobbyPlayer p && p.Exists()) p.RpcUpdateCountdown(value);
    }

    /// <summary>The host brings the shared counters into each shared scene; clients get them once ready.</summary>
    public override void OnLobbyHostSceneChanged(string sceneName)
    {
        base.OnLobbyHostSceneChanged(sceneName);
        Announce();
        if (sceneName == lobbyScene || gameManagerTemplate is null || server is not { Active: true } s) return;
        var counters = SceneObject.Clone(gameManagerTemplate);
        counters.SetActive(true);
        s.Spawn(counters);
    }

    /// <summary>The game player's copies on clients come from templates: every mode's is registered, so a device joining a running game of the other mode still has its copy.</summary>
    protected override IEnumerable<SceneObject> Templates()
    {
        var seen = new HashSet<SceneObject>();
        foreach (var t in base.Templates()) if (seen.Add(t)) yield return t;
        foreach (var t in playersTemplate) if (t is not null && seen.Add(t)) yield return t;
    }

    public override bool OnPlaySceneLoadedForPlayer(SceneObject lobbyPlayer, SceneObject gamePlayer)
    {
        _lobbyHooks?.OnPlaySceneLoadedForPlayer(this, lobbyPlayer, gamePlayer);
        return true;
    }

    public override void OnLobbyClientSceneLoaded(NetConnection conn)
    {
        base.OnLobbyClientSceneLoaded(conn);
        if (sessionSceneName != lobbyScene)
        {
            ChangeTo(null);
            Scenes.Active.FindByName("MainMenuUI(Clone)")?.Destroy();
            if (topPanel is not null)
            {
                topPanel.isInGame = true;
                topPanel.ToggleVisibility(false);
            }
            background?.SceneObject.SetActive(false);
            return;
        }
        if (topPanel is { isInGame: true })
        {
            ChangeTo(lobbyPanel);
            backDelegate = IsServerRunning ? StopHostClbk : StopClientClbk;
            topPanel.ToggleVisibility(true);
            topPanel.isInGame = false;
        }
        else
        {
            ChangeTo(mainMenuPanel);
            topPanel?.ToggleVisibility(true);
            if (topPanel is not null) topPanel.isInGame = false;
        }
    }

    /// <summary>
    /// In the stroke mode a leaving participant's lines stay: the host takes back its authority over them
    /// before the base removes what the participant owned.
    /// </summary>
    public override void OnPeerLeft(NetConnection conn)
    {
        Log.Info("Client is stopped from Manager");
        if (gameMode == GameModes.Strokes)
        {
            foreach (var identity in conn.OwnedObjects.ToArray())
            {
                if (!KeepsLines(identity.SceneObject)) continue;
                Studio.Shell.PlayerCanvas.canvas?.SetLog(identity.ToString() ?? "");
                if (identity.ConnectionToOwner is null) identity.RevokeAuthority(conn);
            }
        }
        base.OnPeerLeft(conn);
        // Once the shared scene has given the participant a game player, its row is no longer its player,
        // and would outlive it: the host removes it everywhere.
        foreach (var (c, row) in _rowsOf.ToArray())
        {
            if (c != conn) continue;
            _rowsOf.Remove((c, row));
            if (row.Exists() && !row.IsMarkedForDestroy) server?.Destroy(row);
        }
    }

    private readonly List<(NetConnection conn, SceneObject row)> _rowsOf = new();

    /// <summary>Objects that hold a shared stroke; the stroke mode marks them with a <see cref="ISharedLine"/>.</summary>
    private static bool KeepsLines(SceneObject o) => o.GetComponent<ISharedLine>() is not null;
}

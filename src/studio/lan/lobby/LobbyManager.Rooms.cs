/*
 * Runs one shared `discovery` object in two roles. While hosting, `OnLobbyHostStarted` puts the
 * first announcement on air, and each later count change passes through `IncrementUsersCount` to
 * `Announce`, which restarts discovery with the new text. To find rooms, `StartAClient` empties
 * the static `Broadcaster.rooms`, starts listening, and leaves `BroadcastNet` to end the scan and
 * build the buttons. Either routine stops a running discovery and waits for
 * `LanDiscovery.IsAnnouncing` to drop before changing what it does.
 */
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>Announcing the room while hosting, the running user count, and the 5 s scan for rooms.</summary>
public sealed partial class LobbyManager
{
    public const float ScanSeconds = 5f;
    public const string RoomListHint = "Pulsa «Buscar salas» para ver las salas de tu red.";
    public const string ScanningHint = "Escuchando la red durante 5 segundos…", NoRoomsHint = "No se ha encontrado ninguna sala.\nPuedes escribir la dirección del anfitrión.";

    /// <summary>
    /// Null hides the hint; its old text stays until the next non-null call.
    /// </summary>
    private void ShowRoomListHint(string? text)
    {
        if (roomListHint is null) return;
        roomListHint.SceneObject.SetActive(text is not null);
        if (text is not null) roomListHint.Text = text;
    }

    private string RoomNameText => roomName?.Text ?? "";

    public override void OnLobbyHostStarted()
    {
        SelectGameMode();
        if (discovery.Exists())
        {
            discovery!.Initialize();
            discovery.broadcastData = RoomAnnouncement.Format(RoomNameText, gameMode, 0, maxPlayers);
            discovery.StartAnnouncing();
            discovery.showStatusPanel = false;
        }
        base.OnLobbyHostStarted();
        Log.Info(discovery?.broadcastData ?? "");
        ChangeTo(lobbyPanel);
        backDelegate = StopHostClbk;
        SetServerInfo("Hosting", hostAddress);
    }

    public void OnPlayersNumberModified(int count)
    {
        _playerNumber += count;
        IncrementUsersCount(count);
        int localPlayers = LocalPlayerCount;
        if (addPlayerButton is null) return;
        // This device's own limit comes first; below it, the button shows only while the room has
        // a seat left.
        if (localPlayers >= maxPlayersPerConnection) addPlayerButton.SetActive(false);
        else addPlayerButton.SetActive(_playerNumber < maxPlayers);
    }

    public void IncrementUsersCount(int value)
    {
        curUsersCount += value;
        Log.Info("Increment " + curUsersCount);
        Announce();
    }

    /// <summary>
    /// The room as announced now: in the lobby its rows; while the game runs the participants present (a
    /// late device has no row) and that the game is under way.
    /// </summary>
    public void Announce()
    {
        if (!IsServerRunning) return;
        bool playing = GameRunning;
        int users = playing && game is not null ? game.currentClients : curUsersCount;
        // The clamp keeps the text readable: `RoomAnnouncement.TryParse` refuses negative users or
        // more users than seats, so 5 users with 4 seats goes out as 4/4.
        string data = RoomAnnouncement.Format(RoomNameText, gameMode, Math.Clamp(users, 0, maxPlayers), maxPlayers, playing);
        if (discovery.Exists())
        {
            // Unchanged text restarts discovery only if it has stopped.
            if (discovery!.broadcastData == data && discovery.running) return;
            discovery.broadcastData = data;
        }
        // Replaces a restart still waiting, so rapid changes end in one start with the latest
        // text.
        if (_restartBroadcast is not null) StopRoutine(_restartBroadcast);
        _restartBroadcast = StartRoutine(WaitForRestartBroadcast());
    }

    private Routine? _restartBroadcast;

    // Only the host announces: a joined device announcing its own text would list a room nobody can join.
    private IEnumerator<Wait> WaitForRestartBroadcast()
    {
        var d = discovery;
        if (!d.Exists() || !IsServerRunning) yield break;
        if (d!.running) d.StopDiscovery();
        while (LanDiscovery.IsAnnouncing) yield return Wait.NextFrame;
        // Checked again because the object may have been destroyed or started during the wait.
        if (d.Exists() && !d.running) d.StartAnnouncing();
    }

    public void StartAClient()
    {
        // Known senders are never updated, so only emptying the list lets a room show new counts.
        // Pressing again mid-scan also drops what was heard so far, without extending the scan.
        Broadcaster.rooms.Clear();
        discovery?.RefreshRoomList();
        ShowRoomListHint(ScanningHint);
        if (isBroadcasting) return;
        isBroadcasting = true;
        Log.Info("Scanning for rooms");
        if (!discovery.Exists())
        {
            // No routine will run to lower the flag, and left up it would block every later scan.
            isBroadcasting = false;
            return;
        }
        discovery!.Initialize();
        if (!discovery.running) discovery.StartListening();
        StartRoutine(BroadcastNet());
    }

    private IEnumerator<Wait> BroadcastNet()
    {
        var d = discovery!;
        anim?.Play(RoomListAnim);
        // `StartAClient` leaves a running discovery alone, so one still in the server role is
        // switched to listening here.
        if (d.isServer)
        {
            d.StopDiscovery();
            while (LanDiscovery.IsAnnouncing) yield return Wait.NextFrame;
            d.Initialize();
            d.StartListening();
        }
        yield return Wait.Seconds(ScanSeconds);
        if (d.Exists() && d.running) d.StopDiscovery();
        foreach (var room in Broadcaster.rooms) Log.Info("RoomName: " + room.RoomName + " Password: " + room.Password);
        if (d.Exists()) d.MakeRoomList(roomListItemTemplate, roomListParent);
        ShowRoomListHint(Broadcaster.rooms.Count == 0 ? NoRoomsHint : null);
        isBroadcasting = false;
        anim?.Stop();
        anim?.Play(RoomListAnimStop);
    }
}

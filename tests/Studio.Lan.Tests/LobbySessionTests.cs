/*
 * Plays whole LAN sessions between several lobbies in one process, over real loopback sockets.
 * LanPeers makes the peers, with peer 0 as host; StartSession returns once each participating
 * device lists all the rows, and the tests then press buttons on those rows. Results that cross
 * the network are awaited with WaitFor, which runs frames until a condition holds or the time is
 * up. A second class covers leaving a running game, by the guest or by the host.
 */
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan.Tests;

/// <summary>A whole lobby with several devices on loopback: rows, counts, announcements, ready states, the countdown.</summary>
public class LobbySessionTests
{
    [Fact]
    public void FourParticipants_CountFourEverywhere_AndTheRoomIsAnnouncedWithFour()
    {
        using var lan = new LanPeers(4);
        var listener = new SceneObject("Listener").AddComponent<AnnouncementRecorder>(r => r.discoveryPort = lan.DiscoveryPort);
        Assert.True(listener.StartListening());

        lan.StartSession(joiners: 3);
        // The message argument is evaluated after the wait has ended, so it shows the counts the
        // peers had reached by then.
        Assert.True(lan.WaitFor(() => lan.Peers.All(p => p.curUsersCount == 4)), string.Join(",", lan.Peers.Select(p => p.curUsersCount)));
        // Announcements heard earlier may carry the lower counts from while the room was filling,
        // so only those after this mark are compared.
        int mark = listener.Heard.Count;
        Assert.True(lan.WaitFor(() => listener.Heard.Count > mark + 2));
        Assert.All(listener.Heard.Skip(mark), a => Assert.Equal("Sala 0|Rorar IR|4|6", a));

        // Each device names its own row after the rows it had when it arrived, and every row has its own colour.
        Assert.Equal(["Player1", "Player2", "Player3", "Player4"], LanPeers.Rows(lan.Host).Select(r => r.playerName.Value));
        // Each device asks once, so the colours follow one another with none skipped.
        var colours = LanPeers.Rows(lan.Host).Select(r => r.playerColor.Value).ToList();
        // The first row gets palette index 1, not 0, so four rows hold indices 1 to 4. Sets are
        // compared because the order of the colours over the rows is not the point.
        Assert.Equal(LobbyPalette.Colors.Skip(1).Take(4).ToHashSet(), colours.ToHashSet());
        // The names must also arrive in the same order on every device, since these are sequences
        // and not sets.
        foreach (var peer in lan.Peers)
            Assert.Equal(LanPeers.Rows(lan.Host).Select(r => r.playerName.Value), LanPeers.Rows(peer).Select(r => r.playerName.Value));
    }

    [Fact]
    public void ReadyRows_ShowReadyEverywhere_TheCountdownRuns_AndEveryoneMovesToThePlayScene()
    {
        using var lan = new LanPeers(3);
        lan.StartSession(joiners: 2);
        foreach (var peer in lan.Peers) Assert.Equal(LobbyPlayer.JoinText, LanPeers.OwnRow(peer).ReadyCaption);

        var ready = LanPeers.OwnRow(lan.Peers[1]);
        ready.OnReadyClicked();
        // Each device holds its own LobbyPlayer object for the same participant, and NetId ties
        // them together. This finds the copy of a row on peer p.
        LobbyPlayer On(LobbyManager p, LobbyPlayer row) => LanPeers.Rows(p).Single(r => r.NetId == row.NetId);
        Assert.True(lan.WaitFor(() => lan.Peers.All(p => On(p, ready).ReadyCaption == LobbyPlayer.ReadyText)));
        // The caption depends on who is looking: a row that is not ready reads WaitingText on
        // another device, but JoinText on the device that owns it.
        Assert.Equal(LobbyPlayer.WaitingText, On(lan.Peers[2], LanPeers.OwnRow(lan.Host)).ReadyCaption);
        Assert.Equal(LobbyPlayer.JoinText, LanPeers.OwnRow(lan.Peers[2]).ReadyCaption);

        // What a joined device is sent, one value per whole second, the overlay shown for all but 0.
        var panel = lan.Peers[2].countdownPanel!;
        var values = new List<int>();
        var shown = new List<bool>();
        // Subscribed while two participants are still not ready, so the countdown cannot have
        // begun and its first value is not missed.
        panel.OnCountdown.Add(v =>
        {
            // Only a change from the previous value is stored, so repeats collapse but a value
            // that returns later is kept.
            if (values.Count == 0 || values[^1] != v) { values.Add(v); shown.Add(panel.SceneObject.ActiveSelf); }
        });
        LanPeers.OwnRow(lan.Peers[0]).OnReadyClicked();
        LanPeers.OwnRow(lan.Peers[2]).OnReadyClicked();
        Assert.True(lan.WaitFor(() => lan.Peers.All(p => p.sessionSceneName == GameModes.CubesScene)));
        // Zero appears twice because -1 comes between. The overlay is hidden at the first 0, shown
        // again at -1 and hidden at the last 0, so code that reacts to these values must not take
        // the first 0 as the end.
        Assert.Equal([4, 3, 2, 1, 0, -1, 0], values);
        Assert.Equal([true, true, true, true, false, true, false], shown);
        Assert.Equal("El juego empezará en...\n <size=110>0</size>", panel.UIText!.Text);
        // Entries have the form "peer:scene", written by the fixture's scene loader. One is
        // checked for the host and one for a guest.
        Assert.Contains("0:" + GameModes.CubesScene, lan.ScenesLoaded);
        Assert.Contains("2:" + GameModes.CubesScene, lan.ScenesLoaded);
        Assert.All(lan.Peers, p => Assert.False(p.lobbyPanel!.SceneObject.ActiveSelf));
        Assert.All(lan.Peers, p => Assert.True(p.topPanel!.isInGame));
    }

    [Fact]
    public void SharedScene_GivesMarkersColoursZeroOneTwo_AndNoDeviceSeesItsOwn()
    {
        using var lan = new LanPeers(3);
        lan.StartSession(joiners: 2);
        foreach (var peer in lan.Peers) LanPeers.OwnRow(peer).OnReadyClicked();

        // All peers share the engine's one scene, so a search finds the markers of every device;
        // the manager filter keeps those of one peer. Markers with NetId 0 have no network
        // identity and are left out.
        List<MPUserPosition> MarkersOn(LobbyManager peer) =>
            Scenes.Active.FindAll<MPUserPosition>(includeInactive: true).Where(m => m.Identity.Manager == peer && m.NetId != 0).ToList();
        // Waits for three markers on each device and for clientColor to have reached 3 there, so
        // that the colours are not read while they are still being given out.
        bool ok = lan.WaitFor(() => lan.Peers.All(p => MarkersOn(p).Count == 3 && p.game is { clientColor.Value: 3 }));
        Assert.True(ok, string.Join("; ", lan.Peers.Select(p => $"{p.sessionSceneName} markers {MarkersOn(p).Count} game {p.game?.clientColor.Value}"))
            + string.Join("\n", Log.Since(0).Select(l => l.Text).TakeLast(40)));
        // A short run of frames gives the markers time to show their colour and visibility before
        // they are read.
        lan.Settle(0.3);

        var expected = MPUserPosition.MarkerColors.Take(3).ToHashSet();
        foreach (var peer in lan.Peers)
        {
            var markers = MarkersOn(peer);
            Assert.Single(markers, m => m.HasAuthority);
            // The marker a device has authority over stands for its own user, so its sprite stays
            // off there while the same marker is shown on the other devices.
            Assert.False(markers.Single(m => m.HasAuthority).SpriteShown);
            var others = markers.Where(m => !m.HasAuthority).ToList();
            Assert.All(others, m => Assert.True(m.SpriteShown));
            // Three markers whose colours form a set of three cannot share a colour. Each device
            // must see the same three.
            Assert.Equal(expected, markers.Select(m => m.ShownColor).ToHashSet());
            // The host counts the participants present and every device hears it.
            Assert.Equal(3, peer.game!.currentClients);
        }
    }

    [Fact]
    public void KickedParticipant_SeesKickedByServer_AndIsBackAtTheMainPanel()
    {
        using var lan = new LanPeers(2);
        lan.StartSession(joiners: 1);
        // The host's list holds its own row and the guest's, so the one that is not local is the
        // guest as the host sees it.
        var guestOnHost = LanPeers.Rows(lan.Host).Single(r => !r.IsLocalPlayer);
        guestOnHost.OnRemovePlayerClick();

        var guest = lan.Peers[1];
        Assert.True(lan.WaitFor(() => guest.infoPanel!.IsShown && guest.infoPanel.Info == "Kicked by Server"));
        Assert.Equal("Cerrar", guest.infoPanel!.buttonText!.Text);
        Assert.Same(guest.mainMenuPanel, guest.currentPanel);
        // The guest's screen can change before the host has dropped the row, so the host's list
        // gets its own wait.
        Assert.True(lan.WaitFor(() => LanPeers.Rows(lan.Host).Count == 1));
    }

    [Fact]
    public void ADeviceJoiningTheRunningGame_EntersThePlayScene_WithItsMarker_AndTheRoomSaysTheGameRuns()
    {
        using var lan = new LanPeers(4);
        var listener = new SceneObject("Listener").AddComponent<AnnouncementRecorder>(r => r.discoveryPort = lan.DiscoveryPort);
        Assert.True(listener.StartListening());
        // The fourth peer exists but stays out of the session, so the game can start with three
        // ready rows and find it arriving late.
        lan.StartSession(joiners: 2);
        foreach (var peer in lan.Peers.Take(3)) LanPeers.OwnRow(peer).OnReadyClicked();
        Assert.True(lan.WaitFor(() => lan.Peers.Take(3).All(p => p.game is { currentClients: 3 })));

        // The late device never presses ready: joining a session whose game runs has to be enough
        // to bring it into the play scene.
        lan.Join(3);
        var late = lan.Peers[3];
        List<MPUserPosition> MarkersOn(LobbyManager peer) =>
            Scenes.Active.FindAll<MPUserPosition>(includeInactive: true).Where(m => m.Identity.Manager == peer && m.NetId != 0).ToList();
        // The devices already in the game must learn of the newcomer as well, so the count and the
        // markers are awaited on all four.
        Assert.True(lan.WaitFor(() => lan.Peers.All(p => p.game is { currentClients: 4 } && MarkersOn(p).Count == 4)),
            string.Join("; ", lan.Peers.Select(p => $"{p.sessionSceneName} game {p.game?.currentClients} markers {MarkersOn(p).Count}")));
        Assert.Contains("3:" + GameModes.CubesScene, lan.ScenesLoaded);
        Assert.True(late.topPanel!.isInGame);
        Assert.False(late.lobbyPanel!.SceneObject.ActiveSelf);
        lan.Settle(0.3);
        Assert.Equal(MPUserPosition.MarkerColors.Take(4).ToHashSet(), MarkersOn(late).Select(m => m.ShownColor).ToHashSet());
        // The mark leaves out what was announced before the fourth device was in. Other texts may
        // still follow it, so one match is enough.
        int mark = listener.Heard.Count;
        Assert.True(lan.WaitFor(() => listener.Heard.Skip(mark).Any(a => a == "Sala 0|Rorar IR|4|6|en juego")),
            string.Join(", ", listener.Heard.Skip(mark).Distinct()));
    }

    [Fact]
    public void AHostAlone_SeesItsOwnColourChangesAtOnce()
    {
        using var lan = new LanPeers(1, withDiscovery: false);
        // With no joiners the host is server and only participant, so its row is the single one
        // and no colour but its own is taken.
        lan.StartSession(joiners: 0);
        var row = LanPeers.OwnRow(lan.Host);
        row.OnColorClicked();
        row.OnColorClicked();
        lan.Settle(0.1);
        // The value and the button's graphic are compared, since a change that reached the value
        // alone would leave the old colour on screen.
        Assert.Equal(row.playerColor.Value, row.colorButton!.TargetGraphic!.Color);
        // The first row starts at index 1. Two presses with no other row in the way take it to 2
        // and then 3, so it must have left its first colour.
        Assert.NotEqual(LobbyPalette.Colors[1], row.playerColor.Value);
    }

    [Fact]
    public void AParticipantIgnoringItsKick_IsClosedByTheHost_AndStillToldWhy()
    {
        using var lan = new LanPeers(2, withDiscovery: false);
        lan.StartSession(joiners: 1);
        var guest = lan.Peers[1];
        // Without this handler the guest does not act on the kick message, so the connection ends
        // only if the host closes it.
        guest.client!.Connection!.UnregisterHandler(LobbyManager.MsgKicked);
        LanPeers.Rows(lan.Host).Single(r => !r.IsLocalPlayer).OnRemovePlayerClick();

        // One connection remains, the host's own, which is counted among the server's connections
        // like any guest's.
        Assert.True(lan.WaitFor(() => lan.Host.server!.Connections.Count == 1 && LanPeers.Rows(lan.Host).Count == 1));
        // The reason has to reach the guest by some way other than the handler removed above.
        Assert.True(lan.WaitFor(() => guest.client is null && guest.infoPanel!.IsShown));
        Assert.Equal(LobbyManager.KickedText, guest.infoPanel!.Info);
    }

    [Fact]
    public void AFullRoomAndAWrongKey_EachHaveTheirOwnMessage()
    {
        using var lan = new LanPeers(3, withDiscovery: false);
        // Set before hosting starts. The host takes one of the two places, so a single joiner
        // fills the room and the next device is refused.
        lan.Host.maxPlayers = 2;
        lan.StartSession(joiners: 1);
        lan.Join(2);
        var late = lan.Peers[2];
        Assert.True(lan.WaitFor(() => late.infoPanel!.IsShown && late.infoPanel.Info == LobbyManager.RoomFullText),
            late.infoPanel!.Info);
        // A refused device keeps no client, so the second Join below starts afresh.
        Assert.Null(late.client);

        // The room is still full, so this also fixes which reason wins: a wrong key is reported
        // ahead of a full room.
        late.connectionKey = "otra clave";
        // Puts the first message away by hand, so the next wait does not begin with it still open.
        late.infoPanel.SceneObject.SetActive(false);
        lan.Join(2);
        Assert.True(lan.WaitFor(() => late.infoPanel.IsShown && late.infoPanel.Info == LobbyManager.WrongKeyText),
            late.infoPanel.Info);
        Assert.Equal(2, LanPeers.Rows(lan.Host).Count);
    }
}

/// <summary>Leaving a running session, from either side.</summary>
public class LeavingSessionTests
{
    /// <summary>
    /// Makes every row ready and waits until each peer has its game object. All peers of the
    /// fixture must have joined first: OwnRow expects exactly one local row and throws when there
    /// is none.
    /// </summary>
    private static void ToPlayScene(LanPeers lan)
    {
        foreach (var peer in lan.Peers) LanPeers.OwnRow(peer).OnReadyClicked();
        Assert.True(lan.WaitFor(() => lan.Peers.All(p => p.game is not null)));
    }

    [Fact]
    public void AGuestGoingBack_IsAtTheMainPanel_AndItsRowLeavesTheHost()
    {
        using var lan = new LanPeers(2, withDiscovery: false);
        lan.StartSession(joiners: 1);
        ToPlayScene(lan);
        var guest = lan.Peers[1];
        guest.game!.BackToLobby();
        // The guest's own side is checked with no wait, since leaving takes effect within the
        // call. The host hears of it over the network, so its row count is awaited below.
        Assert.Null(guest.client);
        Assert.Same(guest.mainMenuPanel, guest.currentPanel);
        Assert.False(guest.topPanel!.isInGame);
        Assert.True(lan.WaitFor(() => LanPeers.Rows(lan.Host).Count == 1));
        Assert.True(lan.Host.IsServerRunning);
    }

    [Fact]
    public void AGuestLeaving_IsNoLongerCounted_AndItsReadyGoesWithIt()
    {
        using var lan = new LanPeers(3, withDiscovery: false);
        lan.StartSession(joiners: 2);
        ToPlayScene(lan);
        Assert.True(lan.WaitFor(() => lan.Peers.All(p => p.game!.currentClients == 3)));
        var host = lan.Host.game!;
        foreach (var c in lan.Host.server!.Connections) host.ReportReady(c);
        // The same connection reports a second time. The count must stay at 3, because readiness
        // belongs to a connection and not to the number of reports.
        host.ReportReady(lan.Host.server.Connections[1]);
        Assert.Equal(3, host.clientsReady.Value);

        lan.Peers[2].game!.BackToLobby();
        // Both numbers must fall to 2. A ready mark left behind would give 3 ready of 2 present.
        Assert.True(lan.WaitFor(() => lan.Peers.Take(2).All(p => p.game!.currentClients == 2 && p.game.clientsReady.Value == 2)),
            string.Join(", ", lan.Peers.Take(2).Select(p => $"{p.game!.clientsReady.Value} of {p.game.currentClients}")));
        // The two who remain had both reported, so everyone still counts as ready after the third
        // has gone.
        Assert.True(host.AllReady);
    }

    [Fact]
    public void TheHostGoingBack_EndsTheSessionForTheGuests()
    {
        using var lan = new LanPeers(2, withDiscovery: false);
        lan.StartSession(joiners: 1);
        ToPlayScene(lan);
        // The guest found the room by a scan.
        Broadcaster.rooms.Add(new Room(0, "Sala 0", GameModes.Cubes, "127.0.0.1", 2, 6));
        lan.Host.game!.BackToLobby();
        // The host's shutdown is awaited before the guest is looked at, as the guest learns of the
        // end through its connection.
        Assert.True(lan.WaitFor(() => !lan.Host.IsServerRunning));
        var guest = lan.Peers[1];
        Assert.True(lan.WaitFor(() => guest.client is null));
        Assert.Same(guest.mainMenuPanel, guest.currentPanel);
        Assert.True(guest.infoPanel!.IsShown);
        Assert.Equal(LobbyManager.HostClosedText, guest.infoPanel.Info);
        // The room added above led to a session that has ended, so it must not stay on offer in
        // the list.
        Assert.Empty(Broadcaster.rooms);
        Assert.Same(lan.Host.mainMenuPanel, lan.Host.currentPanel);
    }
}

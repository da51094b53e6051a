/*
 * Checks how rooms announced on the local network become buttons in a list, and how joining one
 * connects a client. Announcements are either handed straight to the discovery object or sent by a
 * second one over loopback; MakeRoomList then turns the static Broadcaster.rooms into buttons,
 * which Captions reads back as text. A LanPeers object supplies the lobbies, menus and runner for
 * one test and is disposed with it. Two clocks are in play: Runner.Advance moves the app's clock
 * through a scan, while WaitFor covers whatever needs real network time.
 */
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.UI;

namespace Studio.Lan.Tests;

/// <summary>Hearing rooms, listing them as buttons, and joining one.</summary>
public class RoomDiscoveryTests
{
    /// <summary>
    /// A button that lacks a RoomItem or its text gives "(no item)" instead of a null reference, so
    /// a test can compare the whole list at once.
    /// </summary>
    private static List<string> Captions(Broadcaster b) =>
        b.roomList.Select(o => o.GetComponent<RoomItem>()?.roomNameText?.Text ?? "(no item)").ToList();

    [Fact]
    public void TwoHosts_AreListedInTheOrderFirstHeard_AndRepeatsNeitherAddNorUpdate()
    {
        using var lan = new LanPeers(1);
        var b = lan.Discovery!;
        b.OnAnnouncementHeard("127.0.0.2", "Casa|Rorar IR|1|6");
        b.OnAnnouncementHeard("127.0.0.2", "Casa|Rorar IR|3|6");   // the count changed: not taken
        b.OnAnnouncementHeard("127.0.0.3", "<size=300>Taller||2|4");  // no mode chosen; a name with markup
        b.OnAnnouncementHeard("127.0.0.4", "Mal|formado");          // not a room, but counted
        b.OnAnnouncementHeard("127.0.0.3", "<size=300>Taller||2|4");

        // The counter starts at -1 and rises with every announcement heard, repeats and malformed
        // ones included: five calls give 4. A room takes the count at its first hearing as its Id,
        // which is why Taller, heard third, has 2 and not 1.
        Assert.Equal(4, b.roomId);
        Assert.Equal([(0, "127.0.0.2", 1), (2, "127.0.0.3", 2)], Broadcaster.rooms.Select(r => (r.Id, r.IpAdress, r.CurPlayers)));
        b.MakeRoomList(lan.Host.roomListItemTemplate, lan.Host.roomListParent);
        Assert.Equal(["Room name: Casa Rorar IR ( 1/6 )", "Room name: <size=300>Taller  ( 2/4 )"], Captions(b));
        Assert.All(b.roomList, o => Assert.False(o.GetComponent<RoomItem>()!.roomNameText!.RichText));
        Assert.All(b.roomList, o => Assert.Same(lan.Host.roomListParent, o.Transform.Parent));

        // A new scan empties the list; a scan that hears nothing leaves no buttons.
        lan.Host.StartAClient();
        Assert.Empty(Broadcaster.rooms);
        Assert.Empty(b.roomList);
        Assert.Equal(-1, b.roomId);
        lan.Runner.Advance(LobbyManager.ScanSeconds + 0.5f);
        Assert.False(lan.Host.isBroadcasting);
        Assert.Empty(b.roomList);
        Assert.Equal(LobbyManager.NoRoomsHint, lan.Host.roomListHint!.Text);
    }

    [Fact]
    public void ARoomButtonWithoutItem_IsStillShown()
    {
        using var lan = new LanPeers(1);
        var plain = UIFactory.Node(lan.Host, "PlainButton").SceneObject;
        Broadcaster.rooms.Add(new Room(0, "Casa", "", "127.0.0.2", 1, 6));
        lan.Discovery!.MakeRoomList(plain, lan.Host.roomListParent);
        Assert.Equal(["(no item)"], Captions(lan.Discovery));
    }

    [Fact]
    public void TheScan_HearsAHostAnnouncingOnLoopback()
    {
        // Listening and announcing use the same port, taken from the peer under test, so the
        // second device's packets reach this scan.
        using var lan = new LanPeers(1);
        var host = new SceneObject("OtherDevice").AddComponent<LanDiscovery>(d =>
        {
            d.discoveryPort = lan.DiscoveryPort;
            d.announceInterval = 30;
            d.broadcastData = "Casa|Zaror OV|2|6";
        });
        Assert.True(host.StartAnnouncing());
        // Waiting for roomId 2 means that three announcements were counted from -1, so the single
        // caption below also shows that repeats arriving over the network add no button.
        lan.Host.StartAClient();
        // The scan lasts five seconds of the app's clock; the announcements need real time to arrive.
        Assert.True(lan.WaitFor(() => lan.Discovery!.roomId >= 2));
        lan.Runner.Advance(LobbyManager.ScanSeconds);
        Assert.Equal(["Room name: Casa Zaror OV ( 2/6 )"], Captions(lan.Discovery!));
        Assert.False(lan.Discovery!.running);
        Assert.False(lan.Host.roomListHint!.SceneObject.ActiveSelf);
        Assert.Contains(Log.Since(0), l => l.Text == "RoomName: Casa Password: Zaror OV");
    }

    [Fact]
    public void Joining_GoesToTheTypedAddress_OverTheRoomsSender()
    {
        // Discovery is pointed at the guest's lobby, so JoinRoom changes the guest and leaves the
        // hosting peer alone. The guest also takes over the host's port, since only the address is
        // typed.
        using var lan = new LanPeers(2);
        lan.Menu(0).OnClickHost();
        var guest = lan.Peers[1];
        guest.hostPort = lan.Host.hostPort;
        lan.Menu(1).ipInput!.Text = "127.0.0.1";
        var b = lan.Discovery!;
        b.lobby = guest;
        // A sender address nobody listens on: only the typed address can reach the host.
        b.JoinRoom(new Room(0, "Sala 0", " Zaror OV ", "127.0.0.9", 1, 6));
        Assert.Equal("127.0.0.1", guest.hostAddress);
        // The mode is given with spaces around it and must still select the second player
        // template.
        Assert.Same(guest.playersTemplate[1], guest.gamePlayerTemplate);
        Assert.Equal("Conectando...", guest.infoPanel!.Info);
        // Two rows on the guest, the host's and its own, show that the connection went through and
        // the player list arrived.
        Assert.True(lan.WaitFor(() => LanPeers.Rows(guest).Count == 2));
        Assert.False(guest.infoPanel.IsShown);
        Assert.Equal("Client", guest.statusInfo!.Text);
    }

    [Fact]
    public void NobodyAtTheAddress_ShowsTheClientError_AndCancellingStopsTheClient()
    {
        using var lan = new LanPeers(2, withDiscovery: false);
        var guest = lan.Peers[0];
        // A port just found free has no listener, so the attempt can only end in a timeout.
        guest.hostPort = LanPeers.FreeUdpPort();
        lan.Menu(0).OnClickJoin();
        Assert.True(guest.infoPanel!.IsShown);
        Assert.Equal("Cancelar", guest.infoPanel.buttonText!.Text);
        Assert.True(lan.WaitFor(() => guest.infoPanel.Info.StartsWith("Cient error", StringComparison.Ordinal)));
        Assert.Equal("Cient error : timeout", guest.infoPanel.Info);
        Assert.Same(guest.mainMenuPanel, guest.currentPanel);

        var other = lan.Peers[1];
        other.hostPort = LanPeers.FreeUdpPort();
        lan.Menu(1).OnClickJoin();
        // The button is pressed without waiting, so the second peer cancels while its attempt is
        // still pending.
        other.infoPanel!.singleButton!.Press();
        Assert.Null(other.client);
        Assert.False(other.infoPanel.IsShown);
        Assert.Same(other.mainMenuPanel, other.currentPanel);
    }
}

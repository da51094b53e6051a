/*
 * Pins the text form of a LAN room announcement, name|mode|users|seats with an optional fifth
 * field for a running game. One test parses good and bad texts, another formats rooms and parses
 * one back, and the rest check the caption of a room button and the limit on the static room list.
 */
using Studio.Lan;

namespace Studio.Lan.Tests;

public class AnnouncementTests
{
    [Theory]
    [InlineData("Sala|Rorar IR|0|6", true, "Sala", "Rorar IR", 0, 6)]
    [InlineData("Sala||3|6", true, "Sala", "", 3, 6)]
    [InlineData("Sala| Zaror OV | 2 |+6|extra", true, "Sala", " Zaror OV ", 2, 6)]
    [InlineData("Sala|Rorar IR|0", false, "", "", 0, 0)]
    [InlineData("Sala|Rorar IR|dos|6", false, "", "", 0, 0)]
    [InlineData("Sala|con|barra|Rorar IR|0|6", false, "", "", 0, 0)]
    [InlineData("", false, "", "", 0, 0)]
    [InlineData("Sala|Rorar IR|-3|6", false, "", "", 0, 0)]           // no room has fewer than nobody
    [InlineData("Sala|Rorar IR|7|6", false, "", "", 0, 0)]            // more users than seats
    [InlineData("Sala|Rorar IR|0|100000", false, "", "", 0, 0)]       // no room has that many seats
    [InlineData("Sala|Rorar IR|0|0", false, "", "", 0, 0)]
    public void TryParse_ReadsTheFourFields(string data, bool ok, string name, string mode, int users, int max)
    {
        // The out values are compared on failure too: a rejected text must give empty strings and
        // zeros. A bar inside the name shifts the fields, so "Sala|con|barra|Rorar IR|0|6" fails
        // with "barra" where the user count belongs.
        Assert.Equal(ok, RoomAnnouncement.TryParse(data, out var n, out var m, out var u, out var x));
        Assert.Equal((name, mode, users, max), (n, m, u, x));
    }

    [Fact]
    public void Format_WritesPlainDecimals()
    {
        Assert.Equal("Sala||0|6", RoomAnnouncement.Format("Sala", "", 0, 6));
        // Format does not check the range: 12 users of 6 are written as given, though TryParse
        // turns down 7 of 6.
        Assert.Equal("Mi sala|Zaror OV|12|6", RoomAnnouncement.Format("Mi sala", "Zaror OV", 12, 6));
        Assert.Equal("Sala|Rorar IR|3|6|en juego", RoomAnnouncement.Format("Sala", "Rorar IR", 3, 6, playing: true));
        Assert.True(RoomAnnouncement.TryParse("Sala|Rorar IR|3|6|en juego", out _, out _, out _, out _, out bool playing) && playing);
        Assert.Equal("Room name: Sala Rorar IR ( 3/6 ) · en juego",
            RoomItem.Caption(new Room(0, "Sala", "Rorar IR", "127.0.0.1", 3, 6) { Playing = true }));
    }

    [Fact]
    public void TheRoomListKeepsABoundedNumberOfRooms()
    {
        Broadcaster.rooms.Clear();
        var b = new Studio.Platform.Core.SceneObject("B").AddComponent<Broadcaster>();
        for (int i = 0; i < 3000; i++) b.AddRoom($"Sala {i}|Rorar IR|1|6", $"10.0.{i / 256}.{i % 256}", i);
        Assert.Equal(Broadcaster.MaxRooms, Broadcaster.rooms.Count);
        Broadcaster.rooms.Clear();
    }

    [Theory]
    [InlineData("Sala", "Rorar IR", 1, 6, "Room name: Sala Rorar IR ( 1/6 )")]
    [InlineData("Sala", "", 2, 6, "Room name: Sala  ( 2/6 )")]
    public void RoomButton_ShowsNameModeAndCount(string name, string mode, int users, int max, string caption)
    {
        Assert.Equal(caption, RoomItem.Caption(new Room(0, name, mode, "127.0.0.1", users, max)));
    }
}

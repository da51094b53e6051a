/*
 * Checks the text form of a room announcement, name|mode|users|max, in both directions, and the
 * caption built from a room.
 */
using Studio.Lan;

namespace Studio.Lan.Tests;

public class AnnouncementTests
{
    /// <summary>
    /// At least four fields are needed and further ones are ignored. The counts may carry spaces or
    /// a plus sign, and the mode keeps its spaces. A bar inside the name shifts the fields: in
    /// "Sala|con|barra|Rorar IR|0|6" the user count would be "barra", so parsing fails.
    /// </summary>
    [Theory]
    [InlineData("Sala|Rorar IR|0|6", true, "Sala", "Rorar IR", 0, 6)]
    [InlineData("Sala||3|6", true, "Sala", "", 3, 6)]
    [InlineData("Sala| Zaror OV | 2 |+6|extra", true, "Sala", " Zaror OV ", 2, 6)]
    [InlineData("Sala|Rorar IR|0", false, "", "", 0, 0)]
    [InlineData("Sala|Rorar IR|dos|6", false, "", "", 0, 0)]
    [InlineData("Sala|con|barra|Rorar IR|0|6", false, "", "", 0, 0)]
    [InlineData("", false, "", "", 0, 0)]
    public void TryParse_ReadsTheFourFields(string data, bool ok, string name, string mode, int users, int max)
    {
        Assert.Equal(ok, RoomAnnouncement.TryParse(data, out var n, out var m, out var u, out var x));
        // After a failure the outputs are empty strings and zeros, even when the name itself was
        // readable.
        Assert.Equal((name, mode, users, max), (n, m, u, x));
    }

    [Fact]
    public void Format_WritesPlainDecimals()
    {
        Assert.Equal("Sala||0|6", RoomAnnouncement.Format("Sala", "", 0, 6));
        Assert.Equal("Mi sala|Zaror OV|12|6", RoomAnnouncement.Format("Mi sala", "Zaror OV", 12, 6));
    }

    [Theory]
    [InlineData("Sala", "Rorar IR", 1, 6, "Room name: Sala Rorar IR ( 1/6 )")]
    [InlineData("Sala", "", 2, 6, "Room name: Sala  ( 2/6 )")]
    public void RoomButton_ShowsNameModeAndCount(string name, string mode, int users, int max, string caption)
    {
        Assert.Equal(caption, RoomItem.Caption(new Room(0, name, mode, "127.0.0.1", users, max)));
    }
}

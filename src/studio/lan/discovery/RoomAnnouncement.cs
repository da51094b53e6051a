using System.Globalization;

namespace Studio.Lan;

/// <summary>
/// The text a hosting lobby announces: room name, game mode, users and maximum, separated by "|".
/// The parts are written as they stand; a room name holding "|" shifts the fields and the parse refuses it.
/// </summary>
public static class RoomAnnouncement
{
    public const char Separator = '|';

    /// <summary>The fifth field of a room whose game is under way (devices that join go straight into it).</summary>
    public const string PlayingMark = "en juego";

    public static string Format(string roomName, string gameMode, int users, int maxPlayers, bool playing = false) =>
        string.Concat(roomName, "|", gameMode, "|", users.ToString(CultureInfo.InvariantCulture), "|",
            maxPlayers.ToString(CultureInfo.InvariantCulture), playing ? "|" + PlayingMark : "");

    public static bool TryParse(string data, out string roomName, out string gameMode, out int users, out int maxPlayers) =>
        TryParse(data, out roomName, out gameMode, out users, out maxPlayers, out _);

    /// <summary>No room has more seats than this; an announcement claiming more is not a room of ours.</summary>
    public const int MaxSeats = 64;

    /// <summary>
    /// Splits an announcement; false when it has fewer than four fields, the counts are not decimal integers,
    /// or they are no room's (negative, more users than seats, more seats than <see cref="MaxSeats"/>).
    /// </summary>
    public static bool TryParse(string data, out string roomName, out string gameMode, out int users, out int maxPlayers, out bool playing)
    {
        playing = false;
        roomName = gameMode = "";
        users = maxPlayers = 0;
        var parts = data.Split(Separator);
        if (parts.Length < 4) return false;
        const NumberStyles Decimal = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        if (!int.TryParse(parts[2], Decimal, CultureInfo.InvariantCulture, out users)
            || !int.TryParse(parts[3], Decimal, CultureInfo.InvariantCulture, out maxPlayers))
            return false;
        if (users < 0 || maxPlayers < 1 || maxPlayers > MaxSeats || users > maxPlayers)
        {
            users = maxPlayers = 0;
            return false;
        }
        roomName = parts[0];
        gameMode = parts[1];
        playing = parts.Length > 4 && parts[4] == PlayingMark;
        return true;
    }
}

/*
 * Holds one match and the callback that joins it: JoinGame clones the row and calls Setup, which
 * stores both and writes a label such as "Ana (2/6)", and JoinRoom hands the stored match to the
 * callback.
 */
using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>A button of the internet match list: shows one match and joins it when pressed.</summary>
public sealed class RoomListItem : Behaviour
{
    public delegate void JoinRoomDelegate(MatchInfo match);

    public JoinRoomDelegate? joinRoomCallback;
    public UIText? roomNameText;
    public MatchInfo? match;

    public void Setup(MatchInfo _match, JoinRoomDelegate _joinRoomCallback)
    {
        match = _match;
        joinRoomCallback = _joinRoomCallback;
        if (roomNameText is not null)
            roomNameText.Text = string.Create(CultureInfo.InvariantCulture, $"{_match.name} ({_match.currentSize}/{_match.maxSize})");
    }

    public void JoinRoom()
    {
        // Before Setup has run match is null, and a press does nothing.
        if (match is not null) joinRoomCallback?.Invoke(match);
    }
}

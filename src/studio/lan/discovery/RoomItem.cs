using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lan;

public delegate void JoinRoomDelegate(Room room);

/// <summary>A room button of the room list: shows the room and joins it when pressed.</summary>
public sealed class RoomItem : Behaviour
{
    public JoinRoomDelegate? joinRoomCallback;
    public UIText? roomNameText;
    public Room? room;

    public static string Caption(Room r) => string.Create(CultureInfo.InvariantCulture,
        $"Room name: {r.RoomName} {r.Password} ( {r.CurPlayers}/{r.MaxPlayers} ){(r.Playing ? " · en juego" : "")}");

    public void Setup(Room _room, JoinRoomDelegate _joinRoomCallback)
    {
        room = _room;
        joinRoomCallback = _joinRoomCallback;
        if (roomNameText is not null) roomNameText.Text = Caption(_room);
        // A copied button still calls the template's item: each copy binds its own.
        if (GetComponent<UIButton>() is { } button)
        {
            button.OnClick.RemoveAll();
            button.OnClick.Add(JoinRoom);
        }
    }

    public void JoinRoom()
    {
        if (room is not null) joinRoomCallback?.Invoke(room);
    }
}

using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>
/// The lobby's LAN discovery: hears room announcements, keeps one <see cref="Room"/> per sender, builds the
/// room buttons and joins the room pressed. A room is listed as first heard; repeats never update it.
/// </summary>
public sealed class Broadcaster : LanDiscovery
{
    /// <summary>The rooms heard, in the order first heard. Shared and kept across scenes; a new scan empties it.</summary>
    public static readonly List<Room> rooms = new();
    public static Broadcaster? Instance;

    /// <summary>Counts every announcement received since the last reset, repeats included.</summary>
    public int roomId = -1;
    public readonly List<SceneObject> roomList = new();
    public LobbyManager? lobby;
    public bool isBroadcasting = true;
    public UIInputField? ipInput;
    public UIText? status;
    public SceneObject? roomListItemTemplate;
    public Transform? roomListParent;

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads();
        if (Instance.Exists() && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnStart()
    {
        roomId = -1;
        ClearRoomList();
        lobby = LobbyManager.s_Singleton;
    }

    protected override void OnDestroyed()
    {
        StopDiscovery();
        if (Instance == this) Instance = null;
    }

    /// <summary>The most rooms the list keeps; a network full of announcers cannot grow it further.</summary>
    public const int MaxRooms = 32;

    public override void OnAnnouncementHeard(string fromAdress, string data)
    {
        Log.Debug("adress: " + fromAdress + " & data:" + UserTextLine(data));
        roomId++;
        foreach (var r in rooms)
            if (string.Equals(r.IpAdress, fromAdress, StringComparison.Ordinal)) return;
        AddRoom(data, fromAdress, roomId);
    }

    /// <summary>Lists a newly heard room; an announcement that is no room, or one past <see cref="MaxRooms"/>, is left out.</summary>
    public void AddRoom(string data, string address, int id)
    {
        Log.Debug(UserTextLine(data));
        if (!RoomAnnouncement.TryParse(data, out var name, out var mode, out var users, out var max, out var playing))
        {
            DropLog.Warning("room announcement unreadable", $"Ignored a room announcement that does not read as a room: '{UserTextLine(data)}'");
            return;
        }
        if (rooms.Count >= MaxRooms)
        {
            DropLog.Warning("room list full", $"Ignored the room announced by {address}: the list already holds {MaxRooms} rooms");
            return;
        }
        Log.Info($"Room heard from {address}: {UserTextLine(data)}");
        rooms.Add(new Room(id, name, mode, address, users, max) { Playing = playing });
    }

    // An announcement is anybody's text: one short line in the log.
    private static string UserTextLine(string data)
    {
        var line = UserText.OneLine(data);
        return line.Length <= 120 ? line : line[..120] + "…";
    }

    public void RefreshRoomList()
    {
        roomId = -1;
        ClearRoomList();
    }

    public void ClearRoomList()
    {
        foreach (var item in roomList) item.Destroy();
        roomList.Clear();
    }

    public void MakeRoomList(SceneObject? _roomListItemTemplate, Transform? _roomListParent)
    {
        ClearRoomList();
        if (_roomListItemTemplate is null) return;
        foreach (var room in rooms)
        {
            var item = SceneObject.Clone(_roomListItemTemplate, _roomListParent);
            item.SetActive(true);
            item.GetComponent<RoomItem>()?.Setup(room, JoinRoom);
            roomList.Add(item);
        }
    }

    public void JoinRoom(Room _room)
    {
        Log.Info("Joining to " + _room.RoomName);
        var manager = lobby ?? LobbyManager.s_Singleton;
        var menu = manager?.mainMenuPanel?.GetComponent<LobbyMainMenu>()
                   ?? Scenes.Active.FindByName(LobbyMainMenu.ObjectName)?.GetComponent<LobbyMainMenu>();
        if (manager is not null) manager.hostAddress = _room.IpAdress;
        SelectGameMode(_room.Password.Trim());
        menu?.OnClickJoin();
    }

    /// <summary>
    /// The joined room's mode picks the client's play scene and player template: the voxel mode's text
    /// ("Rorar IR") the voxel pair, the stroke mode's ("Zaror OV") the stroke pair. The host's own choice
    /// decides the scene the session loads; the template is what this device registers before connecting.
    /// </summary>
    public void SelectGameMode(string mode)
    {
        var manager = lobby ?? LobbyManager.s_Singleton;
        if (manager is null) return;
        switch (mode)
        {
            case GameModes.Cubes:
                manager.playScene = GameModes.ClientCubesScene;
                manager.SetGamePlayerTemplate(0);
                break;
            case GameModes.Strokes:
                manager.playScene = GameModes.ClientStrokesScene;
                manager.SetGamePlayerTemplate(1);
                break;
        }
    }
}

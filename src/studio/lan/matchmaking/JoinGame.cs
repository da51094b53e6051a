using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>
/// The internet match list. There is no matchmaking service, so asking for the list is answered at once
/// with no list, and the list says it could not be had.
/// </summary>
public class JoinGame : Behaviour
{
    public const string Loading = "Loading...", NoList = "Couldn't get room list.", NoRooms = "No rooms at the moment.";

    public readonly List<SceneObject> roomList = new();
    public UIText? status;
    public SceneObject? roomListItemTemplate;
    public Transform? roomListParent;
    public SessionManager? networkManager;

    protected override void OnStart()
    {
        networkManager ??= LobbyManager.s_Singleton;
        RefreshRoomList();
    }

    public virtual void RefreshRoomList()
    {
        ClearRoomList();
        if (status is not null) status.Text = Loading;
        // The request (page 0 of 20, no filter, no private matches) goes to a service that is not there.
        bool started = networkManager?.StartMatchmaking() ?? false;
        if (!started) OnMatchList(false, SessionManager.MatchmakingUnavailable, null);
    }

    public void OnMatchList(bool success, string extendedInfo, List<MatchInfo>? matchList)
    {
        if (status is not null) status.Text = "";
        if (matchList is null)
        {
            if (status is not null) status.Text = NoList;
            return;
        }
        ClearRoomList();
        foreach (var match in matchList)
        {
            if (roomListItemTemplate is null) break;
            var item = SceneObject.Clone(roomListItemTemplate, roomListParent);
            item.SetActive(true);
            item.GetComponent<RoomListItem>()?.Setup(match, JoinRoom);
            roomList.Add(item);
        }
        if (roomList.Count == 0 && status is not null) status.Text = NoRooms;
    }

    public void JoinRoom(MatchInfo match) => Log.Info("Joining " + match.name);

    public void ClearRoomList()
    {
        foreach (var item in roomList) item.Destroy();
        roomList.Clear();
    }
}

/// <summary>The match list without a network manager: nothing ever asks for a list, so it stays at "Loading...".</summary>
public sealed class JoinGameLan : JoinGame
{
    protected override void OnStart() => RefreshRoomList();

    public override void RefreshRoomList()
    {
        ClearRoomList();
        if (status is not null) status.Text = Loading;
    }
}

using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>Creates an internet match: with no matchmaking service it only names what it would create.</summary>
public sealed class HostGame : Behaviour
{
    public uint roomSize = 6;
    public string? roomName;
    public SessionManager? networkManager;

    protected override void OnStart()
    {
        networkManager ??= LobbyManager.s_Singleton;
        networkManager?.StartMatchmaking();
    }

    public void SetRoomName(string _name) => roomName = _name;

    public void CreateRoom()
    {
        if (string.IsNullOrEmpty(roomName)) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Creating Room: {roomName} with room for {roomSize}player."));
    }
}

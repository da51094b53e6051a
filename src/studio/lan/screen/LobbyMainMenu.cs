using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>The lobby's first panel: host a room or join one, by the room list or by an address typed in.</summary>
public sealed class LobbyMainMenu : Behaviour
{
    public const string ObjectName = "MainPanel";

    public LobbyManager? lobbyManager;
    public SceneObject? lobbyServerList;
    public UIRect? lobbyPanel;
    public UIInputField? ipInput;
    public UIInputField? matchNameInput;

    protected override void OnEnabled()
    {
        lobbyManager?.topPanel?.ToggleVisibility(true);
        if (ipInput is null) return;
        ipInput.OnEndEdit.RemoveAll();
        ipInput.OnEndEdit.Add(onEndEditIP);
    }

    public void OnClickHost() => lobbyManager?.StartHost();

    public void OnClickJoin()
    {
        var lobby = lobbyManager;
        if (lobby is null) return;
        lobby.ChangeTo(lobbyPanel);
        if (ipInput is not null && ipInput.Text.Trim().Length > 0) lobby.hostAddress = ipInput.Text.Trim();
        lobby.StartClient();
        lobby.backDelegate = lobby.StopClientClbk;
        lobby.DisplayIsConnecting();
        lobby.SetServerInfo("Conectando...", lobby.hostAddress);
    }

    public void OnClickDedicated()
    {
        var lobby = lobbyManager;
        if (lobby is null) return;
        lobby.ChangeTo(null);
        lobby.StartServer();
        lobby.backDelegate = lobby.StopServerClbk;
        lobby.SetServerInfo("Dedicated Server", lobby.hostAddress);
    }

    // There is no internet matchmaking service: both entries say so and leave the lobby as it was.
    public void OnClickCreateMatchmakingGame() => lobbyManager?.RefuseMatchmaking();
    public void OnClickOpenServerList() => lobbyManager?.RefuseMatchmaking();

    /// <summary>Enter in the address field joins that address straight away.</summary>
    private void onEndEditIP(string text)
    {
        if (text.Trim().Length > 0 && Studio.Platform.Input.Input.GetKeyDown(Studio.Platform.Input.Key.Enter)) OnClickJoin();
    }
}

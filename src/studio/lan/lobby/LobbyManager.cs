using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>
/// The session's network manager and the owner of the lobby screen: picks the mode, announces the room
/// or scans for rooms, counts the users, runs the countdown, moves every device into the shared scene and
/// takes the session down again. It and the discovery component live until the user leaves for the menu.
/// </summary>
public sealed partial class LobbyManager : LobbyBase
{
    public const string RoomListAnim = "room-list-anim", RoomListAnimStop = "room-list-anim-stop";
    public const short MsgKicked = 48;

    public static LobbyManager? s_Singleton;

    public float prematchCountdown = 5f;
    public LobbyTopPanel? topPanel;
    public UIRect? background, mainMenuPanel, lobbyPanel;
    public LobbyInfoPanel? infoPanel;
    public LobbyPlayerList? playerList;
    /// <summary>This device's copy of the shared counters while a shared scene runs.</summary>
    public MPGameManager? game;
    public LobbyCountdownPanel? countdownPanel;
    public SceneObject? addPlayerButton;
    public UIRect? currentPanel;
    public UIButton? backButton;
    /// <summary>Leaves for the main menu; shown where the back button is not.</summary>
    public UIButton? homeButton;
    public UIText? statusInfo, hostInfo;
    public SceneObject? createButton, joinButton, refreshButton;
    public Broadcaster? discovery;
    public UIInputField? roomName;
    /// <summary>Rooms carry no password; nothing reads this.</summary>
    public UIText? password;
    public SceneObject? roomListItemTemplate;
    /// <summary>Says what the room list shows when it holds no room.</summary>
    public UIText? roomListHint;
    public Transform? roomListParent;
    public string gameMode = "";
    public UIToggle? isCube, isLine;
    public SceneObject[] playersTemplate = [];
    /// <summary>The shared counters the host spawns into each shared scene.</summary>
    public SceneObject? gameManagerTemplate;
    public Animator? anim;
    public int curUsersCount;
    public int _playerNumber;
    public bool _isMatchmaking;
    public bool _disconnectServer;
    public ulong _currentMatchID;
    public LobbyHook? _lobbyHooks;
    public BackButtonDelegate? backDelegate;
    public bool isBroadcasting;

    public delegate void BackButtonDelegate();

    /// <summary>The kick message: no fields, sent with type <see cref="MsgKicked"/>.</summary>
    public sealed class KickMsg : EmptyMessage { }

    /// <summary>There is no internet matchmaking service, so never a matchmaking client.</summary>
    public bool HasMatchmakingClient => false;

    protected override void OnStart()
    {
        discovery = Broadcaster.Instance;
        s_Singleton = this;
        _lobbyHooks = GetComponent<LobbyHook>();
        currentPanel = mainMenuPanel;
        backButton?.SceneObject.SetActive(false);
        homeButton?.SceneObject.SetActive(true);
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = true;
        SceneObject.KeepAcrossLoads();
        SetServerInfo("Offline", "None");
        SelectGameMode();
    }

    protected override void OnDestroyed()
    {
        _leaving = true;
        base.OnDestroyed();
        if (s_Singleton == this) s_Singleton = null;
    }

    /// <summary>True while this device hosts or serves the session.</summary>
    public bool IsServerRunning => server is { Active: true };

    /// <summary>This device's local players with a valid controller id.</summary>
    public int LocalPlayerCount => client?.LocalPlayers.Count(p => p.PlayerControllerId >= 0) ?? 0;

    public void ChangeTo(UIRect? newPanel)
    {
        currentPanel?.SceneObject.SetActive(false);
        newPanel?.SceneObject.SetActive(true);
        currentPanel = newPanel;
        if (newPanel != mainMenuPanel || newPanel is null)
        {
            backButton?.SceneObject.SetActive(true);
            homeButton?.SceneObject.SetActive(false);
            return;
        }
        background?.SceneObject.SetActive(true);
        backButton?.SceneObject.SetActive(false);
        homeButton?.SceneObject.SetActive(true);
        SetServerInfo("Offline", "None");
        _isMatchmaking = false;
    }

    public void DisplayIsConnecting() => infoPanel?.Display("Conectando...", "Cancelar", () => backDelegate?.Invoke());

    public void SetServerInfo(string status, string host)
    {
        if (statusInfo is not null) statusInfo.Text = status;
        if (hostInfo is not null) hostInfo.Text = host;
    }

    /// <summary>Shows a message with a close button, and logs it, so a refused step is seen and recorded.</summary>
    public void ShowMessage(string info, string button = "Cerrar", Action? then = null)
    {
        Log.Info("Lobby message: " + info.Replace('\n', ' '));
        infoPanel?.Display(info, button, then);
    }

    public void GoBackButton()
    {
        backDelegate?.Invoke();
        if (topPanel is not null) topPanel.isInGame = false;
    }

    /// <summary>The mode toggles decide the shared scene and the player template; the voxel mode wins when both are on.</summary>
    public void SelectGameMode()
    {
        if (isCube is { IsOn: true })
        {
            gameMode = GameModes.Cubes;
            playScene = GameModes.CubesScene;
            SetGamePlayerTemplate(0);
        }
        else if (isLine is { IsOn: true })
        {
            gameMode = GameModes.Strokes;
            playScene = GameModes.StrokesScene;
            SetGamePlayerTemplate(1);
        }
    }

    public void SetGamePlayerTemplate(int slot)
    {
        if (slot >= 0 && slot < playersTemplate.Length) gamePlayerTemplate = playersTemplate[slot];
    }

    public void RefuseMatchmaking()
    {
        StartMatchmaking();
        ShowMessage(MatchmakingUnavailable);
    }

    public void AddLocalPlayer() => TryAddPlayer();

    public void RemovePlayer(LobbyPlayer player) => player.RemovePlayer();

    /// <summary>Seconds a kicked client has to leave by itself before the host closes its connection.</summary>
    public const float KickGraceSeconds = 1f;

    public const string KickedText = "Kicked by Server";

    /// <summary>Tells the participant it is removed, and closes its connection unless it has left by then.</summary>
    public void KickPlayer(NetConnection conn)
    {
        conn.Send(MsgKicked, new KickMsg());
        StartRoutine(ClosingKicked(conn));
    }

    private IEnumerator<Wait> ClosingKicked(NetConnection conn)
    {
        yield return Wait.Seconds(KickGraceSeconds);
        if (!conn.IsConnected) yield break;
        Log.Info($"{conn} stayed after its kick; closing it");
        conn.Disconnect(NetCloseReason.Kicked);
    }

    private void KickedMessageHandler(NetMessage netMsg)
    {
        ShowMessage(KickedText, "Cerrar");
        netMsg.Connection.Disconnect();
        // Closing from this side reports no disconnect of its own: leave the session here too.
        StopClient();
        ChangeTo(mainMenuPanel);
    }
}

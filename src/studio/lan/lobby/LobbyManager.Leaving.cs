using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Lan;

/// <summary>The back actions, and leaving the session for the main menu.</summary>
public sealed partial class LobbyManager
{
    // Set once the user leaves for the menu, so stopping the session no longer brings the lobby scene back.
    private bool _leaving;
    private Routine? _returningToHome;

    public void StopHostClbk()
    {
        Log.Info("Host");
        StartRoutine(ResetBroadcaster());
        ChangeTo(mainMenuPanel);
    }

    private IEnumerator<Wait> ResetBroadcaster()
    {
        SetButtonsUsable(false);
        yield return Wait.EndOfFrame;
        StopHost();
        yield return Wait.Seconds(2f);
        while (discovery.Exists() && discovery!.running)
        {
            Log.Info("Discovery running: " + discovery.running);
            discovery.StopDiscovery();
            yield return Wait.Seconds(1f);
        }
        SetButtonsUsable(true);
    }

    private void SetButtonsUsable(bool usable)
    {
        foreach (var o in new[] { createButton, joinButton, refreshButton })
            if (o?.GetComponent<UIButton>() is { } b) b.Interactable = usable;
    }

    public void StopClientClbk()
    {
        StopClient();
        ChangeTo(mainMenuPanel);
    }

    public void StopClientTest() => StopClient();

    public void StopHostTest() => StopHost();

    public void StopServerClbk()
    {
        StopServer();
        ChangeTo(mainMenuPanel);
    }

    public void SimpleBackClbk() => ChangeTo(mainMenuPanel);

    /// <summary>Stops everything, then every peer still here goes to the main menu and the session's objects go.</summary>
    public void BackToMenu()
    {
        _leaving = true;
        if (IsServerRunning) ChangeSceneForAll(MenuModes.MainMenuScene);
        StopClient();
        StopHost();
        StopClient();
        StopServer();
        StartRoutine(ExitDelay());
    }

    private IEnumerator<Wait> ExitDelay()
    {
        if (Scenes.Active.Name != MenuModes.MainMenuScene) Scenes.Load(MenuModes.MainMenuScene);
        yield return Wait.Seconds(0.1f);
        if (discovery.Exists()) discovery!.SceneObject.Destroy();
        SceneObject.Destroy();
        yield return Wait.Seconds(0.1f);
    }

    /// <summary>Back to the main menu on this device; pressed again, the return starts over.</summary>
    public void BackToHome()
    {
        _leaving = true;
        if (_returningToHome is not null) StopRoutine(_returningToHome);
        _returningToHome = StartRoutine(ReturningToHome());
    }

    private IEnumerator<Wait> ReturningToHome()
    {
        yield return Wait.EndOfFrame;
        Scenes.Load(MenuModes.MainMenuScene);
        yield return Wait.EndOfFrame;
        if (discovery.Exists()) discovery!.SceneObject.Destroy();
        else if (Broadcaster.Instance.Exists()) Broadcaster.Instance!.SceneObject.Destroy();
        yield return Wait.EndOfFrame;
        SceneObject.Destroy();
    }

    /// <summary>A session that ends away from the lobby (the host left, or this device did) comes back to the lobby scene.</summary>
    private void ReturnToLobbyScene()
    {
        if (_leaving || IsDestroyed || Scenes.Active.Name == lobbyScene || !Scenes.IsRegistered(lobbyScene)) return;
        Scenes.Load(lobbyScene);
    }

    /// <summary>The lobby scene was loaded again while this manager lives: show the lobby screen over it.</summary>
    internal void OnLobbySceneLoaded()
    {
        if (topPanel is not null)
        {
            topPanel.isInGame = false;
            topPanel.ToggleVisibility(true);
        }
        background?.SceneObject.SetActive(true);
        if (currentPanel is null) ChangeTo(IsServerRunning || client is not null ? lobbyPanel : mainMenuPanel);
    }
}

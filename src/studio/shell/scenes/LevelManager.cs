using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>Changes scenes for the menu's buttons and the modes' back buttons.</summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>The scene to open once the "leave" question is confirmed.</summary>
    public string nextLevelName = "";
    /// <summary>Shown while a scene loads.</summary>
    public SceneObject? loadScreen;

    public void LoadLevel(string sceneName) => Scenes.Load(sceneName);

    /// <summary>
    /// Asks about unsaved work before a mode is left (save, discard or stay), given the leave step; true when it
    /// asked. Set by the recovery subsystem.
    /// </summary>
    public static Func<Action, bool>? AskBeforeLeaving;

    /// <summary>
    /// With unsaved work, asks whether to save, discard or stay; else asks "leave". Opens
    /// <paramref name="sceneName"/> only on an answer that leaves.
    /// </summary>
    public void LoadLevelWithConfirmDialog(string sceneName)
    {
        nextLevelName = sceneName;
        if (AskBeforeLeaving?.Invoke(LoadLevelWithParam) == true) return;
        ModalPanel.Instance()?.ShowConfirmDialog(DialogKinds.Leave, LoadLevelWithParam);
    }

    public void LoadLevelWithParam() => Scenes.Load(nextLevelName);

    public void LoadLevelWithLoadingScreen(string sceneName)
    {
        // An unknown name is refused by the engine; the loading screen must not then cover the scene that stays.
        if (Scenes.IsRegistered(sceneName)) loadScreen?.SetActive(true);
        Scenes.Load(sceneName);
    }

    public void LoadLevelAsync(string scene) => StartRoutine(LoadingScene(scene));

    private IEnumerator<Wait> LoadingScene(string sceneName)
    {
        var load = Scenes.LoadInBackground(sceneName);
        if (load is null) yield break;
        loadScreen?.SetActive(true);
        while (!load.IsDone) yield return Wait.NextFrame;
    }
}

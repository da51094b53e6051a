using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Painting;

/// <summary>
/// The painting flow of both painting scenes: after the scene registers its target, a start panel shows
/// for a moment and the flow enters <see cref="GameState.Playing"/>; a photo being saved leaves it for a
/// while, and no stroke can be painted meanwhile.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string TutorialKey = "TutorialBool";
    public const float StartPanelSeconds = 1f, PreRoundSeconds = 2f;

    public GameState state;
    /// <summary>While true the state step is skipped.</summary>
    public bool working;

    /// <summary>True when painting is allowed right now.</summary>
    public static bool IsPlaying => s_Instance is { state: GameState.Playing };

    protected override void OnStart() => state = GameState.StartUp;

    protected override void OnPhysicsStep()
    {
        if (working) return;
        switch (state)
        {
            case GameState.StartUp: state = GameState.Marker; break;
            case GameState.PreRound:
                state = GameState.Inactive;
                StartRoutine(Starting());
                break;
            case GameState.Saving: state = GameState.Inactive; break;
            case GameState.EndGame: EndGame(); break;
        }
    }

    /// <summary>Starts the start sequence; the scene calls it when its target is first found.</summary>
    public void RegisterTrackableBehaviour() => StartRoutine(WaitForRegistry());

    /// <summary>The tracker's status handler: tracking does not change the flow.</summary>
    public void OnTrackableStateChanged(int previousStatus, int newStatus) { }

    private IEnumerator<Wait> WaitForRegistry()
    {
        StartPanel()?.SetActive(true);
        yield return Wait.Seconds(StartPanelSeconds);
        state = GameState.PreRound;
    }

    private IEnumerator<Wait> Starting()
    {
        yield return Wait.Seconds(PreRoundSeconds);
        StartPanel()?.SetActive(false);
        state = GameState.Playing;
    }

    private void EndGame()
    {
        StoredSettings.SetInt(TutorialKey, 1);
        state = GameState.Inactive;
        if (PlayerCanvasP.canvas.Exists())
        {
            PlayerCanvasP.canvas!.HideSavingPanel();
            PlayerCanvasP.canvas.ShowEndPanel();
        }
    }

    // Each painting scene has one canvas; the start panel is that canvas's.
    private static SceneObject? StartPanel() =>
        NewPlayerCanvas.newCanvas.Exists() ? NewPlayerCanvas.newCanvas!.startPanel
        : PlayerCanvasP.canvas.Exists() ? PlayerCanvasP.canvas!.startPanel
        : null;
}

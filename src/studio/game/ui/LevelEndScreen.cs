using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Game;

/// <summary>
/// The end of a level: when the game manager ends the game with the level finished, records the level as
/// cleared (so the main menu shows it) and shows "¡Nivel completado!" with the way on.
/// </summary>
public sealed class LevelEndScreen : Behaviour
{
    public const string CompletedTitle = "¡Nivel completado!";
    /// <summary>Time to watch the last floor's burst and the finished build before the panel covers it.</summary>
    public const float ShowDelay = 1.2f;

    public StackleGameManager? manager;
    /// <summary>The level of the game this scene plays (1 to 4).</summary>
    public int levelNumber;
    /// <summary>The panel shown at the end; hidden until then.</summary>
    public SceneObject? panel;
    public UIText? title;
    public UIText? message;
    /// <summary>Opens the next level; hidden after the last level.</summary>
    public UIButton? nextButton;

    public bool Shown => panel.Exists() && panel!.ActiveSelf;

    protected override void OnStart()
    {
        panel?.SetActive(false);
        manager?.onGameEnded.Add(OnGameEnded);
    }

    protected override void OnDestroyed() => manager?.onGameEnded.Remove(OnGameEnded);

    private void OnGameEnded()
    {
        bool cleared = manager?.level is { finished: true };
        if (cleared) LevelProgress.MarkCleared(levelNumber);
        if (title is not null) title.Text = cleared ? CompletedTitle : "Fin de la partida";
        if (message is not null)
        {
            var layout = LevelLayouts.Get(levelNumber);
            message.Text = cleared
                ? $"Has construido <color=#C1FF5F>{layout.Title}</color> con {layout.CellCount} cubos."
                : "El nivel queda sin terminar.";
        }
        if (nextButton is not null) nextButton.SceneObject.SetActive(cleared && levelNumber < LevelLayouts.All.Count);
        StartRoutine(ShowAfterDelay());
    }

    private IEnumerator<Wait> ShowAfterDelay()
    {
        yield return Wait.Seconds(ShowDelay);
        panel?.SetActive(true);
    }
}

using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// The level select of the main menu, read from the stored settings, and the first-run tutorial.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const string LevelKey = "Level";
    public const string FlowKey = "Flow";
    public const int StoredLevels = 4;

    /// <summary>The object under which the level buttons sit.</summary>
    public SceneObject? levelContainer;
    public List<UIButton> levels = new();
    /// <summary>One sprite per level button, shown once that level is cleared.</summary>
    public Sprite[] clearedLvlSprites = [];
    public int curLevel;
    /// <summary>The cleared flags read, one per level button.</summary>
    public List<int> levelIndexes = new();
    public SceneObject? tutorialBackground;
    public Animator? tutorialAnim;

    protected override void OnStart()
    {
        if (levelContainer is null) return;
        if (StoredSettings.GetInt(LevelKey) == 0)
        {
            StoredSettings.SetInt(LevelKey, 1);
            for (int n = 1; n <= StoredLevels; n++) StoredSettings.SetInt(LevelKey + n, 0);
        }
        curLevel = StoredSettings.GetInt(LevelKey);
        Initialize();
        // A settings file that could not be used reset the level progress: that is said, once.
        if (StoredSettings.TakeProblem() is { } problem) Toast.Error(problem);
    }

    public void Initialize()
    {
        if (levelContainer is null) return;
        levels = levelContainer.GetComponentsInChildren<UIButton>(includeInactive: true);
        for (int i = 0; i < levels.Count; i++)
        {
            int cleared = StoredSettings.GetInt(LevelKey + (i + 1));
            levelIndexes.Add(cleared);
            if (cleared == 0) continue;
            if (i >= clearedLvlSprites.Length)
            {
                Log.Warning($"Level {i + 1} is cleared but the menu has no cleared sprite for it");
                continue;
            }
            if (ImageOf(levels[i]) is { } image) image.Sprite = clearedLvlSprites[i];
        }
    }

    public void ShowTutorial()
    {
        if (StoredSettings.GetInt(FlowKey) != 0) return;
        tutorialBackground?.SetActive(true);
        tutorialAnim?.Play("Show");
    }

    private static UIImage? ImageOf(UIButton button) => button.TargetGraphic as UIImage ?? button.GetComponent<UIImage>();
}

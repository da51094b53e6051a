/*
 * Tests the main menu in two layers. MainMenuTests wires a MainMenu by hand through BuildMenu, and
 * writes its settings beforehand because the menu reads them as it starts. MainMenuSceneTests
 * loads the whole scene through MainMenuScene.Build and looks at its buttons, toast and frame-rate
 * object. Each test owns a HeadlessRunner and steps it after loading, so that the components have
 * run before anything is asserted.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class MainMenuTests
{
    /// <summary>
    /// The starting face of each level button. Assert.Same compares references, so this one
    /// instance tells an untouched button from one that was given a cleared sprite.
    /// </summary>
    private static readonly Sprite Plain = Sprite.Whole(new Texture2D(2, 2, "plain"));

    /// <summary>A menu with <paramref name="buttons"/> level buttons, each showing <see cref="Plain"/>.</summary>
    private static MainMenu BuildMenu(HeadlessRunner runner, int buttons, int sprites = 4)
    {
        MainMenu menu = null!;
        runner.LoadScene("Menu", _ =>
        {
            var canvas = UIFactory.Canvas();
            var container = UIFactory.Node(canvas, "Levels");
            for (int i = 0; i < buttons; i++)
                ((UIImage)UIFactory.Button(container, $"{i + 1}").TargetGraphic!).Sprite = Plain;
            var tutorial = UIFactory.Node(canvas, "Tutorial");
            // Starts inactive, so that ActiveSelf later tells whether ShowTutorial opened it.
            tutorial.SceneObject.SetActive(false);
            var animator = tutorial.SceneObject.AddComponent<Animator>();
            animator.AddState("Show", new AnimationClip("Show").Add("", AnimatedProperty.LocalScale, (0f, Vector3.One), (1f, Vector3.One)));
            menu = new SceneObject("MainMenu").AddComponent<MainMenu>(m =>
            {
                m.levelContainer = container.SceneObject;
                // Four sprites by default, indexes 0 to 3, which is enough for levels 1 to 4 only.
                m.clearedLvlSprites = Enumerable.Range(0, sprites).Select(n => Sprite.Whole(new Texture2D(1, 1, $"cleared{n}"))).ToArray();
                m.tutorialBackground = tutorial.SceneObject;
                m.tutorialAnim = animator;
            });
        });
        // By the end of this step the menu has read the settings and dressed its buttons, so a
        // caller must write its settings before calling BuildMenu.
        runner.Step();
        return menu;
    }

    private static Sprite? Face(UIButton b) => ((UIImage)b.TargetGraphic!).Sprite;

    [Fact]
    public void FirstRun_WritesTheDefaults_AndShowsNoClearedLevel()
    {
        using var runner = new HeadlessRunner();
        var menu = BuildMenu(runner, 4);
        Assert.Equal(1, StoredSettings.GetInt("Level"));
        for (int n = 1; n <= 4; n++)
        {
            // HasKey proves that the zero was written, since an unwritten level reads as 0 as
            // well.
            Assert.True(StoredSettings.HasKey("Level" + n));
            Assert.Equal(0, StoredSettings.GetInt("Level" + n));
        }
        Assert.Equal(1, menu.curLevel);
        Assert.Equal([0, 0, 0, 0], menu.levelIndexes);
        Assert.All(menu.levels, b => Assert.Same(Plain, Face(b)));
    }

    [Fact]
    public void ClearedLevels_ShowTheirSprites_AndUnwrittenKeysReadAsZero()
    {
        using var runner = new HeadlessRunner();
        // With Level already stored this is not a first run, so the missing level keys are not
        // filled in: Level5 stays absent while its index still reads 0.
        StoredSettings.SetInt("Level", 3);
        StoredSettings.SetInt("Level2", 1);
        StoredSettings.SetInt("Level4", 7);
        var menu = BuildMenu(runner, 6);

        Assert.Equal(3, menu.curLevel);
        Assert.Equal([0, 1, 0, 7, 0, 0], menu.levelIndexes);
        Assert.False(StoredSettings.HasKey("Level5"));
        Assert.Same(Plain, Face(menu.levels[0]));
        // Level n takes sprite n - 1, so Level2 shows sprite 1. Level4 holds 7 and still shows
        // sprite 3: the stored value only has to be non-zero and does not pick the sprite.
        Assert.Same(menu.clearedLvlSprites[1], Face(menu.levels[1]));
        Assert.Same(menu.clearedLvlSprites[3], Face(menu.levels[3]));
        Assert.Same(Plain, Face(menu.levels[5]));
    }

    [Fact]
    public void ClearedLevelWithoutASprite_IsLoggedAndSkipped()
    {
        using var runner = new HeadlessRunner();
        StoredSettings.SetInt("Level", 1);
        // Level 5 would need sprite index 4, but the four sprites end at index 3.
        StoredSettings.SetInt("Level5", 1);
        int mark = Log.Mark();
        var menu = BuildMenu(runner, 5);
        Assert.Same(Plain, Face(menu.levels[4]));
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Warning && l.Text.Contains("Level 5"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ShowTutorial_OnlyWhileFlowIsZero(int flow, bool shown)
    {
        using var runner = new HeadlessRunner();
        StoredSettings.SetInt("Flow", flow);
        var menu = BuildMenu(runner, 4);
        menu.ShowTutorial();
        // Flow 0 activates the background and plays Show; with Flow 1 both stay as they were
        // built, so no state is current.
        Assert.Equal(shown, menu.tutorialBackground!.ActiveSelf);
        Assert.Equal(shown ? "Show" : null, menu.tutorialAnim!.CurrentState);
    }

    [Fact]
    public void WithoutLevelContainer_NothingIsWritten()
    {
        using var runner = new HeadlessRunner();
        // No container is assigned here, and the missing Level key shows that the defaults were
        // not written either.
        runner.LoadScene("Menu", _ => new SceneObject("MainMenu").AddComponent<MainMenu>());
        runner.Step();
        Assert.False(StoredSettings.HasKey("Level"));
    }
}

public class MainMenuSceneTests
{
    /// <summary>
    /// Finds a button by object name, inactive ones included; Single fails if the name is missing
    /// or used twice.
    /// </summary>
    private static UIButton Entry(string name) =>
        Scenes.Active.FindAll<UIButton>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    [Fact]
    public void Entries_AreUsableOnlyForRegisteredScenes_AndOpenThem()
    {
        using var runner = new HeadlessRunner();
        // Registered before the menu is built, because an entry is usable only if its scene is
        // registered. The Level2 entry stands for the scene CubeLevel2.
        Scenes.Register("FreeBuild", _ => new SceneObject("free"));
        Scenes.Register("CubeLevel2", _ => new SceneObject("level 2"));
        runner.LoadScene("MainMenu", MainMenuScene.Build);
        runner.Step();

        Assert.True(Entry("FreeBuild").Interactable);
        Assert.True(Entry("Level2").Interactable);
        foreach (var off in new[] { "Lines", "PointPaint", "TrailPaint", "Lobby", "ProjectAdmin", "Level1", "Level3", "Level4" })
            Assert.False(Entry(off).Interactable, off);

        Entry("Level2").Press();
        // The scene change need not be immediate, so frames run until it has happened or the limit
        // is reached.
        Assert.True(runner.RunUntil(() => Scenes.Active.Name == "CubeLevel2", 1f));
    }

    [Fact]
    public void Menu_HasTheDialog_AndTheFrameRateSetting()
    {
        using var runner = new HeadlessRunner();
        runner.LoadScene("MainMenu", MainMenuScene.Build);
        runner.Step();
        Assert.NotNull(ModalPanel.Instance());
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(1, StoredSettings.GetInt("Level"));
        runner.LoadScene("MainMenu", MainMenuScene.Build);
        runner.Step();
        // The frame-rate object lives among the kept roots, which outlast a scene load, so
        // building the menu a second time must not add another.
        Assert.Single(Scene.Kept.Roots, r => r.GetComponent<FPSSetting>() is not null);
    }

    [Fact]
    public void A_settings_file_that_could_not_be_read_is_said_once_on_the_menu()
    {
        using var runner = new HeadlessRunner();
        // Text that cannot be parsed as JSON, followed by Reload, makes the store fail its read
        // before the menu is built.
        File.WriteAllText(Path.Combine(runner.DataDir, StoredSettings.FileName), "{ not json");
        StoredSettings.Reload();
        runner.LoadScene("MainMenu", MainMenuScene.Build);
        runner.Step();
        var toast = Scenes.Active.FindFirst<Toast>()!;
        Assert.True(toast.IsShown && toast.IsError);
        Assert.Contains("progreso de los niveles", toast.Message);

        // The failure was reported by the first menu, so a second build without a new Reload stays
        // quiet.
        runner.LoadScene("MainMenu", MainMenuScene.Build);
        runner.Step();
        Assert.False(Scenes.Active.FindFirst<Toast>()!.IsShown);
    }
}

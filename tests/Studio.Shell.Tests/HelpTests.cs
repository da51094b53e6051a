/*
 * Checks the help texts in two ways, each test with its own headless runner. One drives the
 * first-run hint through scene loads and simulated time, with the stored settings remembering
 * which modes were already seen. The other builds the tutorial panel, joins its texts into one
 * string and looks there for the menu's mode titles and the shared controls.
 */
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class HelpTests
{
    [Fact]
    public void A_modes_first_run_hint_shows_once_with_its_controls_and_goes_by_itself()
    {
        using var runner = new HeadlessRunner();
        runner.LoadScene("Lines", _ => { });
        var hint = FirstRunHint.ShowFor(Scenes.Active);
        Assert.NotNull(hint);
        Assert.True(hint!.IsShown);
        var texts = hint.SceneObject.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
        Assert.Contains("Dibujo de líneas", texts);
        Assert.Contains(texts, t => t.Contains("W/A/S/D/Q/E"));
        // Runs just past the display time, so the check does not sit on the exact boundary.
        runner.Advance(FirstRunHint.ShowSeconds + 0.1f);
        Assert.False(hint.IsShown);

        // Remembered: neither this mode nor another scene of it shows it again, even after a restart.
        StoredSettings.Reload();
        runner.LoadScene("Lines", _ => { });
        Assert.Null(FirstRunHint.ShowFor(Scenes.Active));
        // The cube levels share one memory: level 2 still gets a hint, since only Lines was seen
        // so far, and level 3 then gets none.
        runner.LoadScene("CubeLevel2", _ => { });
        Assert.NotNull(FirstRunHint.ShowFor(Scenes.Active));
        runner.LoadScene("CubeLevel3", _ => { });
        Assert.Null(FirstRunHint.ShowFor(Scenes.Active));
        runner.LoadScene("MainMenu", _ => { });
        Assert.Null(FirstRunHint.ShowFor(Scenes.Active));
    }

    [Fact]
    public void The_help_lists_every_mode_of_the_menu_and_the_keys_they_share()
    {
        using var runner = new HeadlessRunner();
        UIRect tutorial = null!;
        runner.LoadScene("Menu", _ => tutorial = Tutorial.Create(UIFactory.Canvas()));
        // Inactive texts are read too, so help that is not on view at first still counts.
        var help = string.Join("\n", tutorial.SceneObject.GetComponentsInChildren<UIText>(includeInactive: true).Select(t => t.Text));
        foreach (var mode in MenuModes.Creative.Where(m => m.SceneName != MenuModes.ProjectAdminScene))
            Assert.Contains(mode.Title, help);
        foreach (var control in new[] { "clic derecho", "W/A/S/D", "Q/E", "Escape", "F11", "Apila los cubos" })
            Assert.Contains(control, help);
        // Every mode's scene has its controls, so each gets a first-run hint.
        foreach (var scene in MenuModes.Creative.Select(m => m.SceneName).Where(s => s != MenuModes.ProjectAdminScene).Concat(MenuModes.LevelScenes))
            Assert.NotNull(ModeHelp.ForScene(scene));
    }
}

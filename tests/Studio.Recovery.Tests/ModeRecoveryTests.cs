/*
 * Runs free building, the lines mode and the main menu with the recovery hooks installed, and
 * follows unsaved work from the editor to a copy on disk and back. Autosaver takes the copies,
 * RecoveryStore keeps them, LeaveGuard and LeavePrompt settle what happens on leaving or quitting,
 * and RecoveryOffer lists waiting copies in the menu. Tests call Store.Flush before looking at
 * files, so that pending writes and deletions are done. Scenes, hooks and the last decoded project
 * are static and shared, which is why the constructor sets up scenes and hooks again for each
 * test.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Recovery;
using Studio.Shell;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Recovery.Tests;

/// <summary>Free building and the main menu with recovery joined, as the app runs them (headless).</summary>
public sealed class ModeRecoveryTests : IDisposable
{
    /// <summary>
    /// The field is initialised before the constructor body runs, so the runner exists by the time
    /// the scenes are registered. The test framework makes a new instance, and so a new runner, for
    /// each test.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public ModeRecoveryTests()
    {
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Scenes.Register(MenuModes.MainMenuScene, MainMenuScene.Build);
        Scenes.Register(GameScenes.FreeBuild, GameScenes.BuildFreeBuild);
        Scenes.Register(Studio.Lines.LinesScene.SceneName, Studio.Lines.LinesScene.Build);
        RecoveryHooks.Install();
    }

    public void Dispose() => _runner.Dispose();

    private static RecoveryStore Store => RecoveryStore.Current;
    private static WorldController Editor => Scenes.Active.FindFirst<WorldController>()!;
    private static string CopyPath => Store.PathOf(GameScenes.FreeBuild);

    /// <summary>
    /// The cubes stand in a row one unit apart, and red grows by 0.1 with each. Up to eleven cubes
    /// keep it within 0 to 1; the largest row used here has seven.
    /// </summary>
    private static CubeData[] Cubes(int n) =>
        Enumerable.Range(0, n).Select(i => new CubeData(new Vector3(i, 0, 0), new Color(0.1f * i, 0.5f, 0.2f), 0)).ToArray();

    /// <summary>
    /// Opens the mode with cubes that belong to no stored project, which is what the id -1 and the
    /// empty name stand for. With zero cubes nothing is loaded and there is no unsaved work.
    /// </summary>
    private void OpenFreeBuildWith(int cubes)
    {
        Scenes.LoadImmediately(GameScenes.FreeBuild);
        _runner.Step(2);
        if (cubes > 0) Editor.RecoverCubes(Cubes(cubes), -1, "");
        _runner.Step();
    }

    /// <summary>
    /// Buttons are found by the caption the user sees. A caption that is not on screen makes First
    /// throw, so the test stops there.
    /// </summary>
    private static UIButton ButtonOf(string caption) =>
        Scenes.Active.FindAll<UIButton>().First(b => b.Label?.Text == caption);

    private static void Back() => ButtonOf("Menú").Press();

    [Fact]
    public void Unsaved_cubes_are_copied_after_the_delay_and_the_copy_goes_once_they_are_stored()
    {
        OpenFreeBuildWith(3);
        // One second short of the delay there must be no copy; two more seconds pass it by one.
        // The flush before each check keeps a pending write from being taken for a missing one.
        _runner.Advance(Autosaver.Delay - 1);
        Store.Flush();
        Assert.False(File.Exists(CopyPath));
        _runner.Advance(2);
        Store.Flush();
        var copy = RecoveryFile.Decode(File.ReadAllBytes(CopyPath));
        // The decoded project lands in the static myProjectData, so it has to be read before
        // anything else is loaded.
        BinarySaveSystem.LoadProject(copy.Payload);
        Assert.Equal(3, BinarySaveSystem.myProjectData!.cubesData!.Length);

        // Creating the project takes its name from this field, so the text has to be set first.
        Scenes.Active.FindFirst<StacklePlayerCanvas>()!.newProjectInputField!.Text = "Torre";
        Editor.CreateProjectCube();
        _runner.Advance(0.5f);
        Store.Flush();
        Assert.False(File.Exists(CopyPath));
        Assert.False(Autosaver.Active!.HasUnsavedWork);
    }

    [Fact]
    public void Leaving_with_unsaved_work_asks_and_stay_keeps_the_mode_and_discard_drops_the_copy()
    {
        OpenFreeBuildWith(2);
        // The wait passes the delay, so a copy has been taken before the question and discarding
        // has something to remove.
        _runner.Advance(Autosaver.Delay + 0.5f);
        Back();
        _runner.Step();
        Assert.NotNull(LeavePrompt.Shown);
        // The question about unsaved work takes the place of the usual panel, so the two never
        // stand on top of each other here.
        Assert.False(ModalPanel.Instance()!.IsShown);
        LeavePrompt.Shown!.stayButton!.Press();
        _runner.Step();
        Assert.Null(LeavePrompt.Shown);
        Assert.Equal(GameScenes.FreeBuild, Scenes.Active.Name);

        Back();
        _runner.Step();
        LeavePrompt.Shown!.discardButton!.Press();
        _runner.Step(2);
        Assert.Equal(MenuModes.MainMenuScene, Scenes.Active.Name);
        Store.Flush();
        Assert.False(File.Exists(CopyPath));
    }

    [Fact]
    public void Saving_from_the_question_without_an_open_project_stays_and_says_how()
    {
        OpenFreeBuildWith(1);
        Back();
        _runner.Step();
        LeavePrompt.Shown!.saveButton!.Press();
        _runner.Step(2);
        Assert.Equal(GameScenes.FreeBuild, Scenes.Active.Name);
        // With no project open there is nothing to save into, so the mode stays and a toast gives
        // the reason.
        Assert.Equal(LeaveGuard.NoProjectOpen, Scenes.Active.FindFirst<Toast>()!.Message);
    }

    [Fact]
    public void Saving_from_the_question_stores_the_open_project_then_leaves()
    {
        OpenFreeBuildWith(0);
        Scenes.Active.FindFirst<StacklePlayerCanvas>()!.newProjectInputField!.Text = "Casa";
        Editor.RecoverCubes(Cubes(1), -1, "");
        Editor.CreateProjectCube();
        _runner.Step();
        // Loading four cubes under the id of the project just stored, which has one, makes the
        // open project unsaved again.
        Editor.RecoverCubes(Cubes(4), Editor.projectId, "Casa");
        _runner.Step();
        // The id is kept now because Editor searches the active scene, and the menu that follows
        // has no editor.
        int id = Editor.projectId;
        Back();
        _runner.Step();
        LeavePrompt.Shown!.saveButton!.Press();
        _runner.Step(3);
        Assert.Equal(MenuModes.MainMenuScene, Scenes.Active.Name);
        BinarySaveSystem.LoadProject(DatabaseManager.Running.GetProjectCubes(id));
        // Four cubes and not one show that the answer stored the newer work under the same id.
        Assert.Equal(4, BinarySaveSystem.myProjectData!.cubesData!.Length);
    }

    [Fact]
    public void The_close_button_quits_at_once_without_unsaved_work_and_asks_with_it()
    {
        OpenFreeBuildWith(0);
        LeaveGuard.RequestQuit();
        // With nothing unsaved, the approval is given within the call, before any frame runs.
        Assert.True(LeaveGuard.QuitApproved);

        // The first half left the quit approved, so the second starts from a new installation of
        // the hooks.
        RecoveryHooks.Install();
        OpenFreeBuildWith(2);
        LeaveGuard.RequestQuit();
        _runner.Step();
        Assert.False(LeaveGuard.QuitApproved);
        LeavePrompt.Shown!.discardButton!.Press();
        Assert.True(LeaveGuard.QuitApproved);
    }

    [Fact]
    public void The_menu_offers_a_copy_and_recovering_opens_the_mode_with_its_cubes()
    {
        OpenFreeBuildWith(5);
        // The scene is left without a question (as a session ends): the copy is taken while it is whole.
        Scenes.LoadImmediately(MenuModes.MainMenuScene);
        _runner.Step(2);
        Store.Flush();
        Assert.True(File.Exists(CopyPath));
        Assert.Contains(Scenes.Active.FindAll<UIText>(), t => t.Text == RecoveryTexts.OfferTitle);
        ButtonOf(RecoveryOffer.RecoverText).Press();
        _runner.Step(4);
        Assert.Equal(GameScenes.FreeBuild, Scenes.Active.Name);
        // All five cubes are back, not only those near the last edit.
        Assert.Equal(5, Editor.CurrentCubes().Length);
        // Recovered work is still unsaved: its copy stays until it is stored or discarded.
        Assert.True(Autosaver.Active!.HasUnsavedWork);
        // The recovery counts as a single step, so one undo takes away all five cubes.
        Editor.Undo();
        _runner.Step();
        Assert.Empty(Editor.CurrentCubes());
    }

    [Fact]
    public void A_damaged_copy_is_named_in_the_menu_and_set_aside_and_discard_asks_twice()
    {
        Directory.CreateDirectory(Store.Folder);
        // The bytes are not a valid copy but carry the store's extension, so the menu comes across
        // them when it lists the folder.
        File.WriteAllBytes(Path.Combine(Store.Folder, "Lines" + RecoveryStore.Extension), "garbage"u8.ToArray());
        // A good copy beside the damaged one shows that setting one aside does not keep the other
        // from being offered.
        Store.Write(GameScenes.FreeBuild, () => new RecoveryCopy(GameScenes.FreeBuild, DateTime.UtcNow, -1, "", Thumbnail.Empty,
            BinarySaveSystem.ToBlob(new ProjectData("", Cubes(2)))));
        Store.Flush();
        Scenes.LoadImmediately(MenuModes.MainMenuScene);
        _runner.Step(2);
        var offer = Scenes.Active.FindFirst<RecoveryOffer>()!;
        Assert.Contains(offer.SetAsideNotes, n => n.Contains("dañada"));
        // The damaged file is kept under a new name and not deleted.
        Assert.Single(Directory.GetFiles(Store.Folder, "Lines*.damaged-*"));

        var discard = ButtonOf(RecoveryOffer.DiscardText);
        // The first press only asks for confirmation, so the copy is still there after it; the
        // second press deletes it.
        discard.Press();
        Store.Flush();
        Assert.True(File.Exists(CopyPath));
        discard.Press();
        Store.Flush();
        Assert.False(File.Exists(CopyPath));
    }

    [Fact]
    public void A_visit_that_did_not_recover_moves_the_waiting_copy_aside_and_the_menu_offers_both()
    {
        // The waiting copy is dated an hour back and has seven cubes, so it can be told from the
        // two-cube copy of the visit below.
        Store.Write(GameScenes.FreeBuild, () => new RecoveryCopy(GameScenes.FreeBuild, DateTime.UtcNow.AddHours(-1), -1, "", Thumbnail.Empty,
            BinarySaveSystem.ToBlob(new ProjectData("", Cubes(7)))));
        Store.Flush();
        // The mode is opened directly, without going through the menu, so the waiting copy is
        // neither recovered nor discarded.
        OpenFreeBuildWith(2);
        _runner.Advance(Autosaver.Delay + 0.5f);
        Store.Flush();
        var found = Store.List();
        // False sorts before true, so the current copy comes first: two cubes from this visit,
        // then the seven moved aside.
        Assert.Equal([(false, 2), (true, 7)], found.Select(f => (f.Previous, CubesIn(f.Copy!))).OrderBy(p => p.Previous));

        Scenes.LoadImmediately(MenuModes.MainMenuScene);
        _runner.Step(2);
        Assert.Contains(Scenes.Active.FindAll<UIText>(), t => t.Text.EndsWith(RecoveryOffer.PreviousText));
        // The older copy is listed second: recovering it swaps it with the newer, which stays offered.
        Scenes.Active.FindAll<UIButton>().Where(b => b.Label?.Text == RecoveryOffer.RecoverText).Last().Press();
        _runner.Step(4);
        Assert.Equal(7, Editor.CurrentCubes().Length);
        Store.Flush();
        // The counts have changed places: the recovered seven are current and the two from the
        // later visit are now the previous copy.
        Assert.Equal([(false, 7), (true, 2)], Store.List().Select(f => (f.Previous, CubesIn(f.Copy!))).OrderBy(p => p.Previous));
    }

    [Fact]
    public void Saving_lines_from_the_question_waits_for_the_write_then_leaves()
    {
        Scenes.LoadImmediately(Studio.Lines.LinesScene.SceneName);
        _runner.Step(2);
        var lines = Scenes.Active.FindFirst<Studio.Lines.CubicLinesController>()!;
        var ring = new[] { new Vector3(0, 0, 1), new Vector3(0, 1, 1), new Vector3(1, 1, 1), new Vector3(1, 0, 1) };
        // A tube is the four ring corners followed by the same four moved 2 units along z, eight
        // vertices in all. The x offset keeps the two strokes apart.
        Vector3[] Tube(float x) => [.. ring.Select(v => v + new Vector3(x, 0, 0)), .. ring.Select(v => v + new Vector3(x, 0, 2))];
        // Two triangles make one side of the tube, between corners 0 and 1 and their partners 4
        // and 5.
        int[] triangles = [0, 1, 5, 0, 5, 4];
        lines.LoadLine(Color.Red, Tube(0), triangles);
        PlayerCanvas.canvas!.newProjectInputField!.Text = "Ríos";
        lines.CreateLineProject();
        // Storing the project takes an unknown number of frames, and its end shows when the id is
        // no longer -1. A second line added earlier could end up in this first save.
        Assert.True(_runner.StepUntil(() => lines.projectID != -1, 10));
        _runner.Step(2);
        lines.LoadLine(Color.Blue, Tube(3), triangles);
        _runner.Advance(0.5f);
        int id = lines.projectID;

        Back();
        _runner.Step();
        LeavePrompt.Shown!.saveButton!.Press();
        // The mode is left only after the write has finished, so the test polls for the menu and
        // does not count on a fixed number of frames.
        Assert.True(_runner.StepUntil(() => Scenes.Active.Name == MenuModes.MainMenuScene, 10), "the mode was not left after its save");
        // The call leaves its result in strokeBytes, which the next line decodes.
        DatabaseManager.Running.GetStrokeBinaryProject(id);
        BinarySaveSystem.LoadStrokeProject(DatabaseManager.Running.strokeBytes);
        Assert.Equal(2, BinarySaveSystem.myProjectStrokeData!.strokeData!.Length);
        Store.Flush();
        Assert.False(File.Exists(Store.PathOf(Studio.Lines.LinesScene.SceneName)));
    }

    /// <summary>
    /// Decoding replaces the shared myProjectData, so the count is read at once. A payload that
    /// yields no project or no cubes counts as zero.
    /// </summary>
    private static int CubesIn(RecoveryCopy copy)
    {
        BinarySaveSystem.LoadProject(copy.Payload);
        return BinarySaveSystem.myProjectData?.cubesData?.Length ?? 0;
    }
}

/*
 * Plays a level through LevelScene, which supplies the editor, canvas, manager, cells and counter
 * of the running scene along with taps and tracking changes. Each test disturbs the game in one
 * way and then checks that the books still balance: places left, cells filled, cubes present and
 * which of them can be deleted. Several go on to fill the floor and wait for the manager to become
 * Inactive, which proves that the level can still be won. After a scene is loaded again, Bind must
 * be called before the level's objects are used.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Shell;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Game.Tests;

/// <summary>A level stays playable to the end whatever the player does: turns, lost tracking, clearing, loading.</summary>
public class LevelPlayTests
{
    [Fact]
    public void Turns_and_zoom_survive_losing_and_finding_the_target()
    {
        using var runner = new HeadlessRunner();
        var level = new LevelScene(runner);
        level.Editor.RotateWorld(1);
        // The turn is animated, so the angle is read only after it has ended; one step of
        // RotateWorld comes to 90 degrees.
        Assert.True(runner.RunUntil(() => !level.Editor.isRotating, 3f));
        level.Workspace.LocalScale = new Vector3(2f);

        level.LoseTarget();
        Assert.Equal(90f, level.Workspace.LocalEulerAngles.Y, 2);
        level.FindTarget();

        Assert.Equal(90f, level.Workspace.LocalEulerAngles.Y, 2);
        Assert.Equal(2f, level.Workspace.LocalScale.X);
        // The yaw of 90 must belong to the workspace itself, with its parent unturned. Otherwise
        // parking and finding could each leave an extra turn behind.
        Assert.Equal(Quaternion.Identity, level.Workspace.Parent!.LocalRotation);
    }

    [Fact]
    public void A_tap_while_the_workspace_is_parked_fills_the_cell_it_aimed_at()
    {
        using var runner = new HeadlessRunner();
        var level = new LevelScene(runner);
        level.LoseTarget();
        // The last by distance is the cell farthest from the camera, where an aim that ignored the
        // parked workspace's turn would easily land on another cell.
        var cell = level.Cells.OrderBy(c => Vector3.Distance(Studio.Platform.Render.Camera.Main!.Transform.Position, c.Transform.Position)).Last();

        level.Tap(level.ScreenOf(cell));
        var cube = Assert.Single(level.Cubes());
        // Positions are compared in local space, so the match holds however the workspace is
        // parked. An exact match with no rotation means that the cube snapped to the workspace's
        // grid and not to the world's.
        Assert.Equal(cell.Transform.LocalPosition, cube.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, cube.Transform.LocalRotation);
        Assert.True(cell.isOcuped);
        Assert.Equal(1, level.Cells.Count(c => c.isOcuped));

        // Found again, the level goes on where it was and can be finished.
        level.FindTarget();
        // One cell was filled while the workspace was parked, so this has only the remaining cells
        // to complete.
        level.FillFloor();
        Assert.True(runner.RunUntil(() => level.Manager.State == StackleGameState.Inactive, 3f));
        Assert.True(Scenes.Active.FindFirst<Level>()!.finished);
    }

    [Fact]
    public void A_refused_or_misplaced_cube_says_why_and_every_edit_has_a_sound()
    {
        using var runner = new HeadlessRunner();
        var level = new LevelScene(runner);
        var sounds = level.Editor.audioSource!;
        var cell = level.Cells[0];

        level.Canvas.ChangeSprite(); // wood into a brick cell
        level.Tap(level.ScreenOf(cell));
        Assert.Equal("Esa casilla es de ladrillo, no de madera", level.Canvas.Notice);
        Assert.Equal(2, sounds.PlayCount); // placed, then refused

        // Three more cubes outside the cells use up the floor; the counter says 0 and a fifth is refused.
        var board = level.Workspace;
        // The wood cube took one of the four places, and these three take the rest although none
        // of them lies in a cell.
        foreach (var x in new[] { -3f, -2f, 3f })
        {
            var p = Studio.Platform.Render.Camera.Main!.WorldToScreenPoint(board.TransformPoint(new Vector3(x, 0.5f, -2)));
            level.Tap(new Vector2(p.X, p.Y));
        }
        Assert.Equal("Ese cubo cae fuera de las casillas de este piso", level.Canvas.Notice);
        Assert.Equal("0", level.Counter);
        level.Canvas.ChangeSprite();
        level.Canvas.ChangeSprite();
        level.Canvas.ChangeSprite();
        // With the call made before the first tap, this is the fifth change, and it brings the
        // kind round to brick. The next refusal is therefore due to the empty count and not to the
        // wrong kind.
        level.Canvas.ChangeSprite(); // back to brick
        level.Tap(level.ScreenOf(level.Cells[1]));
        Assert.Equal(WorldController.NoCubesLeft, level.Canvas.Notice);
        // The refused tap left no cube behind, so there are still the four placed earlier.
        Assert.Equal(4, level.Cubes().Count);

        // Deleting one gives the cube back, with its own sound.
        int before = sounds.PlayCount;
        level.Editor.SelectDeleteAction(true);
        level.Tap(level.ScreenOf(cell) + new Vector2(0, 30));
        Assert.Equal(("1", before + 1), (level.Counter, sounds.PlayCount));
        // Waits just longer than a notice is shown, so the text must have cleared itself.
        runner.Advance(StacklePlayerCanvas.NoticeSeconds + 0.1f);
        Assert.Equal("", level.Canvas.Notice);
    }

    [Fact]
    public void Clearing_inside_a_level_gives_back_every_deletable_cube_so_the_floor_can_still_be_filled()
    {
        using var runner = new HeadlessRunner();
        var level = new LevelScene(runner);
        var cells = level.Cells;
        level.Tap(level.ScreenOf(cells[0]));          // fills its cell: fixed
        level.Canvas.ChangeSprite();
        level.Tap(level.ScreenOf(cells[1]));          // wrong kind: deletable
        Assert.Equal("2", level.Counter);

        level.Editor.ClearCubesProject();
        // Clearing asks first, and nothing is removed until the question is answered with yes.
        ModalPanel.Instance()!.PressYes();
        runner.Step();
        Assert.Empty(level.Cubes());
        // Two of the four places were left. All cubes are gone, but only the wrong one gives its
        // place back, so the count is 3. The cell filled at the start stays filled, which leaves
        // exactly three cells for three cubes.
        Assert.Equal("3", level.Counter);

        level.Canvas.currentType = CubeKinds.Brick;
        level.FillFloor();
        Assert.All(cells, c => Assert.True(c.isOcuped));
        Assert.True(runner.RunUntil(() => level.Manager.State == StackleGameState.Inactive, 3f));
    }

    [Fact]
    public void Cubes_loaded_into_a_level_fill_no_cell_and_give_nothing_back()
    {
        using var runner = new HeadlessRunner();
        var level = new LevelScene(runner);
        var cells = level.Cells;
        var db = DatabaseManager.Running;
        db.InsertCubeProject("Cimientos");
        // The cubes are stored under the project's id, so the project row must be inserted first
        // and its id read before anything else is inserted.
        int id = db.GetLastRowId();
        // The saved cubes have the cells' own positions and the right kind, so their having been
        // loaded is the only reason for the cells to refuse them.
        db.SaveProjectCubes(id, BinarySaveSystem.ToBlob(new ProjectData("Cimientos",
            cells.Select(c => new CubeData(c.Transform.LocalPosition, Color.White, CubeKinds.Brick)).ToArray())));

        level.Editor.LoadProject("Cimientos", id);
        ModalPanel.Instance()!.PressYes();
        runner.Advance(0.3f);
        Assert.Equal(4, level.Cubes().Count);
        Assert.All(cells, c => Assert.False(c.isOcuped));
        Assert.Equal("4", level.Counter);

        level.Editor.SelectDeleteAction(true);
        level.Tap(level.ScreenOf(cells[0]) + new Vector2(0, 30));
        Assert.Equal(3, level.Cubes().Count);
        // The loaded cube never took a place from the floor, so deleting it must not add one: the
        // counter stays at 4, not 5.
        Assert.Equal("4", level.Counter);
    }

    [Fact]
    public void Repetir_starts_the_level_afresh_from_the_end_screen_and_from_the_menu()
    {
        using var runner = new HeadlessRunner();
        var level = new LevelScene(runner);
        level.FillFloor();
        var end = Scenes.Active.FindFirst<LevelEndScreen>()!;
        Assert.True(runner.RunUntil(() => end.Shown, 3f));

        Scenes.Active.FindByName("RetryButton")!.GetComponent<Studio.Platform.UI.UIButton>()!.Press();
        runner.Step(2);
        AssertFresh(level);

        // The second way in passes through the menu scene, so the level is built again after
        // another scene has replaced it.
        Scenes.Load("MainMenu");
        runner.Step(2);
        level.Open(1);
        AssertFresh(level);
    }

    private static void AssertFresh(LevelScene level)
    {
        // Loading has replaced the scene's objects, so the references held by LevelScene must be
        // renewed before they are read.
        level.Bind();
        Assert.True(level.Runner.RunUntil(() => level.Manager.State == StackleGameState.Preround, 5f));
        Assert.Empty(level.Cubes());
        Assert.Equal("4", level.Counter);
        Assert.All(level.Cells, c => Assert.False(c.isOcuped));
        Assert.False(Scenes.Active.FindFirst<LevelEndScreen>()!.Shown);
        // Clean starting values alone could hide state left over from the first run, so the
        // repeated level is also played until its end screen appears.
        level.FillFloor();
        var end = Scenes.Active.FindFirst<LevelEndScreen>()!;
        Assert.True(level.Runner.RunUntil(() => end.Shown, 3f), "the repeated level could not be finished");
    }
}

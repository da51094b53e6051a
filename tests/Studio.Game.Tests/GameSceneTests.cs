/*
 * Plays the real scenes from GameScenes in a headless runner, through screen taps, button presses
 * and the canvas. Each test registers its scene under a name, loads it at once and finds the
 * objects it needs in Scenes.Active. ScreenOfCell turns a ghost cell into a screen point and Tap
 * makes the press there, so placing and deleting go through the camera and the input as in play.
 * Results are read from the scene's objects, the canvas texts and the stored settings.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Voxel;

namespace Studio.Game.Tests;

/// <summary>The voxel scenes as a person plays them: taps on the room picture through the real editor.</summary>
public class GameSceneTests
{
    /// <summary>
    /// The pointer moves and a frame passes before the press, so the press does not arrive together
    /// with the jump. The button stays down for two frames, and the quarter second after release
    /// lets the tap take effect before the caller looks.
    /// </summary>
    private static void Tap(HeadlessRunner runner, Vector2 screen)
    {
        runner.Input.Move(screen.X, screen.Y);
        runner.Step();
        runner.Input.Press(screen.X, screen.Y);
        runner.Step(2);
        runner.Input.Release();
        runner.Advance(0.25f);
    }

    // The screen point of the board's top face under a ghost cell of the first layer.
    private static Vector2 ScreenOfCell(CubeTemplateObject cell)
    {
        var ws = cell.Transform.Parent!.Parent!.Parent!; // cell → floor → level → workspace
        // A point 0.45 below the cell's middle, near the underside of a one-unit cube. The
        // position is relative to the floor but is used as a workspace position, which holds only
        // while floor and level sit unmoved and unturned at the workspace's origin.
        var local = cell.Transform.LocalPosition - new Vector3(0, 0.45f, 0);
        var p = Camera.Main!.WorldToScreenPoint(ws.TransformPoint(local));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void LevelOneIsPlayedToTheEndAndRecordedForTheMenu()
    {
        using var runner = new HeadlessRunner();
        Scenes.Register("CubeLevel1", GameScenes.BuildLevel1);
        Scenes.LoadImmediately("CubeLevel1");
        var manager = Scenes.Active.FindFirst<StackleGameManager>()!;
        // RunUntil returns false when the time runs out, so the assertion fails instead of waiting
        // for ever.
        Assert.True(runner.RunUntil(() => manager.detected, 5f), "the image target is seen from the start");
        Assert.True(runner.RunUntil(() => manager.State == StackleGameState.Preround, 3f));

        var canvas = StacklePlayerCanvas.stackleCanvas!;
        Assert.Equal("4", canvas.cubesText!.Text);
        // Kept before the taps, because Level.curFloor moves on when a floor is completed and
        // these cells are still checked afterwards.
        var cells = Level.curFloor!.cubes;
        Assert.Equal(4, cells.Length);
        // Far cells first, as a person does: a near cube would hide the board behind it.
        foreach (var cell in cells.OrderByDescending(c => c.Transform.LocalPosition.Z)) Tap(runner, ScreenOfCell(cell));

        Assert.All(cells, c => Assert.True(c.isOcuped));
        Assert.Equal("0", canvas.cubesText.Text);
        // The completed floor celebrates: one chime and a burst of sparks.
        Assert.Equal(1, Scenes.Active.FindFirst<AudioSource>()!.PlayCount);
        Assert.True(Scenes.Active.FindFirst<ParticleSystem>()!.ParticleCount > 0);
        var cubes = Scenes.Active.FindAll<CubeObject>();
        Assert.Equal(4, cubes.Count);
        // Cubes of a completed floor are locked, in contrast to a wrongly placed cube, which can
        // be deleted.
        Assert.All(cubes, c => Assert.False(c.canBeDeleted));

        var end = Scenes.Active.FindFirst<LevelEndScreen>()!;
        // The end screen comes after the last floor with a delay, so it is awaited for up to two
        // seconds.
        Assert.True(runner.RunUntil(() => end.Shown, 2f));
        Assert.Equal(StackleGameState.Inactive, manager.State);
        Assert.Equal(LevelEndScreen.CompletedTitle, end.title!.Text);
        // "Level1" marks the level as completed, and "Level" holds the number of the next one to
        // play.
        Assert.Equal(1, StoredSettings.GetInt("Level1"));
        Assert.Equal(2, StoredSettings.GetInt("Level"));
        Assert.True(end.nextButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AWrongKindFailsIsDeletableAndGivesItsCubeBack()
    {
        using var runner = new HeadlessRunner();
        Scenes.Register("CubeLevel1", GameScenes.BuildLevel1);
        Scenes.LoadImmediately("CubeLevel1");
        var manager = Scenes.Active.FindFirst<StackleGameManager>()!;
        runner.RunUntil(() => manager.State == StackleGameState.Preround, 5f);
        var canvas = StacklePlayerCanvas.stackleCanvas!;
        var cell = Level.curFloor!.cubes[0];

        canvas.ChangeSprite(); // wood into a brick cell
        Tap(runner, ScreenOfCell(cell));
        // A cube of the wrong kind is still placed and uses up one of the four, but the cell stays
        // unoccupied, so the floor cannot be completed with it.
        Assert.False(cell.isOcuped);
        Assert.Equal("3", canvas.cubesText!.Text);
        var cube = Assert.Single(Scenes.Active.FindAll<CubeObject>());
        Assert.True(cube.canBeDeleted);
        Assert.Same(CubeMaterials.Fail(), cube.rend!.SharedMaterial);

        var editor = Scenes.Active.FindFirst<WorldController>()!;
        // From here on a tap removes a cube instead of placing one.
        editor.SelectDeleteAction(true);
        // Thirty units along the screen's y from the point on the board, so that the tap meets the
        // cube standing there.
        Tap(runner, ScreenOfCell(cell) + new Vector2(0, 30));
        Assert.True(cube.SceneObject.IsDestroyed);
        Assert.Equal("4", canvas.cubesText.Text);
    }

    [Fact]
    public void FreeBuildingPlacesCubesInTheCanvasColourOnTheBoard()
    {
        using var runner = new HeadlessRunner();
        Scenes.Register(GameScenes.FreeBuild, GameScenes.BuildFreeBuild);
        Scenes.LoadImmediately(GameScenes.FreeBuild);
        runner.Advance(1.5f);
        var canvas = StacklePlayerCanvas.stackleCanvas!;
        // Set before the tap, since the cube takes the canvas colour when it is placed.
        canvas.cColor = new Color(0.2f, 0.4f, 0.9f);
        var board = Scenes.Active.FindByName("Board")!.Transform;
        // The board's position is its middle, so half its world height leads to the top face,
        // where the tap has to land.
        var top = Camera.Main!.WorldToScreenPoint(board.Position + new Vector3(0, board.LossyScale.Y / 2, 0));
        Tap(runner, new Vector2(top.X, top.Y));

        var cube = Assert.Single(Scenes.Active.FindAll<CubeObject>());
        Assert.Equal(new Color(0.2f, 0.4f, 0.9f), cube.rend!.Material.Color);
        // On the board, centred one grid step up, in workspace units.
        var local = cube.Transform.LocalPosition;
        // Whole x and z, to three decimals, show that the cube snapped to the grid even though the
        // tap was aimed at a freely computed point.
        Assert.Equal(1f, local.Y, 3);
        Assert.Equal(MathF.Round(local.X), local.X, 3);
        Assert.Equal(MathF.Round(local.Z), local.Z, 3);
    }

    [Fact]
    public void AFinishedFloorMakesWayForTheNextWithItsOwnCount()
    {
        using var runner = new HeadlessRunner();
        Scenes.Register("CubeLevel2", GameScenes.BuildLevel2);
        Scenes.LoadImmediately("CubeLevel2");
        var manager = Scenes.Active.FindFirst<StackleGameManager>()!;
        Assert.True(runner.RunUntil(() => manager.detected, 5f));
        var canvas = StacklePlayerCanvas.stackleCanvas!;
        var first = Level.curFloor!;
        Assert.Equal("6", canvas.cubesText!.Text);
        Assert.Equal("Piso 1 de 2 · Piedra", Scenes.Active.FindByName("FloorInfo")!.GetComponent<UIText>()!.Text);

        // Fills the floor without taps, as this test is about the change of floors. The counter
        // must then show the second floor's own 3 cubes, not what is left of the first floor's 6.
        foreach (var cell in first.cubes) cell.isOcuped = true;
        first.FinishFloor();
        runner.Step(3);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.NotSame(first, Level.curFloor);
        Assert.Equal("3", canvas.cubesText.Text);
        Assert.Equal("Piso 2 de 2 · Madera", Scenes.Active.FindByName("FloorInfo")!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void TheBackButtonLeavesForTheMenuOnlyAfterYes()
    {
        using var runner = new HeadlessRunner();
        Scenes.Register("MainMenu", _ => new SceneObject("Menu"));
        Scenes.Register(GameScenes.FreeBuild, GameScenes.BuildFreeBuild);
        Scenes.LoadImmediately(GameScenes.FreeBuild);
        runner.Step(2);
        var back = Scenes.Active.FindByName("Menú")!.GetComponent<UIButton>()!;
        back.Press();
        // Fetched only after the press has opened it. The same panel object serves the second
        // question too, so the variable is used again for the yes.
        var dialog = Studio.Shell.ModalPanel.Instance()!;
        Assert.StartsWith("Salir", dialog.QuestionText);
        dialog.PressNo();
        runner.Step();
        Assert.Equal(GameScenes.FreeBuild, Scenes.Active.Name);
        back.Press();
        dialog.PressYes();
        // The scene change is checked after a frame has run, and so is its absence after the no
        // above.
        runner.Step();
        Assert.Equal("MainMenu", Scenes.Active.Name);
    }
}

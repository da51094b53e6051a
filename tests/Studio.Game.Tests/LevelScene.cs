using System.Numerics;
using Studio.Game;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Voxel;

namespace Studio.Game.Tests;

/// <summary>A level scene played as a person plays it: taps on the room picture through the real editor.</summary>
internal sealed class LevelScene
{
    public readonly HeadlessRunner Runner;
    public StackleGameManager Manager = null!;
    public WorldController Editor = null!;
    public StacklePlayerCanvas Canvas = null!;

    public LevelScene(HeadlessRunner runner, int number = 1)
    {
        Runner = runner;
        for (int n = 1; n <= 4; n++) Scenes.Register(LevelProgress.SceneName(n), Builder(n));
        Scenes.Register("MainMenu", _ => new SceneObject("Menu"));
        Open(number);
    }

    private static SceneBuilder Builder(int n) => n switch
    {
        1 => GameScenes.BuildLevel1,
        2 => GameScenes.BuildLevel2,
        3 => GameScenes.BuildLevel3,
        _ => GameScenes.BuildLevel4,
    };

    /// <summary>Opens the level and waits until the target is seen and the game is on.</summary>
    public void Open(int number)
    {
        Scenes.LoadImmediately(LevelProgress.SceneName(number));
        Bind();
        Assert.True(Runner.RunUntil(() => Manager.State == StackleGameState.Preround, 5f), "the game never started");
    }

    /// <summary>Finds the scene's parts again (after a load the old ones are gone).</summary>
    public void Bind()
    {
        Manager = Scenes.Active.FindFirst<StackleGameManager>()!;
        Editor = Scenes.Active.FindFirst<WorldController>()!;
        Canvas = StacklePlayerCanvas.stackleCanvas!;
    }

    public Transform Workspace => Editor.target!.Transform;
    public string Counter => Canvas.cubesText!.Text;
    public CubeTemplateObject[] Cells => Level.curFloor!.cubes;
    /// <summary>Every cube of the workspace as a scene object (the editor makes the ones a project loaded into its grid).</summary>
    public List<CubeObject> Cubes() => Editor.CubeObjects();

    public void Tap(Vector2 screen)
    {
        Runner.Input.Move(screen.X, screen.Y);
        Runner.Step();
        Runner.Input.Press(screen.X, screen.Y);
        Runner.Step(2);
        Runner.Input.Release();
        Runner.Advance(0.25f);
    }

    /// <summary>The screen point of the board's top face under a ghost cell, wherever the workspace is.</summary>
    public Vector2 ScreenOf(CubeTemplateObject cell)
    {
        var local = Workspace.InverseTransformPoint(cell.Transform.Position) - new Vector3(0, 0.5f, 0);
        var p = Camera.Main!.WorldToScreenPoint(Workspace.TransformPoint(local));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Fills every cell of the current floor, far cells first (a near cube would hide the board behind it).</summary>
    public void FillFloor()
    {
        var camera = Camera.Main!.Transform.Position;
        foreach (var cell in Cells.Where(c => !c.isOcuped).OrderByDescending(c => Vector3.Distance(camera, c.Transform.Position)).ToArray())
            Tap(ScreenOf(cell));
    }

    /// <summary>Turns the device camera away from the target and waits until the workspace is parked.</summary>
    public void LoseTarget()
    {
        ArSession.DeviceCamera.SetPose(new Vector3(0, 10, 0), -90, 0);
        Assert.True(Runner.RunUntil(() => Workspace.Parent!.Parent == Manager.targetPos, 3f), "the workspace was never parked");
    }

    public void FindTarget()
    {
        ArSession.DeviceCamera.ResetTo(ArSession.Room);
        Assert.True(Runner.RunUntil(() => Manager.detected, 3f), "the target was never found again");
    }
}

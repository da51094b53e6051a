using Studio.Game;
using Studio.Platform.Core;

namespace Studio.Game.Tests;

public class FloorTests
{
    private static Floor FloorOf(HeadlessRunner runner, int cells)
    {
        Floor floor = null!;
        runner.LoadScene("Floor", _ =>
        {
            var o = new SceneObject("Floor");
            floor = o.AddComponent<Floor>();
            for (int i = 0; i < cells; i++)
            {
                var cell = new SceneObject("Cell" + i) { Tag = "CubeBrick" };
                cell.Transform.SetParent(o.Transform, false);
                cell.AddComponent<CubeTemplateObject>();
            }
        });
        runner.Step();
        return floor;
    }

    [Fact]
    public void AFloorOfFourAcceptsFourPlacementsAndADeletionGivesOneBack()
    {
        using var runner = new HeadlessRunner();
        var floor = FloorOf(runner, 4);
        Assert.Equal(4, floor.cubes.Length);
        Assert.Equal(4, floor.availableCubes);
        for (int i = 0; i < 4; i++) Assert.True(floor.SetAvailableCubes(-1));
        Assert.False(floor.SetAvailableCubes(-1));
        Assert.Equal(0, floor.availableCubes);
        Assert.True(floor.SetAvailableCubes(1));
        Assert.True(floor.SetAvailableCubes(-1));
        Assert.False(floor.SetAvailableCubes(-1));
        // No upper bound.
        for (int i = 0; i < 6; i++) Assert.True(floor.SetAvailableCubes(1));
        Assert.Equal(6, floor.availableCubes);
    }

    [Fact]
    public void TheFloorCompletesOnlyWhenEveryCellIsFilled()
    {
        using var runner = new HeadlessRunner();
        var floor = FloorOf(runner, 3);
        floor.cubes[0].isOcuped = true;
        floor.cubes[2].isOcuped = true;
        floor.FinishFloor();
        Assert.False(floor.Completed);
        floor.cubes[1].isOcuped = true;
        floor.FinishFloor();
        Assert.True(floor.Completed);
    }

    [Fact]
    public void ALevelWithoutTheStartingFloorSaysSoAndHasNoCurrentFloor()
    {
        using var runner = new HeadlessRunner();
        Level level = null!;
        runner.LoadScene("Empty", _ => level = new SceneObject("Level").AddComponent<Level>(l => l.index = 0));
        runner.Step(2);
        Assert.Null(Level.curFloor);
        Assert.False(level.finished);
        Assert.Contains(Log.All, l => l.Level == LogLevel.Error && l.Text.Contains("cannot start at floor 0"));
    }
}

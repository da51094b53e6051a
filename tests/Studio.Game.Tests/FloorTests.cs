/*
 * Checks how floors count and complete, and when a template cell takes a cube. The first tests
 * drive Floor and Level through their methods and flags alone. The later ones place colliders and
 * let the physics frames report the contact, so they must advance the clock before asserting.
 * FloorOf and Cell build the two kinds of scene and step once, so that the components have started
 * before they are read.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Voxel;

namespace Studio.Game.Tests;

public class FloorTests
{
    /// <summary>
    /// Gives back a floor that has already run a frame: its cubes array and its available count are
    /// read from the cells parented under it, so both equal the number of cells asked for.
    /// </summary>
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
        // Each -1 takes one place, so four calls bring the count from 4 to 0. The next call
        // returns false and leaves it at 0, so a caller must check the result before placing a
        // cube.
        for (int i = 0; i < 4; i++) Assert.True(floor.SetAvailableCubes(-1));
        Assert.False(floor.SetAvailableCubes(-1));
        Assert.Equal(0, floor.availableCubes);
        Assert.True(floor.SetAvailableCubes(1));
        Assert.True(floor.SetAvailableCubes(-1));
        Assert.False(floor.SetAvailableCubes(-1));
        // No upper bound.
        for (int i = 0; i < 6; i++) Assert.True(floor.SetAvailableCubes(1));
        // The count stood at 0 before the loop, so six returns make 6, two more than the floor has
        // cells.
        Assert.Equal(6, floor.availableCubes);
    }

    [Fact]
    public void TheFloorCompletesOnlyWhenEveryCellIsFilled()
    {
        using var runner = new HeadlessRunner();
        var floor = FloorOf(runner, 3);
        floor.cubes[0].isOcuped = true;
        floor.cubes[2].isOcuped = true;
        // Cells 0 and 2 are filled with a gap between them, so FinishFloor has to look at the
        // whole array. A call that comes too early does no harm: the same call completes the floor
        // once cell 1 is filled.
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
        // The level is given index 0 but no floors, so there is nothing to start at. It logs an
        // error and leaves the static curFloor null instead of throwing.
        runner.LoadScene("Empty", _ => level = new SceneObject("Level").AddComponent<Level>(l => l.index = 0));
        runner.Step(2);
        Assert.Null(Level.curFloor);
        Assert.False(level.finished);
        Assert.Contains(Log.All, l => l.Level == LogLevel.Error && l.Text.Contains("cannot start at floor 0"));
    }

    // One brick cell at the origin on a floor (the trigger box of the game scenes), and placed cubes beside it.
    private static (CubeTemplateObject cell, Func<Vector3, string, CubeObject> cube) Cell(HeadlessRunner runner)
    {
        CubeTemplateObject cell = null!;
        runner.LoadScene("Cell", _ =>
        {
            var floor = new SceneObject("Floor");
            floor.AddComponent<Floor>();
            var o = new SceneObject("Cell") { Tag = "CubeBrick" };
            o.Transform.SetParent(floor.Transform, false);
            // A side of 0.9 reaches 0.45 from the centre. An offset of 0.3 therefore lies inside
            // the cell, while 0.6 and 0.7 lie outside, which separates the cases of the theory
            // below.
            o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.9f); b.IsTrigger = true; });
            cell = o.AddComponent<CubeTemplateObject>();
        });
        runner.Step();
        // The factory is called after the scene is loaded, so cubes enter a running world, and the
        // caller can still change a cube before the next physics frame.
        return (cell, (at, tag) =>
        {
            var o = new SceneObject("Cube") { Tag = tag };
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>();
            return o.AddComponent<CubeObject>();
        });
    }

    [Theory]
    [InlineData(0f, 0f, "CubeBrick", false, true)]     // centred
    [InlineData(0.3f, -0.2f, "CubeBrick", false, true)] // centre inside the cell
    [InlineData(0.6f, 0f, "CubeBrick", false, false)]   // grazes it from the next cell
    [InlineData(0f, 0.7f, "CubeBrick", false, false)]   // rests on top of it
    [InlineData(0f, 0f, "CubeWood", false, false)]      // wrong kind
    [InlineData(0f, 0f, "CubeBrick", true, false)]      // loaded from a project
    public void A_cell_is_filled_only_by_a_placed_cube_of_its_kind_whose_centre_is_inside(float dx, float dy, string tag, bool loaded, bool fills)
    {
        using var runner = new HeadlessRunner();
        var (cell, cube) = Cell(runner);
        var placed = cube(new Vector3(dx, dy, 0), tag);
        // Set before the clock moves, so the flag is already in place when the contact is handled.
        placed.fromProject = loaded;
        runner.Advance(0.1f);
        Assert.Equal(fills, cell.isOcuped);
        // The three results change together: a cell that takes a cube becomes occupied, locks that
        // cube against deletion and turns from a trigger into a solid collider. On refusal all
        // three keep their earlier values.
        Assert.Equal(!fills, placed.canBeDeleted);
        Assert.Equal(!fills, cell.col!.IsTrigger);
    }

    [Fact]
    public void Two_cubes_entering_one_cell_fix_only_the_first()
    {
        using var runner = new HeadlessRunner();
        var (cell, cube) = Cell(runner);
        var first = cube(Vector3.Zero, "CubeBrick");
        // Its centre is 0.2 from the cell's, well within 0.45, so it would fill the cell alone. It
        // is refused only because the first cube got there before it, and so it stays deletable.
        var second = cube(new Vector3(0.2f, 0, 0), "CubeBrick");
        runner.Advance(0.1f);

        Assert.True(cell.isOcuped);
        Assert.Equal([false, true], new[] { first.canBeDeleted, second.canBeDeleted });
        // A filled cell takes no other cube, whatever reports it.
        Assert.False(cell.Accepts(second.GetComponent<BoxCollider>()!));
        var third = cube(new Vector3(-0.1f, 0, 0), "CubeBrick");
        runner.Advance(0.1f);
        Assert.True(third.canBeDeleted);
    }
}

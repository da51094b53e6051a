/*
 * Runs the editor in game mode, where a floor's allowance limits the cubes. Game builds the scene,
 * and PlaceOnTop taps a second cube onto the first and stops as soon as it exists, before the
 * check that decides whether it has settled. The tests then advance time past that check and look
 * at materials, sounds, canBeDeleted and the allowance. Level.curFloor is static state, which each
 * call of Game replaces.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Editor;

public class GameModeTests
{
    /// <summary>The game editor with the create tool, a cube at the origin and a current floor of the given allowance.</summary>
    private static (EditorFixture f, Floor floor) Game(int allowance)
    {
        var f = new EditorFixture(freeMode: false);
        var floor = new SceneObject("Floor").AddComponent<Floor>();
        f.Runner.Step();
        // Set after the frame in which the floor first runs, so that the number asked for is the
        // one the test starts with.
        floor.availableCubes = allowance;
        Level.curFloor = floor;
        // A cube placed by hand bypasses the editor and costs nothing, so the allowance is still
        // whole when the test begins.
        f.PlaceCube(Vector3.Zero);
        // Game mode starts without a tool, and a tap would place nothing.
        f.World.SelectCreateAction(true);
        return (f, floor);
    }

    /// <summary>Taps a cube onto the one at the origin and records the sounds it plays from then on.</summary>
    private static (CubeObject placed, List<int> sounds) PlaceOnTop(EditorFixture f)
    {
        var sounds = new List<int>();
        f.Tap(EditorFixture.Centre);
        // Stopping at the first frame with two cubes leaves time to attach the listener and to
        // change the cube before the settling check.
        f.Runner.RunUntil(() => f.Cubes().Count == 2, 1f);
        var placed = f.Cubes()[1];
        placed.performCubeSound.Add(sounds.Add);
        return (placed, sounds);
    }

    [Fact]
    public void A_placement_costs_one_cube_and_an_empty_allowance_refuses()
    {
        var (f, floor) = Game(allowance: 1);
        using var _ = f;
        f.TapAndSettle();
        Assert.Equal((2, 0), (f.Cubes().Count, floor.availableCubes));

        // With the allowance at 0 the same tap changes neither number.
        f.TapAndSettle();
        Assert.Equal((2, 0), (f.Cubes().Count, floor.availableCubes));
    }

    [Fact]
    public void A_cube_that_does_not_settle_shows_the_fail_material_and_stays_deletable()
    {
        var (f, _) = Game(allowance: 4);
        using var __ = f;
        var (placed, sounds) = PlaceOnTop(f);
        // The cube starts with its normal look; the fail material arrives only with the check,
        // within the next 0.1 s.
        Assert.NotSame(f.FailMaterial, placed.rend!.SharedMaterial);

        f.Runner.Advance(0.1f);
        Assert.Same(f.FailMaterial, placed.rend.SharedMaterial);
        Assert.Equal([CubeObject.FailSound], sounds);
        Assert.True(placed.canBeDeleted);
        // The game never colours cubes.
        Assert.Equal(Color.White, f.CubeMaterial.Color);
    }

    [Fact]
    public void A_cube_that_settles_in_time_keeps_its_look()
    {
        var (f, _) = Game(allowance: 4);
        using var __ = f;
        var (placed, sounds) = PlaceOnTop(f);
        placed.canBeDeleted = false; // what a ghost cell does when the cube enters it

        f.Runner.Advance(0.1f);
        Assert.Same(f.CubeMaterial, placed.rend!.SharedMaterial);
        Assert.Equal([CubeObject.SettledSound], sounds);
    }

    [Fact]
    public void Deleting_gives_a_cube_back_but_a_settled_cube_stays()
    {
        // Starting from 0 makes the returned cube visible as a step to 1.
        var (f, floor) = Game(allowance: 0);
        using var _ = f;
        f.World.SelectDeleteAction(true);
        f.TapAndSettle();
        Assert.Equal((0, 1), (f.Cubes().Count, floor.availableCubes));

        // With canBeDeleted off, the same tap leaves the cube in place and the allowance at 1.
        var settled = f.PlaceCube(Vector3.Zero);
        settled.canBeDeleted = false;
        f.TapAndSettle();
        Assert.Equal((1, 1), (f.Cubes().Count, floor.availableCubes));
    }

    [Fact]
    public void DeleteAll_leaves_the_allowance()
    {
        var (f, floor) = Game(allowance: 3);
        using var _ = f;
        // One cube is deletable and one is fixed. DeleteAll takes both, unlike the delete tool,
        // and returns nothing to the allowance.
        f.PlaceCube(Vector3.UnitX).canBeDeleted = false;
        f.World.DeleteAll();
        f.Runner.Step();
        Assert.Empty(f.Cubes());
        Assert.Equal(3, floor.availableCubes);
    }

    [Fact]
    public void A_cube_snapped_into_a_matching_ghost_cell_settles_is_fixed_and_keeps_its_look()
    {
        var (f, floor) = Game(allowance: 0);
        using var _ = f;
        // The ghost cell above the cube, on a layer the tap ray skips, as in the game scenes.
        const int ghostLayer = 9;
        // Clears bit 9 alone, so the tap ray passes through the ghost cell and hits the cube below
        // it.
        f.World.layerMask = ~(1 << ghostLayer);
        var cell = new SceneObject("Cell") { Tag = "CubeBrick", Layer = ghostLayer };
        cell.Transform.SetParent(floor.Transform);
        cell.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The trigger is 0.9 wide around height 1 and spans 0.55 to 1.45, so it stays clear of the
        // lower cube, whose top is at 0.5.
        cell.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.9f); });
        var ghost = cell.AddComponent<CubeTemplateObject>();
        f.Runner.Step();
        // Set after the frame that starts the ghost cell, so exactly one cube is available for the
        // tap.
        floor.availableCubes = 1;
        var sounds = new List<int>();

        f.Tap(EditorFixture.Centre);
        f.Runner.RunUntil(() => f.Cubes().Count == 2, 1f);
        var placed = f.Cubes()[1];
        placed.performCubeSound.Add(sounds.Add);
        f.Runner.Advance(0.2f);

        Assert.Equal(new Vector3(0, 1, 0), placed.Transform.LocalPosition);
        Assert.True(ghost.isOcuped);
        Assert.False(placed.canBeDeleted);
        Assert.Equal([CubeObject.SettledSound], sounds);
        Assert.Same(f.CubeMaterial, placed.rend!.SharedMaterial);

        // The cell has fixed the cube, so the delete tool must leave both cubes and return
        // nothing.
        f.World.SelectDeleteAction(true);
        f.TapAndSettle();
        Assert.Equal((2, 0), (f.Cubes().Count, floor.availableCubes));
    }
}

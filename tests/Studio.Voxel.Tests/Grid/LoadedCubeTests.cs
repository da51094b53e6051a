/*
 * Checks that cubes loaded from a project stay out of the scene objects while saves and taps still
 * act on them. Each test stores cubes through the fixture, clears the workspace and loads them
 * again, so what it asserts comes from the stored project and not from the cubes placed by hand.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Voxel.Tests.Projects;

namespace Studio.Voxel.Tests.Grid;

/// <summary>A loaded project's cubes live in the workspace's grid: no scene objects, yet saved, hit, built on and deleted as before.</summary>
public class LoadedCubeTests
{
    /// <summary>
    /// Reads through CollectCubes because EditorFixture.Cubes() makes scene objects of the loaded
    /// cubes, which would spoil the counts. The order is kept, so callers also check that.
    /// </summary>
    private static Vector3[] Positions(ProjectFixture p) => p.World.CollectCubes().Select(c => c.Position).ToArray();

    [Fact]
    public void Loaded_cubes_stay_records_across_chunks_and_save_back_in_their_order()
    {
        using var p = new ProjectFixture();
        // Whole numbers lie on grid cells, here far apart and on both sides of zero; 3.5 falls
        // between two cells.
        Vector3[] stored = [new(0, 0, 0), new(17, 0, 0), new(-1, 2, -20), new(3.5f, 0, 0)];
        Color[] colours = [Color.Red, Color.Green, Color.Blue, Color.White];
        for (int i = 0; i < stored.Length; i++) p.Cube(stored[i], colours[i]);
        int id = p.Create("Trozos");
        p.World.ClearCubesProject();
        p.Dialog.PressYes();
        p.Editor.Runner.Step();

        p.Load("Trozos", id);
        // Only the cube off the grid's cells is a scene object.
        Assert.Equal(new Vector3(3.5f, 0, 0), Assert.Single(Scenes.Active.FindAll<CubeObject>()).Transform.LocalPosition);
        Assert.Equal(stored, Positions(p));
        Assert.Equal(colours, p.World.CollectCubes().Select(c => c.Color));

        p.World.SaveProject();
        p.Dialog.PressYes();
        p.Load("Trozos", id);
        Assert.Equal(stored, Positions(p));
    }

    [Fact]
    public void Taps_build_on_and_delete_a_loaded_cube()
    {
        using var p = new ProjectFixture();
        p.Cube(Vector3.Zero, Color.Red);
        int id = p.Create("Uno");
        p.World.ClearCubesProject();
        p.Dialog.PressYes();
        p.Load("Uno", id);
        Assert.Empty(Scenes.Active.FindAll<CubeObject>());

        // The camera looks straight down at the origin, so the tap meets the loaded cube's top and
        // builds at y = 1.
        p.Editor.TapAndSettle();
        Assert.Equal([Vector3.Zero, new Vector3(0, 1, 0)], Positions(p));

        p.World.SelectDeleteAction(true);
        p.Editor.TapAndSettle();
        Assert.Equal([Vector3.Zero], Positions(p));
        // With the upper cube gone, the same tap now reaches the loaded one.
        p.Editor.TapAndSettle();
        Assert.Empty(Positions(p));
    }
}

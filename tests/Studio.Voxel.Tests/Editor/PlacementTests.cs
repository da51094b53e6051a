/*
 * Checks where a tapped cube lands and what it looks like, mostly in free mode's default create
 * tool. Each test builds an EditorFixture, places cubes by hand, taps and lets the tap window run
 * out, then reads the result from Cubes(). The cube placed by hand comes first in that list and
 * the tapped one second. From above, the camera stands at height 10 looking down; from the front,
 * it stands at z = -10 looking along +z.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Editor;

public class PlacementTests
{
    /// <summary>
    /// A half goes to the even neighbour, so 1.5 and 2.5 both give 2 while 0.5 and -0.5 give 0.
    /// Rounding away from zero would fail on 0.5, 2.5 and -0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(0.49f, 0f)]
    public void Snapping_rounds_halves_to_even(float c, float expected)
    {
        using var f = new EditorFixture(freeMode: true);
        Assert.Equal(1f, f.World.scaleValue);
        Assert.Equal(new Vector3(expected), f.World.GetNearestPosition(new Vector3(c)));
    }

    [Fact]
    public void Snapping_steps_by_the_workspace_scale()
    {
        using var f = new EditorFixture(freeMode: true);
        f.Workspace.Transform.LocalScale = new Vector3(0.5f);
        // The workspace was rescaled after the editor had started, so a frame runs before
        // scaleValue is read.
        f.Runner.Step();
        Assert.Equal(0.5f, f.World.scaleValue);
        // Each coordinate is divided by 0.5, rounded and scaled back: 0.6 gives 1.2, then 1, then
        // 0.5; 1.1 gives 2.2, then 2, then 1; -1.3 gives -2.6, then -3, then -1.5.
        Assert.Equal(new Vector3(0.5f, 1f, -1.5f), f.World.GetNearestPosition(new Vector3(0.6f, 1.1f, -1.3f)));
    }

    [Fact]
    public void A_cube_on_the_top_face_of_a_cube_at_height_0_lands_at_height_1_in_the_canvas_colour()
    {
        using var f = new EditorFixture(freeMode: true);
        f.PlaceCube(Vector3.Zero);
        f.Canvas.cColor = new Color(0.2f, 0.4f, 0.6f);
        f.TapAndSettle();

        var cubes = f.Cubes();
        Assert.Equal(2, cubes.Count);
        var placed = cubes[1];
        Assert.Same(f.Workspace.Transform, placed.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), placed.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, placed.Transform.LocalRotation);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), placed.rend!.SharedMaterial!.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), f.ColourCarrier.Color);
        // Each cube keeps a colour of its own.
        Assert.Equal(Color.White, f.CubeMaterial.Color);
        // Both cubes are clones of one template with one shared material, so colouring that
        // material in place would change this cube too.
        Assert.Equal(Color.White, cubes[0].rend!.SharedMaterial!.Color);
        Assert.True(placed.canBeDeleted);
    }

    [Fact]
    public void A_cube_against_a_side_face_lands_beside_it()
    {
        using var f = new EditorFixture(freeMode: true, fromAbove: false);
        f.PlaceCube(Vector3.Zero);
        f.TapAndSettle();
        // The ray meets the front face at z = -0.5, and half a cube further towards the camera
        // gives -1.
        Assert.Equal(new Vector3(0, 0, -1), f.Cubes()[1].Transform.LocalPosition);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void On_a_turned_workspace_the_cube_lands_on_the_grid_of_the_workspace(float yaw)
    {
        using var f = new EditorFixture(freeMode: true, fromAbove: false);
        f.Workspace.Transform.LocalRotation = MathEx.FromEuler(0, yaw, 0);
        f.PlaceCube(Vector3.Zero);
        f.TapAndSettle();

        var placed = f.Cubes()[1].Transform;
        // The camera looks along +z; the new cube sits one cube towards the camera, turned with the workspace.
        AssertNear(new Vector3(0, 0, -1), placed.Position);
        AssertNear(Vector3.Zero, placed.LocalEulerAngles);
        // The local position depends on the yaw, for example (0, 0, 1) at 180 degrees, so it is
        // compared with its own rounding instead of a fixed value.
        var local = placed.LocalPosition;
        AssertNear(MathEx.RoundHalfEven(local), local);
    }

    [Fact]
    public void Sight_mode_casts_along_the_camera_axis_whatever_the_tap()
    {
        using var f = new EditorFixture(freeMode: true);
        f.PlaceCube(Vector3.Zero);
        f.World.sightActivated = true;
        // The tap is in a screen corner, well away from the cube, so a ray through the tap would
        // not place anything on it.
        f.TapAndSettle(new Vector2(5, 5));
        Assert.Equal(new Vector3(0, 1, 0), f.Cubes()[1].Transform.LocalPosition);
    }

    [Fact]
    public void A_tap_that_hits_nothing_within_fifty_units_does_nothing()
    {
        using var f = new EditorFixture(freeMode: true);
        var far = f.PlaceCube(Vector3.Zero);
        // The camera is at height 10 and the top face at -44.5, which makes 54.5 units, just
        // beyond the reach of 50.
        far.Transform.LocalPosition = new Vector3(0, -45, 0);
        f.TapAndSettle();
        f.TapAndSettle(new Vector2(5, 5));
        Assert.Single(f.Cubes());
    }

    [Fact]
    public void A_tap_on_a_ghost_cell_places_unsnapped_and_uncoloured()
    {
        using var f = new EditorFixture(freeMode: true);
        var cell = new SceneObject("Cell") { Tag = "CubeBrick" };
        cell.Transform.SetParent(f.Workspace.Transform);
        // The offsets are off the grid but small enough for the central ray to hit: the cell spans
        // -0.2 to 0.8 in x and -0.3 to 0.7 in z. A snapped cube would land at height 1, not 1.2.
        cell.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0.2f);
        cell.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        cell.AddComponent<CubeTemplateObject>();
        f.Canvas.cColor = Color.Red;
        f.TapAndSettle();

        // The ghost cell has no CubeObject, so the placed cube is the only one listed.
        var placed = Assert.Single(f.Cubes());
        // Against the cell's top face (y = 0.7), half a cube up, where the hit was: not on the grid.
        AssertNear(new Vector3(0, 1.2f, 0), placed.Transform.Position);
        Assert.Equal(Color.White, placed.rend!.SharedMaterial!.Color);
    }

    [Fact]
    public void Deleting_removes_the_tapped_cube_in_free_mode()
    {
        using var f = new EditorFixture(freeMode: true);
        f.PlaceCube(Vector3.Zero);
        f.World.SelectDeleteAction(true);
        f.TapAndSettle();
        Assert.Empty(f.Cubes());
    }

    [Fact]
    public void DeleteAll_removes_every_placed_cube_but_never_the_templates()
    {
        using var f = new EditorFixture(freeMode: true);
        f.PlaceCube(Vector3.Zero);
        f.PlaceCube(Vector3.UnitX);
        f.World.DeleteAll();
        f.Runner.Step();
        Assert.Empty(f.Cubes());
        // The template also has a CubeObject, but its holder is inactive and Cubes() leaves it
        // out, so its survival needs a separate check.
        Assert.True(f.Template.Exists());
    }

    /// <summary>
    /// Serves positions and angles alike. Either test is enough, so in effect a summed difference
    /// below 0.01 passes, with whole turns ignored.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f || AnglesNear(expected, actual), $"expected {expected}, got {actual}");
    }

    private static bool AnglesNear(Vector3 a, Vector3 b)
    {
        // Takes the shorter way round the circle: 359.999 against 0 differs by 0.001, not by
        // 359.999.
        static float D(float x, float y) { float d = MathF.Abs(x - y) % 360f; return MathF.Min(d, 360f - d); }
        return D(a.X, b.X) + D(a.Y, b.Y) + D(a.Z, b.Z) < 1e-2f;
    }
}

/*
 * Checks undo and redo of building, deleting, clearing and loading in free mode. Do turns a word
 * into the taps or commands a user would give and then runs one frame, and Live counts what is
 * left in the workspace. Cubes placed by hand through the fixture are not recorded, so undo does
 * not take them away.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Projects;

public class UndoRedoTests
{
    // Taps land on a cube placed by hand at the origin (not an action): the count includes it.
    [Theory]
    [InlineData("place place undo", 2)]
    [InlineData("place place undo undo redo", 2)]
    [InlineData("place place undo undo redo redo", 3)]
    [InlineData("place place delete undo", 3)]
    [InlineData("place place delete undo redo", 2)]
    [InlineData("place place clear", 0)]
    [InlineData("place place clear undo", 3)]
    [InlineData("place place clear undo redo", 0)]
    [InlineData("place undo undo redo redo redo", 2)]
    [InlineData("place place undo place redo", 3)]
    public void Sequences_of_free_building_end_with_the_cubes_they_should(string steps, int cubes)
    {
        // In "place undo undo redo redo redo" the count goes 1, 2, 1 and stays there, as nothing
        // is left to undo; the first redo gives 2 and the others do nothing. In "place place undo
        // place redo" the new cube drops what could be redone, so the count stays at 3.
        using var p = Based();
        foreach (var step in steps.Split(' ')) Do(p, step);
        Assert.Equal(cubes, Live(p).Count);
    }

    [Fact]
    public void A_redone_cube_comes_back_where_it_was_with_its_colour_and_kind()
    {
        using var p = Based();
        p.Canvas.cColor = new Color(0.2f, 0.6f, 0.9f, 1);
        Do(p, "place");
        // The base cube sits at the origin, so the other one is the placed cube.
        var before = Live(p).Single(c => c.Transform.LocalPosition != Vector3.Zero);
        // Copied now, because undo removes this cube and redo may bring back another object.
        var (at, colour) = (before.Transform.LocalPosition, before.rend!.SharedMaterial!.Color);
        Do(p, "undo");
        Assert.Single(Live(p));
        Do(p, "redo");
        var back = Live(p).Single(c => c.Transform.LocalPosition != Vector3.Zero);
        Assert.Equal(at, back.Transform.LocalPosition);
        Assert.Equal(colour, back.rend!.SharedMaterial!.Color);
        Assert.Equal(before.curType, back.curType);
    }

    [Fact]
    public void A_load_is_one_action_and_undoing_it_brings_back_the_cubes_and_the_project_before()
    {
        using var p = new ProjectFixture();
        p.Cube(new Vector3(3, 0, 0), Color.Red);
        p.Cube(new Vector3(4, 0, 0), Color.Green);
        int id = p.Create("Dos");
        Do(p, "clear");
        p.Cube(Vector3.Zero, Color.Blue);
        // Create left the project open, so it is closed by hand; otherwise undo would have no
        // different project to return to.
        p.World.projectId = -1;
        p.World.projectName = "";

        p.Load("Dos", id);
        Assert.Equal(2, Live(p).Count);
        Assert.Equal("Dos", p.World.projectName);

        Do(p, "undo");
        Assert.Single(Live(p));
        Assert.Equal(-1, p.World.projectId);
        Do(p, "redo");
        // Sorted by x, so the test does not depend on the order in which redo restores the cubes.
        Assert.Equal([new Vector3(3, 0, 0), new Vector3(4, 0, 0)], Live(p).Select(c => c.Transform.LocalPosition).Order(Comparer<Vector3>.Create((a, b) => a.X.CompareTo(b.X))));
        Assert.Equal((id, "Dos"), (p.World.projectId, p.World.projectName));
    }

    [Fact]
    public void The_history_keeps_the_newest_actions_only()
    {
        using var p = Based();
        int n = WorldController.MaxUndoActions + 2;
        for (int i = 0; i < n; i++) Do(p, "place");
        Assert.Equal(n + 1, Live(p).Count);
        for (int i = 0; i < n; i++) Do(p, "undo");
        // Two actions more than the limit were made, so the two oldest cannot be undone: their
        // cubes and the base cube make 3.
        Assert.Equal(3, Live(p).Count);
        Assert.Equal(WorldController.MaxUndoActions, p.World.History.RedoCount);
    }

    [Fact]
    public void The_game_records_nothing()
    {
        using var f = new Editor.EditorFixture(freeMode: false);
        f.World.Undo();
        Assert.Equal(0, f.World.History.UndoCount);
    }

    private static ProjectFixture Based()
    {
        var p = new ProjectFixture();
        p.Cube(Vector3.Zero, Color.White);
        return p;
    }

    private static void Do(ProjectFixture p, string step)
    {
        switch (step)
        {
            case "place": p.Editor.TapAndSettle(); break;
            case "delete":
                p.World.SelectDeleteAction(true);
                p.Editor.TapAndSettle();
                // Back to building, or a later "place" would delete instead.
                p.World.SelectCreateAction(true);
                break;
            case "clear":
                p.World.ClearCubesProject();
                p.Dialog.PressYes();
                break;
            case "undo": p.World.Undo(); break;
            case "redo": p.World.Redo(); break;
            default: throw new ArgumentException(step);
        }
        p.Editor.Runner.Step();
    }

    /// <summary>
    /// Leaves out the template and cubes marked for destruction, which can still be listed although
    /// they are already deleted.
    /// </summary>
    private static List<CubeObject> Live(ProjectFixture p) =>
        p.Cubes().Where(c => c.SceneObject != p.Editor.Template && !c.SceneObject.IsMarkedForDestroy).ToList();
}

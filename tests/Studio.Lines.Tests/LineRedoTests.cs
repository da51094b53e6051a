/*
 * Plays short scripts of drawing, undoing, redoing and clearing against the real line controller,
 * then checks the lines in the scene and the redo count. A new line or a clear empties the redo
 * list, and a redo with nothing left changes nothing. The last test checks that a redone line
 * keeps its mesh and colour.
 */
using System.Numerics;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Lines.Tests;

public class LineRedoTests
{
    private static Vector3 P(float x, float z = 1) => new(x, 0, z);

    // d draws a line, u undoes, r redoes, c clears; then how many lines are in the scene and how many can be redone.
    [Theory]
    [InlineData("d d u", 1, 1)]
    [InlineData("d d u u r", 1, 1)]
    [InlineData("d d u u r r", 2, 0)]
    [InlineData("d d u d", 2, 0)]
    [InlineData("d d u c", 0, 0)]
    [InlineData("d u r r", 1, 0)]
    public void Undo_and_redo_of_lines_follow_each_other(string steps, int lines, int redoable)
    {
        // For "d d u u r" two lines are drawn, both are undone and one returns, which leaves one
        // in the scene and one to redo.
        using var f = new LineFixture();
        int n = 0;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "d": f.Draw(P(n), P(n, 2)); n++; break;
                case "u": f.Controller.Undo(); break;
                case "r": f.Controller.Redo(); break;
                case "c": f.Controller.DeleteAllSceneLines(); break;
            }
            f.Runner.Step();
        }
        Assert.Equal(lines, f.Lines().Count);
        Assert.Equal(redoable, f.Controller.RedoCount);
    }

    [Fact]
    public void A_redone_line_has_the_same_mesh_and_colour_and_can_be_undone_again()
    {
        using var f = new LineFixture();
        MyColorPicker.currentColor = new Color(0.1f, 0.8f, 0.3f, 1);
        var drawn = f.Draw(P(0), P(0, 2), P(1, 3));
        // Read before Undo, because the drawn line itself may not outlive it.
        var (colour, vertices, triangles) = (drawn.lineColor, drawn.mesh!.Vertices, drawn.mesh.Triangles);
        f.Controller.Undo();
        f.Runner.Step();
        f.Controller.Redo();
        f.Runner.Step();
        var back = Assert.Single(f.Lines());
        Assert.Equal(colour, back.lineColor);
        Assert.Equal(vertices, back.mesh!.Vertices);
        Assert.Equal(triangles, back.mesh.Triangles);
        // The container must hold the redone line's object and no leftover of the undone one.
        Assert.Equal([back.SceneObject], f.Controller.lineContainer);
        f.Controller.Undo();
        f.Runner.Step();
        Assert.Empty(f.Lines());
    }
}

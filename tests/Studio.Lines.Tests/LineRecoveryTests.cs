/*
 * Takes the line scene through a recovery copy: strokes are drawn, LinesWork captures them, the
 * scene is emptied and its project closed, and Restore lays the lines again. The first test also
 * sends the copy through RecoveryFile's encoding. The two tests differ in the project's database
 * row: while it is unchanged Restore reopens the project, and once it is deleted the lines still
 * return but projectID stays -1.
 */
using System.Numerics;
using Studio.Lines;
using Studio.Recovery;

namespace Studio.Lines.Tests;

/// <summary>The line scene's recovery copy, made and laid again through the real controller and database.</summary>
public class LineRecoveryTests
{
    private static Vector3 P(float x, float z = 1) => new(x, 0, z);

    [Fact]
    public void Lines_come_back_from_their_copy_with_their_meshes_and_their_project_when_its_row_is_unchanged()
    {
        using var f = new LineFixture();
        f.Draw(P(0), P(0, 2), P(1, 3));
        int id = f.Create("Río");
        f.Draw(P(2), P(2, 2));
        var work = new LinesWork(f.Controller, "Lines");
        var before = f.Controller.LineMeshes();
        // Capture returns a function, and the second pair of parentheses runs it to produce the
        // copy.
        var copy = RecoveryFile.Decode(RecoveryFile.Encode(work.Capture()()));
        Assert.Equal((id, "Río"), (copy.ProjectId, copy.ProjectName));

        f.Controller.DeleteAllSceneLines();
        f.Controller.CloseProject();
        f.Runner.Step();
        Assert.False(work.HasWork);
        Assert.True(work.Restore(copy));
        var after = f.Controller.LineMeshes();
        Assert.Equal(before.Select(m => (m.Colour, m.Vertices.Length, m.Triangles.Length)), after.Select(m => (m.Colour, m.Vertices.Length, m.Triangles.Length)));
        Assert.Equal(before[1].Vertices, after[1].Vertices);
        Assert.Equal((id, "Río"), (f.Controller.projectID, f.Controller.strokeProjectName));
    }

    [Fact]
    public void Recovered_lines_open_no_project_whose_row_has_changed()
    {
        using var f = new LineFixture();
        f.Draw(P(0), P(0, 2));
        int id = f.Create("Uno");
        var copy = new LinesWork(f.Controller, "Lines").Capture()();
        // The row goes while the copy still carries its id, so Restore cannot rely on the id
        // alone.
        f.Database.DeleteStrokeProject(id);
        f.Controller.DeleteAllSceneLines();
        f.Controller.CloseProject();
        f.Runner.Step();
        Assert.True(new LinesWork(f.Controller, "Lines").Restore(copy));
        Assert.Single(f.Lines());
        Assert.Equal(-1, f.Controller.projectID);
    }
}

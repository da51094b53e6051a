/*
 * Runs the project commands of the world controller against a real database and checks the stored
 * rows and blobs, the open project, the canvas fields and the toast. A command such as SaveProject
 * asks first and acts once the dialog is answered with PressYes, while SaveCubeProject and its
 * like act at once, which lets tests reach the storage step without the dialog. A projectId of -1
 * means that no project is open. Tests often place cubes after Create, so that the stored blob and
 * the workspace differ and a wrong load or save shows up.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Projects;

public class ProjectCommandTests
{
    [Fact]
    public void Create_with_an_empty_name_only_logs_cancelled()
    {
        using var p = new ProjectFixture();
        p.Cube(Vector3.Zero, Color.Red);
        var mark = Log.Mark();
        p.Create("");
        // The log is read from the mark onwards, so lines written while the fixture was set up
        // cannot satisfy the check.
        Assert.Contains(Log.Since(mark), l => l.Text == "CANCELLED");
        Assert.Empty(p.Rows());
        Assert.Equal(-1, p.World.projectId);
        Assert.False(p.Canvas.initialized);
    }

    [Fact]
    public void Three_cubes_survive_create_then_load()
    {
        using var p = new ProjectFixture();
        p.Cube(new Vector3(0, 0, 0), Color.Red);
        p.Cube(new Vector3(1, 0, 0), Color.Green, type: 0);
        p.Cube(new Vector3(1, 1, 0), Color.Blue);
        int id = p.Create("Casa");

        Assert.Equal("Casa", Assert.Single(p.Rows()).name);
        // A successful create opens the project and empties the input field; a refused one leaves
        // the typed text there.
        Assert.Equal(("Casa", "Casa", ""), (p.World.projectName, p.Canvas.GetCurProjectName(), p.Canvas.GetNewProjectName()));
        Assert.True(p.Canvas.initialized);
        Assert.Equal(3, WorldController.cubesData!.Length);
        // Creating keeps the workspace as it is.
        p.Editor.Runner.Step();
        Assert.Equal(3, p.Cubes().Count);

        // The workspace is emptied and seen to be empty before the load, so the three cubes found
        // afterwards must come from the database.
        p.World.ClearCubesProject();
        p.Dialog.PressYes();
        p.Editor.Runner.Step();
        Assert.Empty(p.Cubes());

        p.Load("Casa", id);
        var cubes = p.Cubes();
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0)], cubes.Select(c => c.Transform.LocalPosition));
        Assert.Equal([Color.Red, Color.Green, Color.Blue], cubes.Select(c => c.rend!.SharedMaterial!.Color));
        Assert.Equal((id, "Casa"), (p.World.projectId, p.World.projectName));
    }

    [Fact]
    public void A_red_cube_at_1_0_minus2_round_trips_opaque_with_its_type_on_a_turned_workspace()
    {
        using var p = new ProjectFixture();
        // The second template takes index 1 of the cubes list, the number that the stored type
        // refers to. Its tag differs from the first one's, so the tag of the loaded cube shows
        // which template was used.
        var second = p.Editor.MakeCubeTemplate("CubeWood", p.Editor.Template.Transform.Parent!.SceneObject);
        p.World.cubes = [p.Editor.Template, second];
        // With the workspace turned by 90 degrees, local and world positions differ: a load that
        // placed cubes in world space would miss (1, 0, -2).
        p.Editor.Workspace.Transform.LocalRotation = MathEx.FromEuler(0, 90, 0);
        p.Cube(new Vector3(1, 0, -2), new Color(1, 0, 0, 0.3f), type: 1);
        int id = p.Create("Rojo");

        p.Load("Rojo", id);
        var cube = Assert.Single(p.Cubes());
        Assert.Equal(new Vector3(1, 0, -2), cube.Transform.LocalPosition);
        // The cube went in with an alpha of 0.3 and comes back with 1, as the round trip keeps
        // red, green and blue only.
        Assert.Equal(new Color(1, 0, 0, 1), cube.rend!.SharedMaterial!.Color);
        Assert.Equal(1, cube.curType);
        Assert.Equal("CubeWood", cube.SceneObject.Tag);
        Assert.Equal(Vector3.One, cube.Transform.LocalScale);
        // A dot product near 1 means that both rotations agree, so the loaded cube has turned
        // along with its workspace. The margin allows for float rounding.
        Assert.True(Quaternion.Dot(p.Editor.Workspace.Transform.Rotation, cube.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Saving_writes_the_open_project_and_does_nothing_with_none_open()
    {
        using var p = new ProjectFixture();
        p.World.SaveProject();
        p.Dialog.PressYes();
        Assert.Empty(p.Rows());

        int id = p.Create("Torre");
        // Both cubes arrive after Create, so a count of 2 in the stored blob can only come from
        // the save.
        p.Cube(Vector3.Zero, Color.Red);
        p.Cube(Vector3.UnitY, Color.Red);
        p.World.SaveProject();
        p.Dialog.PressYes();
        // LoadProject leaves its result in the static myProjectData, which is read straight after
        // the call.
        BinarySaveSystem.LoadProject(p.Database.GetProjectCubes(id));
        Assert.Equal(2, BinarySaveSystem.myProjectData!.cubesData!.Length);
    }

    [Fact]
    public void With_no_project_open_a_save_writes_nothing_not_even_to_a_row_of_id_minus_1()
    {
        using var p = new ProjectFixture();
        // A row whose id is the "no project" value: a save that skipped the guard would land in it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection(p.Database.connectionString))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO cube_project (id, name, cubes) VALUES (-1, 'Ajena', x'0102')";
            insert.ExecuteNonQuery();
        }
        p.Cube(Vector3.Zero, Color.Red);
        Assert.Equal(-1, p.World.projectId);

        // Called directly, without the dialog of SaveProject, so the storage step itself has to
        // refuse the id -1. The two bytes of the row must stay as inserted.
        p.World.SaveCubeProject();
        Assert.Equal(new byte[] { 1, 2 }, p.Database.GetProjectCubes(-1));
    }

    [Fact]
    public void Loading_an_empty_project_leaves_it_open_and_the_workspace_empty()
    {
        using var p = new ProjectFixture();
        int id = p.Create("Vacio");
        // Placed after the project was stored without cubes, so the load has to remove it.
        p.Cube(Vector3.Zero, Color.Red);

        p.Load("Vacio", id);
        Assert.Empty(p.Cubes());
        Assert.Equal((id, "Vacio"), (p.World.projectId, p.Canvas.GetCurProjectName()));
        // Create had already marked the canvas initialized, so this load leaves the toggle on; the
        // next test covers the first load, which switches it off.
        Assert.True(p.Canvas.auxiliarToggle!.IsOn);
    }

    [Fact]
    public void The_first_load_of_a_scene_marks_the_canvas_initialized_and_switches_the_auxiliary_toggle_off()
    {
        using var p = new ProjectFixture();
        int id = p.Create("Casa");
        // Create has set the flag, so it is taken back by hand to make the load count as the
        // scene's first.
        p.Canvas.initialized = false; // as in a scene where nothing was created yet

        p.Load("Casa", id);
        Assert.True(p.Canvas.initialized);
        Assert.False(p.Canvas.auxiliarToggle!.IsOn);
    }

    [Fact]
    public void Deleting_another_project_names_it_and_leaves_the_open_project_and_its_cubes_alone()
    {
        using var p = new ProjectFixture();
        int first = p.Create("Uno");
        p.Cube(Vector3.Zero, Color.Red);
        int second = p.Create("Dos");

        p.World.DeleteProject(first, "Uno");
        // The name stands between markup tags in the question, so matching the brackets too rules
        // out a longer name that merely contains it.
        Assert.Contains(">Uno<", p.Dialog.QuestionText);
        p.Dialog.PressYes();
        p.Editor.Runner.Step();

        Assert.Equal(["Dos"], p.Rows().Select(r => r.name));
        Assert.Single(p.Cubes());
        // The id and both names still belong to the second project, although the delete ran while
        // it was open.
        Assert.Equal((second, "Dos", "Dos"), (p.World.projectId, p.World.projectName, p.Canvas.GetCurProjectName()));
        Assert.Equal("Proyecto eliminado: Uno", p.Toast.Message);

        // Deleting the open project closes it.
        p.World.DeleteProject(second, "Dos");
        p.Dialog.PressYes();
        p.Editor.Runner.Step();
        Assert.Empty(p.Rows());
        Assert.Empty(p.Cubes());
        Assert.Equal((-1, "", ""), (p.World.projectId, p.World.projectName, p.Canvas.GetCurProjectName()));
    }

    [Fact]
    public void A_failed_load_leaves_no_project_open_says_so_and_a_save_cannot_overwrite_the_stored_blob()
    {
        using var p = new ProjectFixture();
        int id = p.Create("Rota");
        byte[] damaged = [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x42];
        p.Database.SaveProjectCubes(id, damaged);

        p.Load("Rota", id);
        // The load gives up the project that was open as well: Create had opened this id, and
        // after the failure it is -1.
        Assert.Equal((-1, ""), (p.World.projectId, p.Canvas.GetCurProjectName()));
        Assert.True(p.Toast.IsError);
        Assert.StartsWith("No se pudo abrir Rota", p.Toast.Message);

        p.Cube(Vector3.Zero, Color.Red);
        // With no project open the save is refused before the question, so no dialog appears. The
        // direct call after it must be refused too, or the one cube would replace the stored
        // bytes.
        p.World.SaveProject();
        Assert.False(p.Dialog.IsShown);
        p.World.SaveCubeProject();
        Assert.Equal(damaged, p.Database.GetProjectCubes(id));
        Assert.Contains("crea uno o abre uno", p.Toast.Message);
    }

    /// <summary>
    /// Three ways to be refused: nothing typed, only spaces, and more than forty characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a name that is far longer than the forty characters of the field")]
    public void A_refused_name_is_said_on_screen_stores_nothing_and_keeps_what_was_typed(string name)
    {
        using var p = new ProjectFixture();
        p.Create(name);
        Assert.Empty(p.Rows());
        Assert.Equal(-1, p.World.projectId);
        Assert.True(p.Toast.IsError);
        Assert.Equal(name, p.Canvas.GetNewProjectName());
    }

    [Fact]
    public void A_save_into_a_project_deleted_elsewhere_says_it_no_longer_exists_in_full()
    {
        using var p = new ProjectFixture();
        int id = p.Create("Casa");
        // The row goes without the controller hearing of it, so projectId still holds the id and
        // the save finds no row to write to.
        DatabaseManager.Instance!.DeleteCubeProject(id); // as another window would
        p.World.SaveCubeProject();
        Assert.True(p.Toast.IsError);
        Assert.Contains("el proyecto ya no existe", p.Toast.Message);
        // The whole reason fits: the toast grows instead of cutting it.
        var label = p.Toast.text!;
        Assert.True(label.Wrap);
        // Compares the height that the text needs at the toast's width with the height the label
        // has, with half a unit of slack for rounding.
        Assert.True(label.PreferredSize(Studio.Shell.Toast.TextWidth).Y <= label.Rect!.SizeDelta.Y + 0.5f);
    }

    [Fact]
    public void Storage_failures_show_a_message_and_keep_the_typed_name()
    {
        using var p = new ProjectFixture();
        int id = p.Create("Casa");
        // Overwrites the database after a project was created, so the commands below start with a
        // project open and fail only once they reach the file.
        File.WriteAllText(p.DatabasePath, "this is not a database, just text that fills the file");

        p.Canvas.newProjectInputField!.Text = "Otra";
        p.World.CreateProjectCube();
        Assert.Equal("No se pudo crear el proyecto: la base de datos de proyectos está dañada o no es una base de datos", p.Toast.Message);
        Assert.Equal("Otra", p.Canvas.GetNewProjectName());
        // The failed create must not close or replace the project that was open.
        Assert.Equal(id, p.World.projectId);

        p.World.SaveCubeProject();
        Assert.StartsWith("No se pudo guardar el proyecto", p.Toast.Message);
        // DeleteCubeProject skips the dialog here, so the id to delete is set by hand.
        p.World.tempProjId = id;
        p.World.DeleteCubeProject();
        Assert.StartsWith("No se pudo eliminar el proyecto", p.Toast.Message);
        Assert.True(p.Toast.IsError);
    }

    [Fact]
    public void Create_load_and_save_that_succeed_say_so()
    {
        using var p = new ProjectFixture();
        int id = p.Create("Casa");
        // The toast holds one message at a time, so each is checked before the next command
        // replaces it.
        Assert.Equal(("Proyecto creado: Casa", false), (p.Toast.Message, p.Toast.IsError));
        p.World.SaveProject();
        p.Dialog.PressYes();
        Assert.Equal("Proyecto guardado: Casa", p.Toast.Message);
        p.Load("Casa", id);
        Assert.Equal("Proyecto cargado: Casa", p.Toast.Message);
    }

    [Fact]
    public void Refusing_any_dialog_changes_nothing()
    {
        using var p = new ProjectFixture();
        int id = p.Create("Casa");
        p.Cube(Vector3.Zero, Color.Red);
        var before = p.Database.GetProjectCubes(id);

        // Requires the dialog to be shown before refusing it, so a command that acts without
        // asking fails here. The extra frame lets delayed changes, such as destroyed objects, take
        // effect before the final checks.
        void Refuse(Action command)
        {
            command();
            Assert.True(p.Dialog.IsShown);
            p.Dialog.PressNo();
            Assert.False(p.Dialog.IsShown);
            p.Editor.Runner.Step();
        }

        // Typed in advance so that the create has a usable name, and checked at the end because a
        // refusal must not clear it.
        p.Canvas.newProjectInputField!.Text = "Otra";
        Refuse(p.World.CreateProject);
        Refuse(p.World.SaveProject);
        Refuse(() => p.World.LoadProject("Casa", id));
        Refuse(() => p.World.DeleteProject(id));
        Refuse(p.World.ClearCubesProject);

        Assert.Equal(["Casa"], p.Rows().Select(r => r.name));
        Assert.Equal(before, p.Database.GetProjectCubes(id));
        Assert.Single(p.Cubes());
        Assert.Equal((id, "Casa"), (p.World.projectId, p.World.projectName));
        Assert.Equal("Otra", p.Canvas.GetNewProjectName());
    }

    [Fact]
    public void Damaged_records_are_left_out_with_an_error_and_the_rest_load()
    {
        using var p = new ProjectFixture();
        int id = p.Create("Rota");
        // One good record, one null, and one of type 7 while the fixture lists a single template:
        // two of the three cannot be built, which gives the "2 of 3" in the log.
        var blob = BinarySaveSystem.ToBlob(new ProjectData("Rota",
            [new CubeData(Vector3.Zero, Color.Red, 0), null, new CubeData(Vector3.UnitX, Color.Blue, 7)]));
        p.Database.SaveProjectCubes(id, blob);
        var mark = Log.Mark();

        p.Load("Rota", id);
        Assert.Single(p.Cubes());
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("2 of 3"));
    }
}

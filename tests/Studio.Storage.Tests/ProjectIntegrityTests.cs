/*
 * Tests creation and loading of projects end to end, with a real SQLite file behind a
 * DatabaseManager. The first test races two managers on one file and checks that every returned id
 * leads to its own content. The second plants triggers through Sql to make SQLite itself refuse
 * incomplete or unwanted rows. The others save cubes and strokes with NaN or infinite numbers and
 * check that loading replaces just those elements with null and logs an error for them.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Storage.Tests;

/// <summary>What keeps a user's projects whole: ids from the insert itself, one write per create, and numbers that make sense.</summary>
public class ProjectIntegrityTests
{
    [Fact]
    public void Two_managers_on_one_file_creating_from_two_threads_never_cross_rows()
    {
        using var t = new TestDatabase();
        var other = new SceneObject("Second").AddComponent<DatabaseManager>(); // another instance on the same data folder
        const int each = 60;

        // The name goes into the row and into the blob, so a blob stored under another project's
        // id can be recognised later. Even values of i use the single call and odd ones the
        // two-step way, 30 of each per thread.
        List<(int id, string name)> CreateAll(DatabaseManager db, string prefix)
        {
            var made = new List<(int, string)>();
            for (int i = 0; i < each; i++)
            {
                string name = $"{prefix}{i}";
                var blob = BinarySaveSystem.ToBlob(new ProjectData(name, [new CubeData(new Vector3(i, 0, 0), Color.Red, 0)]));
                // Both ways in: one write, and a bare insert followed by its content (other callers still do that).
                int id = i % 2 == 0 ? db.CreateCubeProject(name, blob) : db.InsertCubeProject(name);
                if (i % 2 == 1) db.SaveProjectCubes(id, blob);
                made.Add((id, name));
            }
            return made;
        }

        List<(int id, string name)>? fromA = null, fromB = null;
        var a = new Thread(() => fromA = CreateAll(t.Db, "a"));
        var b = new Thread(() => fromB = CreateAll(other, "b"));
        a.Start();
        b.Start();
        // Joining comes before reading the lists the threads assigned, and the time limit turns a
        // deadlock into a failed test instead of a hang.
        Assert.True(a.Join(TimeSpan.FromSeconds(60)) && b.Join(TimeSpan.FromSeconds(60)));

        var made = fromA!.Concat(fromB!).ToList();
        // Two threads with 60 projects each must give 120 different ids.
        Assert.Equal(2 * each, made.Select(m => m.id).Distinct().Count());
        foreach (var (id, name) in made)
        {
            // All reads go through the first manager, including rows the second one wrote, so the
            // content must have reached the shared file.
            BinarySaveSystem.LoadProject(t.Db.GetProjectCubes(id));
            Assert.Equal(name, BinarySaveSystem.myProjectData?.name);
        }
        t.Db.GetAllCubeProjects();
        // Also fixes the order of the listing: cubeProjects must come back by ascending id, with
        // no row missing or extra.
        Assert.Equal(made.OrderBy(m => m.id).Select(m => m.name), t.Db.cubeProjects.Select(p => p.name));
    }

    [Fact]
    public void Create_writes_the_row_and_its_content_together_and_a_failed_create_leaves_no_row()
    {
        using var t = new TestDatabase();
        // A row without content at any moment would trip this trigger; a failed write leaves nothing.
        Sql(t.DbPath, "CREATE TRIGGER whole AFTER INSERT ON cube_project WHEN NEW.cubes IS NULL BEGIN SELECT RAISE(ABORT, 'row without content'); END;");

        int id = BinarySaveSystem.CreateProject("Casa", [new CubeData(Vector3.One, Color.Blue, 0)]);
        BinarySaveSystem.LoadProject(t.Db.GetProjectCubes(id));
        Assert.Single(BinarySaveSystem.myProjectData!.cubesData!);
        int line = BinarySaveSystem.CreateLineProject("Linea", [Samples.Line(Color.Red, 2)]);
        t.Db.GetStrokeBinaryProject(line);
        Assert.NotNull(t.Db.strokeBytes);

        // This trigger aborts each further insert into cube_project, standing in for a write that
        // fails. Casa is already stored and must be the one row left.
        Sql(t.DbPath, "CREATE TRIGGER full BEFORE INSERT ON cube_project BEGIN SELECT RAISE(ABORT, 'disk full'); END;");
        Assert.Throws<SqliteException>(() => BinarySaveSystem.CreateProject("Torre", []));
        t.Db.GetAllCubeProjects();
        Assert.Equal(["Casa"], t.Db.cubeProjects.Select(p => p.name));
    }

    /// <summary>
    /// Each case has one bad component among valid ones, covering NaN and both infinities. The
    /// array constructor is used so the raw numbers can be given directly.
    /// </summary>
    public static TheoryData<string, CubeData> NonFiniteCubes => new()
    {
        { "NaN position", new CubeData([float.NaN, 0, 0], [1, 0, 0], 0) },
        { "infinite position", new CubeData([0, float.PositiveInfinity, 0], [1, 0, 0], 0) },
        { "NaN colour", new CubeData([0, 0, 0], [1, float.NaN, 0], 0) },
        { "infinite colour", new CubeData([0, 0, 0], [1, 0, float.NegativeInfinity], 0) },
    };

    [Theory]
    [MemberData(nameof(NonFiniteCubes))]
    public void A_cube_with_a_non_finite_number_is_skipped_with_an_error_and_the_rest_loads(string _, CubeData bad)
    {
        var good = new CubeData(new Vector3(1, 2, 3), Color.Green, 0);
        var mark = Log.Mark();
        // The bad cube sits between two good ones, so the checks below can tell replacement by
        // null from removal, which would shift the last cube to index 1.
        BinarySaveSystem.LoadProject(BinarySaveSystem.ToBlob(new ProjectData("p", [good, bad, good])));

        var cubes = BinarySaveSystem.myProjectData!.cubesData!;
        Assert.Equal(3, cubes.Length);
        Assert.Null(cubes[1]);
        Assert.Equal(new Vector3(1, 2, 3), cubes[2]!.Position);
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("cubesData[1]"));
    }

    [Fact]
    public void A_line_with_a_non_finite_vertex_or_colour_is_skipped_and_the_others_load()
    {
        // The first vertex is valid and the second has one NaN, so a single bad number anywhere
        // must drop the whole stroke.
        var badVertex = new StrokeData([1, 0, 0],
            new StrokeData.StrokeVertex([new Vector3(0, 0, 0), new Vector3(float.NaN, 1, 1)]),
            new StrokeData.StrokeTris([0, 1, 0]));
        var badColour = new StrokeData([float.PositiveInfinity, 0, 0],
            new StrokeData.StrokeVertex([Vector3.Zero]), new StrokeData.StrokeTris([0, 0, 0]));
        var mark = Log.Mark();
        BinarySaveSystem.LoadStrokeProject(BinarySaveSystem.ToBlob(new ProjectStrokeData("l", [Samples.Line(Color.Blue, 2), badVertex, badColour])));

        var lines = BinarySaveSystem.myProjectStrokeData!.strokeData!;
        Assert.NotNull(lines[0]);
        Assert.Null(lines[1]);
        Assert.Null(lines[2]);
        // One error for each of the two dropped strokes, and none for the valid one.
        Assert.Equal(2, Log.Since(mark).Count(l => l.Level == LogLevel.Error && l.Text.Contains("strokeData[")));
    }

    /// <summary>
    /// Opens its own unpooled connection, so the file is released on return. Triggers are stored in
    /// the database file, so the manager's connection is bound by them too. The builder quotes the
    /// path where the connection string needs it.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

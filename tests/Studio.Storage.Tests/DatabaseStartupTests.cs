/*
 * Exercises how the project database file comes into being when a DatabaseManager starts: copied
 * from the packaged assets on a first run, kept if already there, and absent if there is nothing
 * to copy. Most tests let TestDatabase do the startup and then look at the file, the log and the
 * manager's answers. A log mark has to be taken before startup, since the lines of interest are
 * written while the fixture is built. The schema test needs no manager and compares two SQLite
 * connections through Describe and Scalar.
 */
using Microsoft.Data.Sqlite;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Storage.Tests;

public class DatabaseStartupTests
{
    [Fact]
    public void FirstRunCopiesThePackagedDatabaseAndLogsThePath()
    {
        int mark = Log.Mark();
        using var t = new TestDatabase();
        var lines = Log.Since(mark).Select(l => l.Text).ToList();
        Assert.Contains("Database not in Persistent path", lines);
        Assert.Contains("Database written", lines);
        Assert.Contains("Final PATH: " + t.DbPath, lines);
        Assert.Equal(File.ReadAllBytes(Path.Combine(TestDatabase.AssetsFolder, "projects.db")), File.ReadAllBytes(t.DbPath));
        // No insert has gone through this manager yet, and -1 is its answer for that state.
        Assert.Equal(-1, t.Db.GetLastRowId());
    }

    [Fact]
    public void AnExistingDatabaseIsNeverReplaced()
    {
        // Filled inside the callback, which receives the data folder and plants a database there
        // before the manager looks for one.
        byte[] before = [];
        int mark = Log.Mark();
        using var t = new TestDatabase(dir =>
        {
            string path = Path.Combine(dir, "projects.db");
            File.Copy(Path.Combine(TestDatabase.AssetsFolder, "projects.db"), path);
            // With pooling off, disposing the connection really closes the file, so the bytes read
            // after this block include the inserted row.
            using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                c.Open();
                using var insert = c.CreateCommand();
                insert.CommandText = "INSERT INTO project (name) VALUES ('kept')";
                insert.ExecuteNonQuery();
            }
            before = File.ReadAllBytes(path);
        });
        Assert.DoesNotContain(Log.Since(mark), l => l.Text == "Database written");
        Assert.Equal(before, File.ReadAllBytes(t.DbPath));
        // The row exists in the planted file but not in the packaged one, so finding it shows that
        // queries run on the planted file.
        t.Db.GetAllCards();
        Assert.Equal("kept", Assert.Single(t.Db.projects).name);
    }

    [Fact]
    public void AMissingPackagedCopyLeavesNoFileAndQueriesFail()
    {
        using var runner = new HeadlessRunner();
        // The folder is never created, so the copy has no source. The redirect must come before
        // the scene load that adds the manager.
        DataFolders.Assets = Path.Combine(runner.DataDir, "no-assets");
        int mark = Log.Mark();
        DatabaseManager db = null!;
        runner.LoadScene("Storage", _ => db = new SceneObject("Database").AddComponent<DatabaseManager>());
        runner.Step();
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("packaged database is missing"));
        Assert.False(File.Exists(Path.Combine(runner.DataDir, "projects.db")));
        Assert.Throws<SqliteException>(() => db.GetAllCards());
        // SQLite's default open mode creates a missing file, so the check is repeated to show that
        // the failed query did not leave an empty database behind.
        Assert.False(File.Exists(Path.Combine(runner.DataDir, "projects.db")));
    }

    [Fact]
    public void OneInstanceSurvivesSceneLoadsAndASecondDestroysItself()
    {
        using var t = new TestDatabase();
        Assert.Same(t.Db, DatabaseManager.Instance);
        DatabaseManager? second = null;
        t.Runner.LoadScene("Other", _ => second = new SceneObject("Database 2").AddComponent<DatabaseManager>());
        t.Runner.Step();
        Assert.Same(t.Db, DatabaseManager.Instance);
        Assert.True(t.Db.Exists());
        Assert.False(second.Exists());
        // An insert shows that the survivor still has a working database after the second manager
        // is gone; the first row of the empty table gets id 1.
        t.Db.InsertCubeProject("after load");
        Assert.Equal(1, t.Db.GetLastRowId());
    }

    [Fact]
    public void TheShippedDatabaseMatchesTheSchemaFile()
    {
        string schema = File.ReadAllText(Path.Combine(TestDatabase.AssetsFolder, "schema.sql"));
        // An in-memory database lives only as long as its connection, so this one stays open until
        // the comparison is done.
        using var expected = new SqliteConnection("Data Source=:memory:");
        expected.Open();
        using (var create = expected.CreateCommand())
        {
            create.CommandText = schema;
            create.ExecuteNonQuery();
        }
        var shipped = Path.Combine(TestDatabase.AssetsFolder, "projects.db");
        using var actual = new SqliteConnection($"Data Source={shipped};Mode=ReadOnly;Pooling=False");
        actual.Open();
        Assert.Equal(Describe(expected), Describe(actual));
        // SQLite returns COUNT(*) as a 64-bit integer, hence 0L.
        foreach (var table in new[] { "project", "cube_project" })
            Assert.Equal(0L, Scalar(actual, $"SELECT COUNT(*) FROM {table}"));
    }

    /// <summary>
    /// Sorting by type and name makes the order of creation irrelevant, but the stored SQL text is
    /// compared as written. Indexes that SQLite makes by itself have a null sql column, which
    /// becomes an empty string here.
    /// </summary>
    private static List<string> Describe(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT type, name, tbl_name, sql FROM sqlite_master ORDER BY type, name";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)}|{r.GetString(1)}|{r.GetString(2)}|{(r.IsDBNull(3) ? "" : r.GetString(3))}");
        return rows;
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}

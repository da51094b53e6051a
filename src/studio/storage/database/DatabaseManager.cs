using Microsoft.Data.Sqlite;
using Studio.Platform.Core;

namespace Studio.Storage;

/// <summary>
/// The one access point to the project database: a component kept across scene loads, reachable through
/// <see cref="Instance"/>. Each operation opens its own connection and releases it before returning; errors
/// of SQLite pass to the caller. Names are always bound parameters, never part of the SQL text.
/// </summary>
public sealed partial class DatabaseManager : Behaviour
{
    /// <summary>The live instance.</summary>
    public static DatabaseManager? Instance { get; private set; }

    /// <summary>The live instance, for callers that cannot do their work without it.</summary>
    public static DatabaseManager Running =>
        Instance.Exists() ? Instance! : throw new InvalidOperationException("No DatabaseManager is running");

    /// <summary>Database file name without ".db"; the packaged copy in the assets folder has the same name.</summary>
    public string dataBase = "projects";

    public string? connectionString;

    /// <summary>The folder of the database file; the persistent data folder when null. Demos point it at a scratch folder.</summary>
    public string? folder;

    /// <summary>Off for a manager that belongs to one scene only (a demo's scratch database).</summary>
    public bool keepAcrossLoads = true;

    /// <summary>Filled by <see cref="GetAllCards"/> and <see cref="GetTopCards"/>.</summary>
    public List<Project> projects = new();

    /// <summary>Filled by <see cref="GetAllCubeProjects"/>.</summary>
    public List<CubeProject> cubeProjects = new();

    /// <summary>Filled by <see cref="GetAllStrokeProjects"/>.</summary>
    public List<StrokeProject> strokeProject = new();

    /// <summary>Result of <see cref="GetStrokeBinaryProject"/>.</summary>
    public byte[]? strokeBytes;

    /// <summary>Row of the administration listing; carries a <see cref="ProjectDBObject"/>.</summary>
    public SceneObject? rowTemplate;

    /// <summary>Container of the administration listing's rows.</summary>
    public SceneObject? scoreParent;

    /// <summary>Number of rows that the administration listing shows.</summary>
    public int top = 10;

    /// <summary>Shows the administration listing at start-up.</summary>
    public bool isAdmin;

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        if (keepAcrossLoads) SceneObject.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        if (Instance != this) return;
        GetDBPath(dataBase + ".db");
        if (isAdmin) ShowCards();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Locates the database in the persistent folder, copying the packaged file there the first time.</summary>
    public void GetDBPath(string DatabaseName)
    {
        string path = Path.Combine(folder ?? DataFolders.Persistent, DatabaseName);
        if (!File.Exists(path))
        {
            Log.Info("Database not in Persistent path");
            string packaged = Path.Combine(DataFolders.Assets, DatabaseName);
            if (File.Exists(packaged))
            {
                // Copy beside the target and rename, so an interrupted copy never leaves a file that would be kept.
                string partial = path + ".partial";
                File.Copy(packaged, partial, overwrite: true);
                File.Move(partial, path);
                Log.Info("Database written");
            }
            else Log.Error($"The packaged database is missing: {packaged}");
        }
        Log.Info("Final PATH: " + path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite, // never creates a database: the schema comes with the packaged file
            Pooling = false,
        }.ToString();
    }

    // ---- voxel projects ----

    /// <summary>Inserts a cube project without content; the new row's id, read from the insert itself.</summary>
    public int InsertCubeProject(string name) =>
        Noted(ProjectKind.Cubes, InsertReturningId("INSERT INTO cube_project (name) VALUES (@name) RETURNING id", c => BindName(c, name)));

    /// <summary>
    /// Inserts a cube project together with its content in one statement, so no reader (and no crash) ever
    /// sees the row without its blob. The new row's id.
    /// </summary>
    public int CreateCubeProject(string name, byte[] cubes) =>
        Stored(ProjectKind.Cubes, InsertReturningId("INSERT INTO cube_project (name, cubes) VALUES (@name, @cubes) RETURNING id", c =>
        {
            BindName(c, name);
            c.Parameters.Add("@cubes", SqliteType.Blob).Value = cubes;
        }));

    /// <summary>The greatest id of the cube projects; -1 when there is none. Another instance may have inserted
    /// since, so the id of a row just inserted comes from the insert instead.</summary>
    public int GetLastRowId() => LastId("SELECT * FROM cube_project WHERE id = (SELECT MAX(id) FROM cube_project)");

    /// <summary>Writes the content of cube project <paramref name="id"/>.</summary>
    /// <exception cref="ProjectGoneException">no such row (deleted meanwhile): nothing was stored</exception>
    public void SaveProjectCubes(int id, byte[] projectCubes)
    {
        ExpectRow("cube_project", id, Execute("UPDATE cube_project SET cubes = (@cubes) WHERE id = (@id)", c =>
        {
            c.Parameters.Add("@cubes", SqliteType.Blob).Value = (object?)projectCubes ?? DBNull.Value;
            BindId(c, id);
        }));
        Stored(ProjectKind.Cubes, id);
    }

    /// <summary>The blob of the project; null when no row matches or the row has no content yet.</summary>
    public byte[]? GetProjectCubes(int id)
    {
        using var connection = Open();
        return BlobColumn.Read(connection, "cube_project", "cubes", id);
    }

    public void GetAllCubeProjects()
    {
        cubeProjects.Clear();
        ReadRows("SELECT * FROM cube_project", r => cubeProjects.Add(new CubeProject(r.GetInt32(0), NameOf(r) ?? "")));
    }

    /// <summary>Every cube project, newest first.</summary>
    public List<CubeProject> ListCubeProjectsNewestFirst()
    {
        var rows = new List<CubeProject>();
        ReadRows("SELECT id, name FROM cube_project ORDER BY id DESC", r => rows.Add(new CubeProject(r.GetInt32(0), NameOf(r) ?? "")));
        return rows;
    }

    public void RenameCubeProject(int id, string name) =>
        Execute("UPDATE cube_project SET name = @name WHERE id = @id", c =>
        {
            BindName(c, name);
            BindId(c, id);
        });

    public void DeleteCubeProject(int id)
    {
        Execute("DELETE FROM cube_project WHERE id = @id", c => BindId(c, id));
        ForgetPicturesOfDeletedProjects();
    }

    // ---- line and stroke projects ----

    /// <summary>Inserts a line project without content; the new row's id, read from the insert itself.</summary>
    public int InsertProject(string name) =>
        Noted(ProjectKind.Lines, InsertReturningId("INSERT INTO project (name) VALUES (@name) RETURNING id", c => BindName(c, name)));

    /// <summary>Inserts a line project together with its content in one statement; the new row's id.</summary>
    public int CreateStrokeProject(string name, byte[] strokes) =>
        Stored(ProjectKind.Lines, InsertReturningId("INSERT INTO project (name, strokes) VALUES (@name, @strokes) RETURNING id", c =>
        {
            BindName(c, name);
            c.Parameters.Add("@strokes", SqliteType.Blob).Value = strokes;
        }));

    /// <summary>The greatest id of the line projects; -1 when there is none (see <see cref="GetLastRowId"/>).</summary>
    public int GetLastStrokeRowId() => LastId("SELECT * FROM project WHERE id = (SELECT MAX(id) FROM project)");

    /// <summary>Writes the content of line or stroke project <paramref name="id"/>.</summary>
    /// <exception cref="ProjectGoneException">no such row (deleted meanwhile): nothing was stored</exception>
    public void SaveStrokeProject(int id, byte[] strokeProject)
    {
        ExpectRow("project", id, Execute("UPDATE project SET strokes = (@strokes) WHERE id = (@id)", c =>
        {
            c.Parameters.Add("@strokes", SqliteType.Blob).Value = (object?)strokeProject ?? DBNull.Value;
            BindId(c, id);
        }));
        Stored(ProjectKind.Lines, id);
    }

    /// <summary><see cref="strokeBytes"/> = the blob of the project; null when no row matches or it has no content yet.</summary>
    public void GetStrokeBinaryProject(int id)
    {
        strokeBytes = null;
        using var connection = Open();
        strokeBytes = BlobColumn.Read(connection, "project", "strokes", id);
    }

    public void GetAllStrokeProjects()
    {
        strokeProject.Clear();
        ReadRows("SELECT * FROM project", r => strokeProject.Add(new StrokeProject(r.GetInt32(0), NameOf(r) ?? "")));
    }

    public void GetAllCards()
    {
        projects.Clear();
        ReadRows("SELECT * FROM project", r => projects.Add(new Project(r.GetInt32(0), NameOf(r))));
    }

    public void DeleteStrokeProject(int id)
    {
        Execute("DELETE FROM project WHERE id = @id", c => BindId(c, id));
        ForgetPicturesOfDeletedProjects();
    }

    /// <summary>Deletes every line project of that name.</summary>
    public void DeleteProject(string name)
    {
        Execute("DELETE FROM project WHERE name = @name", c => c.Parameters.AddWithValue("@name", name));
        ForgetPicturesOfDeletedProjects();
    }

    // ---- administration ----

    /// <summary>Every line project, newest first.</summary>
    public List<Project> ListProjectsNewestFirst()
    {
        var rows = new List<Project>();
        ReadRows("SELECT id, name FROM project ORDER BY id DESC", r => rows.Add(new Project(r.GetInt32(0), NameOf(r))));
        return rows;
    }

    /// <summary>Appends the <paramref name="top"/> lowest ids to <see cref="projects"/> (without clearing it).</summary>
    public void GetTopCards(int top) =>
        ReadRows("SELECT * FROM project ORDER BY id ASC,date LIMIT @limit",
            r => projects.Add(new Project(r.GetInt32(0), NameOf(r))),
            c => c.Parameters.Add("@limit", SqliteType.Integer).Value = top);

    /// <summary>The project of that id, or one with id 0 and no name.</summary>
    public Project GetCardById(int id)
    {
        var found = new Project();
        ReadRows("SELECT * FROM project WHERE id = @id", r => found = new Project(r.GetInt32(0), NameOf(r)), c => BindId(c, id));
        return found;
    }

    /// <summary>Renames a project. The flag and the number are not used.</summary>
    public void UpdateCard(int id, int flag, string name, int number) =>
        Execute("UPDATE project SET name = @name WHERE id = @id", c =>
        {
            c.Parameters.AddWithValue("@name", name);
            BindId(c, id);
        });

    public void DeleteCard(int id)
    {
        Execute("DELETE FROM project WHERE id = @id", c => BindId(c, id));
        ForgetPicturesOfDeletedProjects();
    }

    /// <summary>Rebuilds the administration listing from the <see cref="top"/> lowest ids.</summary>
    public void ShowCards()
    {
        DeleteAllCardDisplay();
        GetTopCards(top);
        if (!rowTemplate.Exists() || !scoreParent.Exists()) return;
        foreach (var project in projects)
        {
            var row = SceneObject.Clone(rowTemplate!, scoreParent!.Transform);
            row.SetActive(true); // the template itself is kept hidden
            row.GetComponent<ProjectDBObject>()?.SetProject(project.id.ToString(System.Globalization.CultureInfo.InvariantCulture), project.name ?? "");
        }
    }

    /// <summary>Removes every row of the administration listing and clears <see cref="projects"/>.</summary>
    public void DeleteAllCardDisplay()
    {
        if (scoreParent.Exists())
            foreach (var child in scoreParent!.Transform.Children.ToList())
                child.SceneObject.Destroy();
        projects.Clear();
    }

    // ---- plumbing ----

    private SqliteConnection Open()
    {
        // A caller may run before this component's first frame; the path rule is the same either way.
        if (connectionString is null) GetDBPath(dataBase + ".db");
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Another instance on the same data folder may hold the file's lock for a moment: wait for
            // it in SQLite itself (which also covers the lock taken to commit) instead of failing at once.
            using (var wait = Command(connection, "PRAGMA busy_timeout = 10000"))
                wait.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void BindName(SqliteCommand command, string name) =>
        command.Parameters.Add("@name", SqliteType.Text).Value = name;

    /// <summary>The name column as text, whatever another program stored there; null for NULL.</summary>
    private static string? NameOf(SqliteDataReader reader) => reader.GetValue(1) switch
    {
        DBNull => null,
        string text => text,
        byte[] bytes => System.Text.Encoding.UTF8.GetString(bytes),
        var other => Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture),
    };

    private int InsertReturningId(string sql, Action<SqliteCommand> bind)
    {
        using var connection = Open();
        using var command = Command(connection, sql);
        bind(command);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void BindId(SqliteCommand command, int id) =>
        command.Parameters.Add("@id", SqliteType.Integer).Value = id;

    /// <summary>Runs a statement; the number of rows it changed.</summary>
    private int Execute(string sql, Action<SqliteCommand> bind)
    {
        using var connection = Open();
        using var command = Command(connection, sql);
        bind(command);
        return command.ExecuteNonQuery();
    }

    // An update that changed no row stored nothing: a save must not be reported as done.
    private static void ExpectRow(string table, int id, int changed)
    {
        if (changed == 0) throw new ProjectGoneException(table, id);
    }

    private void ReadRows(string sql, Action<SqliteDataReader> row, Action<SqliteCommand>? bind = null)
    {
        using var connection = Open();
        using var command = Command(connection, sql);
        bind?.Invoke(command);
        using var reader = command.ExecuteReader();
        while (reader.Read()) row(reader);
    }

    private int LastId(string sql)
    {
        int id = -1;
        ReadRows(sql, r => id = r.GetInt32(0));
        return id;
    }
}

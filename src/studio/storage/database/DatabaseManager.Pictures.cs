using System.Globalization;
using Microsoft.Data.Sqlite;
using Studio.Platform.Core;

namespace Studio.Storage;

/// <summary>The two kinds of stored project: cube projects and line projects (the stroke projects share the line table).</summary>
public enum ProjectKind { Cubes, Lines }

/// <summary>
/// One project as the project browser shows it: its row, the size of its content, when the app last stored
/// it (null for a project stored elsewhere or before pictures were kept), when its row was made (line
/// projects only) and whether a picture of it is kept.
/// </summary>
public sealed record ProjectCard(ProjectKind Kind, int Id, string? Name, long Size, DateTime? SavedUtc, DateTime? CreatedUtc, bool HasPicture);

// Project pictures: a small picture of the view each time the app stores a project's content, in a table of
// the app's own (project_picture, keyed by kind and project id) beside the project tables, which stay as
// they are so databases made elsewhere still open. The table is made on first use; a database that cannot
// take it (read-only) simply has no pictures, and nothing here ever makes a project's own write fail.
public sealed partial class DatabaseManager
{
    private const string PictureTable = """
        CREATE TABLE IF NOT EXISTS project_picture (
            kind       TEXT    NOT NULL,
            project_id INTEGER NOT NULL,
            png        BLOB,
            saved_at   TEXT    NOT NULL,
            PRIMARY KEY (kind, project_id)
        )
        """;

    private string? _pictureTableFor;

    /// <summary>After a project's content is written (a create or a save), with its kind and id: the view's picture is taken then.</summary>
    public static event Action<ProjectKind, int>? ContentStored;

    /// <summary>Keeps <paramref name="png"/> as the picture of the project; false (with a log line) when the database cannot take it.</summary>
    public bool SavePicture(ProjectKind kind, int id, byte[] png) => TryPictures("keep the picture", connection =>
    {
        using var command = Command(connection, $"""
            INSERT INTO project_picture (kind, project_id, png, saved_at) VALUES (@kind, @id, @png, {Now})
            ON CONFLICT (kind, project_id) DO UPDATE SET png = excluded.png, saved_at = excluded.saved_at
            """);
        BindKind(command, kind);
        BindId(command, id);
        command.Parameters.Add("@png", SqliteType.Blob).Value = png;
        command.ExecuteNonQuery();
    });

    /// <summary>The project's picture as PNG bytes; null when it has none (or pictures cannot be read).</summary>
    public byte[]? GetPicture(ProjectKind kind, int id)
    {
        byte[]? png = null;
        TryPictures("read the picture", connection =>
        {
            using var command = Command(connection, "SELECT png FROM project_picture WHERE kind = @kind AND project_id = @id AND png IS NOT NULL");
            BindKind(command, kind);
            BindId(command, id);
            png = command.ExecuteScalar() as byte[];
        });
        return png;
    }

    /// <summary>Every project of both kinds with what the browser shows of it, in no particular order.</summary>
    public List<ProjectCard> ListProjectCards()
    {
        var cards = new List<ProjectCard>();
        bool pictures = EnsurePictureTable();
        string join = pictures ? "LEFT JOIN project_picture pp ON pp.kind = '{0}' AND pp.project_id = p.id" : "";
        string picked = pictures ? "pp.saved_at, pp.png IS NOT NULL" : "NULL, 0";
        ReadRows($"SELECT p.id, p.name, length(p.cubes), {picked} FROM cube_project p {string.Format(CultureInfo.InvariantCulture, join, KindName(ProjectKind.Cubes))}",
            r => cards.Add(new ProjectCard(ProjectKind.Cubes, r.GetInt32(0), NameOf(r), SizeOf(r, 2), TimeOf(r, 3), null, PictureKept(r, 4))));
        ReadRows($"SELECT p.id, p.name, length(p.strokes), {picked}, p.date FROM project p {string.Format(CultureInfo.InvariantCulture, join, KindName(ProjectKind.Lines))}",
            r => cards.Add(new ProjectCard(ProjectKind.Lines, r.GetInt32(0), NameOf(r), SizeOf(r, 2), TimeOf(r, 3), TimeOf(r, 5), PictureKept(r, 4))));
        return cards;
    }

    // Milliseconds, so two saves in one second still sort newest first.
    private const string Now = "strftime('%Y-%m-%d %H:%M:%f', 'now')";

    // A content write notes when it happened, then tells the listeners (who take the view's picture).
    private int Stored(ProjectKind kind, int id)
    {
        Noted(kind, id);
        try { ContentStored?.Invoke(kind, id); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"After storing project {id}: {e.Message}"); }
        return id;
    }

    /// <summary>Notes that the project changed now (its place in the browser's "newest first"); the id back.</summary>
    private int Noted(ProjectKind kind, int id)
    {
        TryPictures("note the save", connection =>
        {
            using var command = Command(connection, $"""
                INSERT INTO project_picture (kind, project_id, saved_at) VALUES (@kind, @id, {Now})
                ON CONFLICT (kind, project_id) DO UPDATE SET saved_at = excluded.saved_at
                """);
            BindKind(command, kind);
            BindId(command, id);
            command.ExecuteNonQuery();
        });
        return id;
    }

    // A deleted project's picture goes with it (ids are never reused, so a stray one would never show; this keeps the file small).
    private void ForgetPicturesOfDeletedProjects() => TryPictures("forget the pictures of deleted projects", connection =>
    {
        using var command = Command(connection, """
            DELETE FROM project_picture
            WHERE (kind = 'cubes' AND project_id NOT IN (SELECT id FROM cube_project))
               OR (kind = 'lines' AND project_id NOT IN (SELECT id FROM project))
            """);
        command.ExecuteNonQuery();
    });

    private bool EnsurePictureTable()
    {
        if (connectionString is null) GetDBPath(dataBase + ".db");
        if (_pictureTableFor == connectionString) return true;
        try
        {
            using var connection = Open();
            using var command = Command(connection, PictureTable);
            command.ExecuteNonQuery();
            _pictureTableFor = connectionString;
            return true;
        }
        catch (SqliteException e)
        {
            Log.Warning($"Project pictures are off for this database: {e.Message}");
            return false;
        }
    }

    private bool TryPictures(string what, Action<SqliteConnection> work)
    {
        if (!EnsurePictureTable()) return false;
        try
        {
            using var connection = Open();
            work(connection);
            return true;
        }
        catch (SqliteException e)
        {
            Log.Warning($"Could not {what}: {e.Message}");
            return false;
        }
    }

    private static string KindName(ProjectKind kind) => kind == ProjectKind.Cubes ? "cubes" : "lines";

    private static void BindKind(SqliteCommand command, ProjectKind kind) =>
        command.Parameters.Add("@kind", SqliteType.Text).Value = KindName(kind);

    private static long SizeOf(SqliteDataReader r, int column) => r.IsDBNull(column) ? 0 : r.GetInt64(column);

    private static bool PictureKept(SqliteDataReader r, int column) => !r.IsDBNull(column) && r.GetInt64(column) != 0;

    private static readonly string[] s_timeFormats = ["yyyy-MM-dd HH:mm:ss.fff", "yyyy-MM-dd HH:mm:ss"];

    // SQLite's UTC times ("YYYY-MM-DD HH:MM:SS", with milliseconds when noted here); anything else another program stored is no date.
    private static DateTime? TimeOf(SqliteDataReader r, int column) =>
        !r.IsDBNull(column) && r.GetValue(column) is string text
        && DateTime.TryParseExact(text, s_timeFormats, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? t : null;
}

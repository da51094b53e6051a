/*
 * Turns the scene's line meshes into a recovery copy and back. Capture takes the meshes and
 * project identity now and returns a function that encodes and paints them later; Restore loads
 * each usable record as a line, then Reattach ties the lines to their old project if it still
 * exists. StartSave depends on that link, because it saves only when projectID is not -1.
 */
using System.Numerics;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Recovery;

/// <summary>The line scene's work: its lines, kept as a line project's blob.</summary>
public sealed class LinesWork(CubicLinesController lines, string mode) : IRecoverableWork
{
    private long _stamp;
    /// <summary>
    /// Frame of the last reading; -1 matches no frame, so the first call reads.
    /// </summary>
    private int _readAt = -1;

    public string Mode => mode;

    // Read once a frame at most: the stamp walks the scene's lines.
    public long ChangeStamp
    {
        get
        {
            if (_readAt != Time.FrameCount)
            {
                _readAt = Time.FrameCount;
                _stamp = lines.LinesStamp();
            }
            return _stamp;
        }
    }

    /// <summary>
    /// Unlike the stamp this is not cached: each call scans the lines.
    /// </summary>
    public bool HasWork => lines.Scan().Length > 0;
    public SaveKind SaveKind => SaveKind.Project;
    public bool IsSaving => lines.IsSaving;

    public event Action? Stored
    {
        add => lines.WorkStored += value;
        remove => lines.WorkStored -= value;
    }

    public Func<RecoveryCopy> Capture()
    {
        var meshes = lines.LineMeshes();
        int id = lines.projectID;
        string name = lines.strokeProjectName;
        var at = DateTime.UtcNow;
        return () =>
        {
            var records = meshes.Select(m => (StrokeData?)new StrokeData(m.Colour, [new StrokeVertices(m.Vertices)], [new StrokeTriangles(m.Triangles)])).ToArray();
            var points = new List<Vector3>();
            var colours = new List<Color>();
            // The painter needs only a sample, so each fourth vertex is taken: a mesh of 8 gives
            // the points at 0 and 4.
            foreach (var m in meshes)
                for (int i = 0; i < m.Vertices.Length; i += 4)
                {
                    points.Add(m.Vertices[i]);
                    colours.Add(m.Colour);
                }
            var payload = BinarySaveSystem.ToBlob(new ProjectStrokeData(name, records));
            // The painter caps its scale at 24, so 0.08 gives at most 1.92, rounded to dots of 2
            // pixels.
            return new RecoveryCopy(mode, at, id, name, ThumbnailPainter.Paint(points.ToArray(), colours.ToArray(), 0.08f), payload);
        };
    }

    public bool Restore(RecoveryCopy copy)
    {
        ProjectStrokeData? project;
        try
        {
            BinarySaveSystem.LoadStrokeProject(copy.Payload);
            project = BinarySaveSystem.myProjectStrokeData;
        }
        catch (InvalidDataException e)
        {
            RecoveryNotice.Damaged(e);
            return false;
        }
        int loaded = 0;
        foreach (var record in project?.strokeData ?? [])
        {
            // A record lacking vertices, triangles or three colour parts is skipped, so one bad
            // line does not lose the others.
            if (record?.strokeVertices is not { HasVertices: true } || record.strokeTriangles?.triangles is null || record.color is not { Length: >= 3 }) continue;
            var colour = new Color(record.color[0], record.color[1], record.color[2], 1f);
            // Only lines that LoadLine made are counted, so the notice can name fewer than the
            // copy holds.
            if (lines.LoadLine(colour, record.VerticesUnchanged(), record.strokeTriangles.triangles) is not null) loaded++;
        }
        Reattach(copy.ProjectId, copy.ProjectName);
        RecoveryNotice.Show($"Recuperadas {loaded} {(loaded == 1 ? "línea" : "líneas")} (copia de {RecoveryTexts.When(copy.SavedAtUtc)}).", error: false);
        return true;
    }

    // The project the lines were part of opens again only while its row has that id and name, so recovered
    // lines never go into another project.
    private void Reattach(int id, string name)
    {
        if (id == -1 || Studio.Storage.DatabaseManager.Instance is not { } db) return;
        try
        {
            db.GetAllStrokeProjects();
            if (!db.strokeProject.Any(p => p.id == id && p.strName == name)) return;
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            // The lines are already loaded; only the link to the project is given up.
            Log.Warning($"Could not check the recovered project's row: {e.Message}");
            return;
        }
        lines.projectID = id;
        lines.strokeProjectName = name;
        Studio.Shell.PlayerCanvas.canvas?.SetCurProjectText(name);
    }

    public bool StartSave()
    {
        if (lines.projectID == -1) return false;
        lines.SaveLineProject();
        return true;
    }
}

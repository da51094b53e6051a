/*
 * Turns the cubes of a voxel workspace into a recovery copy and back. Capture reads the editor at
 * once and returns a function that does the heavy encoding and painting later from that data
 * alone; Restore decodes a copy's blob and hands the cubes to the editor.
 */
using Studio.Platform.Core;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Recovery;

/// <summary>Free building's work: the workspace's cubes, kept as a cube project's blob.</summary>
public sealed class FreeBuildWork(WorldController editor, string mode) : IRecoverableWork
{
    public string Mode => mode;
    public long ChangeStamp => editor.EditStamp;
    // Worked out again only when the cubes changed: counting them walks the whole workspace.
    private long _countedAt = long.MinValue;
    private bool _hasCubes;

    /// <summary>Cubes on the workspace (a cleared workspace leaves nothing to lose).</summary>
    public bool HasWork
    {
        get
        {
            if (_countedAt != editor.EditStamp)
            {
                _countedAt = editor.EditStamp;
                _hasCubes = editor.HasCubes();
            }
            return _hasCubes;
        }
    }
    public SaveKind SaveKind => SaveKind.Project;
    public bool IsSaving => false;

    public event Action? Stored
    {
        add => editor.WorkStored += value;
        remove => editor.WorkStored -= value;
    }

    public Func<RecoveryCopy> Capture()
    {
        var cubes = editor.SampleCubes();
        int id = editor.projectId;
        string name = editor.projectName;
        // Time of the capture, not of the write, so the menu shows how old the work itself is.
        var at = DateTime.UtcNow;
        return () =>
        {
            var records = new CubeData?[cubes.Length];
            var points = new System.Numerics.Vector3[cubes.Length];
            var colours = new Color[cubes.Length];
            for (int i = 0; i < cubes.Length; i++)
            {
                records[i] = new CubeData(cubes[i].Position, cubes[i].Colour, cubes[i].Type);
                points[i] = cubes[i].Position;
                colours[i] = cubes[i].Colour;
            }
            var payload = BinarySaveSystem.ToBlob(new ProjectData(name, records));
            // A dot size of 1 draws each cube one unit wide: at 9 pixels per unit, a 9-pixel
            // square.
            return new RecoveryCopy(mode, at, id, name, ThumbnailPainter.Paint(points, colours, 1f), payload);
        };
    }

    public bool Restore(RecoveryCopy copy)
    {
        ProjectData? project;
        try
        {
            BinarySaveSystem.LoadProject(copy.Payload);
            // LoadProject leaves its result in this static member, so it is read straight after
            // the call.
            project = BinarySaveSystem.myProjectData;
        }
        catch (InvalidDataException e)
        {
            RecoveryNotice.Damaged(e);
            return false;
        }
        // A blob without a project or with null records yields fewer cubes, even none, instead of
        // failing.
        var cubes = (project?.cubesData ?? []).Where(c => c is not null).Select(c => c!).ToArray();
        editor.RecoverCubes(cubes, copy.ProjectId, copy.ProjectName);
        RecoveryNotice.Show($"Recuperados {cubes.Length} {(cubes.Length == 1 ? "cubo" : "cubos")} (copia de {RecoveryTexts.When(copy.SavedAtUtc)}).", error: false);
        return true;
    }

    public bool StartSave()
    {
        // Id -1 means there is no project to save into; false tells the caller that nothing was
        // started.
        if (editor.projectId == -1) return false;
        editor.SaveCubeProject();
        return true;
    }
}

using System.Numerics;
using Studio.History;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Voxel;

// Undo and redo of free building: a placement, a deletion, a clear and a load are one action each. The game's
// levels keep their own rules and record nothing.
public sealed partial class WorldController : IUndoRedo
{
    /// <summary>Actions free building can take back.</summary>
    public const int MaxUndoActions = 50;

    /// <summary>
    /// One action on the workspace: the cubes it took away and the cubes it put there. A whole action (a clear,
    /// a load) replaced everything, and may have changed which project is open.
    /// </summary>
    public sealed record CubeEdit(CubeData[] Removed, CubeData[] Added, bool Whole = false,
        OpenProject? ProjectBefore = null, OpenProject? ProjectAfter = null);

    public sealed record OpenProject(int Id, string Name);

    [NotCloned] private UndoHistory<CubeEdit>? _history;
    [NotCloned] private int _wholeEditDepth;

    public UndoHistory<CubeEdit> History => _history ??= new UndoHistory<CubeEdit>(MaxUndoActions);

    /// <summary>Raised when the workspace went into a project without error (created, saved, opened).</summary>
    public event Action? WorkStored;

    private void Stored() => WorkStored?.Invoke();

    /// <summary>Changes whenever the workspace's cubes or the open project change.</summary>
    public long EditStamp { get; private set; }

    /// <summary>Every cube of the workspace as stored records: the grid's in the order they joined, then the placed ones.</summary>
    public CubeData[] CurrentCubes() =>
        KeptCubes().Select(k => new CubeData(k.Position, k.Colour, k.Kind)).Concat(WorkspaceCubes().Select(Record)).ToArray();

    /// <summary>Whether any cube is on the workspace.</summary>
    public bool HasCubes() => _grid is { Count: > 0 } || WorkspaceCubes().Any();

    /// <summary>One cube as plain values, cheap to take in bulk and safe to read on another thread.</summary>
    public readonly record struct CubeSample(Vector3 Position, Color Colour, int Type);

    /// <summary>Every cube of the workspace as plain values (workspace-local positions), in engine order.</summary>
    public CubeSample[] SampleCubes()
    {
        var kept = KeptCubes();
        var cubes = PlacedCubes();
        var samples = new List<CubeSample>(kept.Count + cubes.Count);
        foreach (var k in kept) samples.Add(new CubeSample(k.Position, k.Colour, k.Kind));
        foreach (var cube in cubes)
            if (!cube.SceneObject.IsMarkedForDestroy) samples.Add(new CubeSample(cube.Transform.LocalPosition, ColourOf(cube), cube.curType));
        return samples.ToArray();
    }

    public void Undo()
    {
        if (!freeMode) return;
        if (!History.TryUndo(out var edit))
        {
            Log.Info("No elements to undo!");
            return;
        }
        Apply(take: edit.Added, put: edit.Removed, edit.Whole, edit.ProjectBefore, edit.ProjectAfter is not null);
    }

    public void Redo()
    {
        if (!freeMode) return;
        if (!History.TryRedo(out var edit))
        {
            Log.Info("No elements to redo!");
            return;
        }
        Apply(take: edit.Removed, put: edit.Added, edit.Whole, edit.ProjectAfter, edit.ProjectBefore is not null);
    }

    /// <summary>
    /// Puts recovered cubes on the workspace as one action (undo brings back what was there). The project they
    /// were part of opens again only when its row still has that id and name, so they never go into another one.
    /// </summary>
    public void RecoverCubes(CubeData[] cubes, int storedProjectId, string storedProjectName)
    {
        using (WholeEdit())
        {
            ClearWorkspace();
            Rebuild(cubes);
            bool stillThere = storedProjectId != -1 && DatabaseManager.Instance is { } db
                && ProjectRowExists(db, storedProjectId, storedProjectName);
            projectId = stillThere ? storedProjectId : -1;
            projectName = stillThere ? storedProjectName : "";
            Canvas?.SetCurProjectText(projectName);
        }
    }

    private static bool ProjectRowExists(DatabaseManager db, int id, string name)
    {
        try
        {
            return db.ListCubeProjectsNewestFirst().Any(p => p.id == id && p.name == name);
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Log.Warning($"Could not check the recovered project's row: {e.Message}");
            return false;
        }
    }

    // ---- recording (called by the edits) ----

    private void RecordPlaced(SceneObject cube)
    {
        if (!freeMode || _wholeEditDepth > 0 || cube.GetComponent<CubeObject>() is not { } placed) return;
        Push(new CubeEdit([], [Record(placed)]));
    }

    private void RecordRemoved(CubeObject cube) => RecordRemoved(Record(cube));

    private void RecordRemoved(CubeData cube)
    {
        if (!freeMode || _wholeEditDepth > 0) return;
        Push(new CubeEdit([cube], []));
    }

    /// <summary>
    /// Makes everything done until the returned scope ends one whole action (a clear, a load, a recovery):
    /// what was there before against what is there after, with the open project of each.
    /// </summary>
    private WholeEditScope WholeEdit() => new(this);

    private void Push(CubeEdit edit)
    {
        History.Push(edit);
        EditStamp++;
    }

    private readonly struct WholeEditScope : IDisposable
    {
        private readonly WorldController _editor;
        private readonly CubeData[]? _before;
        private readonly OpenProject _projectBefore;

        public WholeEditScope(WorldController editor)
        {
            _editor = editor;
            _projectBefore = new OpenProject(editor.projectId, editor.projectName);
            _before = editor.freeMode && editor._wholeEditDepth == 0 ? editor.CurrentCubes() : null;
            editor._wholeEditDepth++;
        }

        public void Dispose()
        {
            _editor._wholeEditDepth--;
            if (_before is null) return;
            var after = _editor.CurrentCubes();
            var projectAfter = new OpenProject(_editor.projectId, _editor.projectName);
            if (_before.Length == 0 && after.Length == 0 && projectAfter == _projectBefore) return;
            _editor.Push(new CubeEdit(_before, after, Whole: true,
                projectAfter == _projectBefore ? null : _projectBefore,
                projectAfter == _projectBefore ? null : projectAfter));
        }
    }

    // ---- applying ----

    private void Apply(CubeData[] take, CubeData[] put, bool whole, OpenProject? project, bool changesProject)
    {
        if (whole)
        {
            foreach (var cube in WorkspaceCubes()) cube.SceneObject.Destroy();
            _grid?.Clear();
        }
        else if (take.Length > 0)
        {
            // A cube may be a placed object or one the grid keeps (a record put back lands in the grid).
            var byCell = new Dictionary<Vector3, CubeObject>();
            foreach (var cube in WorkspaceCubes()) byCell.TryAdd(Cell(cube.Transform.LocalPosition), cube);
            foreach (var record in take)
            {
                if (byCell.Remove(Cell(record.Position), out var cube)) cube.SceneObject.Destroy();
                else if (OnCell(record.Position, out var cell)) _grid?.Remove(cell.X, cell.Y, cell.Z);
            }
        }
        Rebuild(put);
        if (changesProject && project is not null)
        {
            projectId = project.Id;
            projectName = project.Name;
            Canvas?.SetCurProjectText(projectName);
        }
        EditStamp++;
    }

    // Positions come back exactly as recorded; rounding only guards against the last bit of a float.
    private static Vector3 Cell(Vector3 local) =>
        new(MathF.Round(local.X * 1000f), MathF.Round(local.Y * 1000f), MathF.Round(local.Z * 1000f));

    private static CubeData Record(CubeObject cube) => new(cube.Transform.LocalPosition, ColourOf(cube), cube.curType);

    /// <summary>The placed cubes on the workspace now (not those removed this frame).</summary>
    private IEnumerable<CubeObject> WorkspaceCubes() => PlacedCubes().Where(c => !c.SceneObject.IsMarkedForDestroy);

    /// <summary>The cubes the workspace's grid keeps (a loaded project's), in the order they joined.</summary>
    private List<GridCube> KeptCubes() => _grid?.InOrder() ?? [];
}

using Studio.History;
using Studio.Platform.Core;

namespace Studio.Lines;

// Redo beside the undo list: an undone line keeps its colour and mesh so that "Rehacer" builds it again
// exactly; a new line or a clear forgets them.
public sealed partial class CubicLinesController : IUndoRedo
{
    [NotCloned] private readonly RedoStack<LineSnapshot> _redo = new(MaxUndo);

    /// <summary>How many undone lines can be done again.</summary>
    public int RedoCount => _redo.Count;

    public void Undo() => UndoLine();

    public void Redo() => RedoLine();

    /// <summary>Builds the newest undone line again and puts it back on the undo list.</summary>
    public void RedoLine()
    {
        if (!_redo.TryPop(out var snapshot)) return;
        var line = LoadLine(snapshot.Color, snapshot.Vertices, snapshot.Triangles);
        if (line is null) return;
        if (lineContainer.Count >= maxToErase) lineContainer.RemoveAt(0);
        lineContainer.Add(line.SceneObject);
    }

    // Called as a line leaves by undo: its mesh is kept, not copied (a line never changes its arrays in place).
    private void KeepForRedo(SceneObject line)
    {
        if (line.GetComponent<LinesCreator>() is { } creator && LineSnapshot.Of(creator) is { } snapshot) _redo.Push(snapshot);
    }

    private void ForgetRedo() => _redo.Clear();
}

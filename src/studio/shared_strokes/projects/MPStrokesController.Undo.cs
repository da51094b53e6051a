using Studio.History;

namespace Studio.SharedStrokes;

// The undo keys and "Rehacer" of the shared stroke scene act on this device's own handler.
public sealed partial class MPStrokesController : IUndoRedo
{
    public void Undo() => myHandler?.UndoStroke();

    public void Redo() => myHandler?.RedoStroke();
}

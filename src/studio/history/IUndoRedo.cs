namespace Studio.History;

/// <summary>A mode whose actions can be taken back and done again: bound to "Deshacer", "Rehacer" and the keys.</summary>
public interface IUndoRedo
{
    void Undo();
    void Redo();
}

using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.UI;

namespace Studio.History;

/// <summary>
/// The undo keys of a mode: Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo. Keys typed into a text field are the
/// field's, and nothing happens while a question is on screen.
/// </summary>
public sealed class UndoKeys : Behaviour
{
    [NotCloned] public IUndoRedo? target;
    /// <summary>True while something covers the mode (a question): the keys then do nothing.</summary>
    [NotCloned] public Func<bool>? blocked;

    protected override void OnUpdate()
    {
        if (target is null) return;
        bool z = Input.GetKeyDown(Key.Z), y = Input.GetKeyDown(Key.Y);
        if (!z && !y) return;
        if (!(Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))) return;
        if (Typing() || blocked?.Invoke() == true) return;
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (z && !shift) target.Undo();
        else target.Redo();
    }

    private static bool Typing()
    {
        foreach (var field in Scenes.Active.FindAll<UIInputField>())
            if (field.IsEditing) return true;
        return false;
    }
}

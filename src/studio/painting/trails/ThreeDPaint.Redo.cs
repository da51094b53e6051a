using Studio.History;
using Studio.Platform.Core;

namespace Studio.Painting;

// Redo of trails: an undone trail leaves the strokes' parent for a hidden shelf instead of being destroyed,
// so "Rehacer" puts the very same ribbon and caps back; it is destroyed once it can no longer be redone (a
// new trail, or a clear).
public sealed partial class ThreeDPaint : IUndoRedo
{
    /// <summary>As deep as the undo list: every undone trail can come back.</summary>
    public const int RedoDepth = 10;

    [NotCloned] private readonly RedoStack<SceneObject> _redo = new(RedoDepth) { Dropped = static t => t.Destroy() };
    [NotCloned] private SceneObject? _shelf;

    public int RedoCount => _redo.Count;

    public void Undo() => GoBack();

    public void Redo() => RedoTrail();

    /// <summary>Puts the newest undone trail back and on the undo list.</summary>
    public void RedoTrail()
    {
        _redo.RemoveAll(t => !t.Exists() || t.IsMarkedForDestroy);
        if (!_redo.TryPop(out var trail, "The redo list is empty")) return;
        trail.Transform.SetParent(container?.Transform, keepWorldPose: false);
        if (trails.Count >= maxToErase) trails.RemoveAt(0);
        trails.Add(trail);
    }

    private void KeepForRedo(SceneObject trail)
    {
        if (_shelf is null || !_shelf.Exists())
        {
            _shelf = new SceneObject("UndoneTrails");
            _shelf.SetActive(false);
        }
        trail.Transform.SetParent(_shelf.Transform, keepWorldPose: false);
        _redo.Push(trail);
    }

    private void ForgetRedo() => _redo.Clear();
}

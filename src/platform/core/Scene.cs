namespace Studio.Platform.Core;

/// <summary>A loaded scene: its root objects in hierarchy order, and lookups over them.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The pseudo-scene of objects kept across loads.</summary>
    public static Scene Kept { get; internal set; } = new("(kept)");

    internal static Scene ForNewObjects => Scenes.Active;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal void RemoveDestroyedRoots() => _roots.RemoveAll(static o => o.IsDestroyed);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);
    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    private bool Covers(SceneObject o) => o.Scene == this || o.Scene == Kept;

    /// <summary>The first enabled component of a type on an active object, in engine order (creation order).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in Engine.AllComponents)
            if (c is T t && c.IsActiveAndEnabled && Covers(c.SceneObject)) return t;
        return null;
    }

    /// <summary>Every enabled component of a type on active objects, in engine order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in Engine.AllComponents)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled) && Covers(c.SceneObject)) list.Add(t);
        return list;
    }

    /// <summary>The first active object with this name, depth-first in hierarchy order; kept objects last.</summary>
    public SceneObject? FindByName(string name) => FindObject(o => o.Name == name);

    public SceneObject? FindByTag(string tag) => FindObject(o => o.Tag == tag);

    public List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in AllRoots()) Collect(root, o => o.Tag == tag, list);
        return list;
    }

    private SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var root in AllRoots())
        {
            var found = Search(root, match);
            if (found is not null) return found;
        }
        return null;
    }

    private IEnumerable<SceneObject> AllRoots() => this == Kept ? _roots : _roots.Concat(Kept._roots);

    private static SceneObject? Search(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = Search(c.SceneObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static void Collect(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (match(o)) into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, match, into);
    }

    public override string ToString() => Name;
}

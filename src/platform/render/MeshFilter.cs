using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Holds the mesh that the object's <see cref="MeshRenderer"/> draws (and that mesh colliders use).
/// <see cref="SharedMesh"/> is the mesh as assigned, possibly shared with other objects; <see cref="Mesh"/>
/// is this filter's own: the first time it is asked for, a shared mesh is copied (or an empty one made).
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    [NotCloned] private bool _own;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _own = false; RenderChanges.Mark(); }
    }

    /// <summary>This filter's own mesh, safe to change without touching other objects. Setting assigns it as its own.</summary>
    public Mesh Mesh
    {
        get
        {
            if (!_own)
            {
                _mesh = _mesh is null ? new Mesh() : _mesh.Copy(_mesh.Name + " (Instance)");
                _own = true;
                RenderChanges.Mark();
            }
            return _mesh!;
        }
        set { _mesh = value; _own = true; RenderChanges.Mark(); }
    }

    // A renderer finds its filter when it draws: one added or removed changes what it draws.
    protected override void OnCreated() => RenderChanges.Mark();
    protected override void OnDestroyed() => RenderChanges.Mark();
}

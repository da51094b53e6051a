/*
 * Draws the shared mesh of its object's filter, one list entry per non-empty sub-mesh, and takes
 * bounds and change version from that mesh.
 */
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCloned] private MeshFilter? _filter;

    /// <summary>
    /// Searches again once the cached filter is destroyed or on another object; a null result is
    /// retried next call.
    /// </summary>
    private MeshFilter? Filter => _filter is { IsDestroyed: false } f && f.SceneObject == SceneObject ? f : _filter = GetComponent<MeshFilter>();

    public override Bounds Bounds
    {
        get
        {
            var mesh = Filter?.SharedMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    /// <summary>
    /// Mesh edits raise Version without calling RenderChanges.Mark, so this sum reveals them.
    /// </summary>
    internal override int DrawsVersion => base.DrawsVersion + (Filter?.SharedMesh?.Version ?? 0);

    internal override void Collect(DrawList list, Camera camera)
    {
        var mesh = Filter?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0) return;
        var world = Transform.LocalToWorld;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // An empty sub-mesh still occupies its slot: sub-mesh 1 keeps material 1.
            if (mesh.TriangleSpan(s).IsEmpty) continue;
            list.AddAtTransform(this, mesh, s, world, MaterialForSubMesh(s));
        }
    }
}

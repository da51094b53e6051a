using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.Physics;

/// <summary>
/// The triangles of a mesh (all sub-meshes) as a collider. Rays hit either face; the reported normal faces
/// the ray. A mesh that changes (a growing line) is re-read on the next query or step. Moving bodies and
/// other meshes meet it triangle by triangle; as the shape of a body it counts as its bounding box. Without a
/// mesh of its own it uses the mesh of its object's <see cref="MeshFilter"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    [NotCloned] private TriangleTree? _triangles;
    [NotCloned] private Mesh? _builtMesh;
    [NotCloned] private int _builtVersion = -1;
    [NotCloned] private Matrix4x4 _localToWorld = Matrix4x4.Identity, _worldToLocal = Matrix4x4.Identity, _normalToWorld = Matrix4x4.Identity;
    [NotCloned] private bool _invertible;
    [NotCloned] private readonly List<int> _found = new();

    /// <summary>The mesh whose triangles collide; shared, not copied. Null: the mesh filter's, if any.</summary>
    public Mesh? Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }

    private Mesh? Source => _mesh ?? SceneObject.GetComponent<MeshFilter>()?.SharedMesh;

    internal override bool IsConvex => false;
    internal override bool WatchesContent => true;

    internal override bool ContentChanged()
    {
        var mesh = Source;
        return !ReferenceEquals(mesh, _builtMesh) || (mesh is not null && mesh.Version != _builtVersion);
    }

    internal override void UpdateWorldShape(in Matrix4x4 m)
    {
        var mesh = Source;
        if (ContentChanged())
        {
            _triangles ??= new TriangleTree();
            if (mesh is null) _triangles.Build(ReadOnlySpan<Vector3>.Empty, Array.Empty<int[]>());
            else _triangles.Build(mesh.VertexSpan, Enumerable.Range(0, mesh.SubMeshCount).Select(mesh.GetTriangles).ToList());
            _builtMesh = mesh;
            _builtVersion = mesh?.Version ?? -1;
        }
        _localToWorld = m;
        _invertible = Matrix4x4.Invert(m, out _worldToLocal);
        _normalToWorld = Matrix4x4.Transpose(_worldToLocal);
        var b = mesh?.Bounds ?? default;
        _shape = ConvexShape.Of(Obb.FromLocal(b.Center, b.Size, m));
    }

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (!_invertible || _triangles is null || _triangles.TriangleCount == 0) return false;
        // An affine map keeps the ray parameter, so the mesh-space t is the world distance.
        var o = Vector3.Transform(origin, _worldToLocal);
        var d = Vector3.TransformNormal(direction, _worldToLocal);
        if (!_triangles.RayCast(o, d, maxDistance, out float t, out int tri)) return false;
        var (a, b, c) = _triangles.Triangle(tri);
        var n = Vector3.TransformNormal(Vector3.Cross(b - a, c - a), _normalToWorld);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -direction;
        if (Vector3.Dot(n, direction) > 0) n = -n;
        distance = t;
        normal = n;
        return true;
    }

    internal override bool PushOut(in ConvexShape other, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        if (!_invertible || _triangles is null || _triangles.TriangleCount == 0) return false;
        _found.Clear();
        _triangles.Query(other.Bounds.Transformed(_worldToLocal), _found);
        bool any = false;
        foreach (int t in _found)
        {
            var (a, b, c) = _triangles.Triangle(t);
            if (!Narrowphase.Penetration(other, Vector3.Transform(a, _localToWorld), Vector3.Transform(b, _localToWorld),
                    Vector3.Transform(c, _localToWorld), out var n, out float d) || d <= depth) continue;
            normal = n;
            depth = d;
            any = true;
        }
        return any;
    }
}

using System.Collections.ObjectModel;
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Draws a set of static meshes (the chunks of a voxel build) in its object's space: sub-mesh i of every
/// mesh with material slot i, under the object's one matrix, so moving the object rebuilds nothing. A
/// mesh whose box lies outside a camera's view is skipped for that camera.
/// </summary>
public sealed class MeshSetRenderer : Renderer
{
    [NotCloned] private readonly List<Mesh> _meshes = new();
    [NotCloned] private MeshList? _list;

    /// <summary>The meshes drawn; add, remove or change them at any time (a changed mesh is uploaded again).</summary>
    public Collection<Mesh> Meshes => _list ??= new MeshList(this);

    /// <summary>The renderer's meshes, telling the cameras when the set changes.</summary>
    private sealed class MeshList(MeshSetRenderer owner) : Collection<Mesh>(owner._meshes)
    {
        protected override void InsertItem(int index, Mesh item) { base.InsertItem(index, item); RenderChanges.Mark(); }
        protected override void SetItem(int index, Mesh item) { base.SetItem(index, item); RenderChanges.Mark(); }
        protected override void RemoveItem(int index) { base.RemoveItem(index); RenderChanges.Mark(); }
        protected override void ClearItems() { base.ClearItems(); RenderChanges.Mark(); }
    }

    // While the set stays, versions only grow: their sum moves whenever one of its meshes is edited.
    internal override int DrawsVersion
    {
        get
        {
            int sum = base.DrawsVersion;
            for (int i = 0; i < _meshes.Count; i++) sum += _meshes[i].Version;
            return sum;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Bounds? all = null;
            foreach (var m in _meshes)
                if (m.VertexCount > 0) all = all is { } b ? b.Encapsulate(m.Bounds) : m.Bounds;
            return all is { } local ? local.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);
        }
    }

    internal override void Collect(DrawList list, Camera camera)
    {
        if (_meshes.Count == 0) return;
        var world = Transform.LocalToWorld;
        var view = new ViewVolume(camera);
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mesh = _meshes[i];
            if (mesh.VertexCount == 0 || !view.MaySee(mesh.Bounds.Transformed(world))) continue;
            for (int s = 0; s < mesh.SubMeshCount; s++)
                if (!mesh.TriangleSpan(s).IsEmpty) list.Add(this, mesh, s, world, MaterialForSubMesh(s));
        }
    }

    /// <summary>A camera's view pyramid, tested against boxes by their bounding spheres (never skips what shows).</summary>
    private readonly struct ViewVolume
    {
        private readonly Matrix4x4 _view;
        private readonly float _near, _far, _tanX, _tanY, _secX, _secY;

        public ViewVolume(Camera camera)
        {
            _view = camera.ViewMatrix;
            _near = camera.Near;
            _far = camera.Far;
            float aspect = camera.TargetTexture is { } t ? t.Width / (float)Math.Max(1, t.Height) : camera.Aspect;
            _tanY = camera.TanHalfFov;
            _tanX = _tanY * aspect;
            _secX = MathF.Sqrt(1 + _tanX * _tanX);
            _secY = MathF.Sqrt(1 + _tanY * _tanY);
        }

        public bool MaySee(Bounds box)
        {
            var c = Vector3.Transform(box.Center, _view);
            float r = box.Extents.Length();
            if (c.Z + r < _near || c.Z - r > _far) return false;
            // Distance outside each side plane (x = z·tan), along the plane's unit normal.
            if ((MathF.Abs(c.X) - c.Z * _tanX) / _secX > r) return false;
            if ((MathF.Abs(c.Y) - c.Z * _tanY) / _secY > r) return false;
            return true;
        }
    }
}

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// The synthetic room as scene objects the GPU draws: one mesh per box, unlit, each face shaded as the CPU
/// picture shades it, on its own layer so only the backdrop camera draws it.
/// </summary>
public static class RoomView
{
    /// <summary>The layer of the room's objects: the camera picture, never part of the workspace.</summary>
    public const int Layer = 30;

    private static readonly Dictionary<Texture2D, Material> s_materials = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Build(SyntheticRoom room, Transform? parent = null)
    {
        var root = new SceneObject("AR room") { Layer = Layer };
        if (parent is not null) root.Transform.SetParent(parent, false);
        foreach (var box in room.Boxes)
        {
            var o = new SceneObject(box.Name) { Layer = Layer };
            o.Transform.SetParent(root.Transform, false);
            o.AddComponent<MeshFilter>(f => f.SharedMesh = BoxMesh(box));
            o.AddComponent<MeshRenderer>(r => r.SharedMaterials = new Material?[]
            {
                MaterialFor(box.TopTexture ?? box.SideTexture), MaterialFor(box.SideTexture),
            });
        }
        return root;
    }

    private static Material MaterialFor(Texture2D? texture)
    {
        texture ??= Texture2D.White;
        if (!s_materials.TryGetValue(texture, out var m))
            s_materials[texture] = m = new Material("room " + texture.Name) { MainTexture = texture, Unlit = true };
        return m;
    }

    /// <summary>The box in world coordinates: the top face in sub-mesh 0, the rest in sub-mesh 1, colours carrying the face light.</summary>
    public static Mesh BoxMesh(RoomBox box)
    {
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var colors = new List<Color>(24);
        var top = new List<int>(6);
        var sides = new List<int>(30);
        Vector3 c = box.Center, half = box.Size * 0.5f;
        void Face(Vector3 n, Vector3 u)
        {
            var v = Vector3.Cross(n, u); // same winding as the engine's cube: clockwise seen from outside
            int i = positions.Count;
            float light = CameraPicture.FaceLight(n);
            var colour = new Color(box.Color.R * light, box.Color.G * light, box.Color.B * light, 1f);
            foreach (var corner in new[] { n - u - v, n - u + v, n + u + v, n + u - v })
            {
                var p = c + corner * half;
                positions.Add(p);
                normals.Add(n);
                uv.Add(box.FaceUV(p, n));
                colors.Add(colour);
            }
            (n.Y > 0.5f ? top : sides).AddRange(new[] { i, i + 3, i + 2, i, i + 2, i + 1 });
        }
        foreach (var (n, u) in Mesh.CubeFaces) Face(n, u);
        var mesh = new Mesh(box.Name);
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUV(uv.ToArray());
        mesh.SetColors(colors.ToArray());
        mesh.SetTriangles(top.ToArray(), 0);
        mesh.SetTriangles(sides.ToArray(), 1);
        return mesh;
    }
}

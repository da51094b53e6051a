using System.Globalization;
using System.Numerics;
using System.Text;
using Studio.Lines;
using Studio.Platform.Render;
using Color = Studio.Platform.Core.Color;

namespace Studio.Exports;

/// <summary>
/// A cube project as Wavefront OBJ: one merged mesh of the cubes' outer faces (<see cref="CubeSurface"/>),
/// written by the lines' OBJ writer, with one material per kind and colour in an .mtl file beside it. The
/// frame is the glTF file's (the sheet's, right-handed, y up, metres), so both line up in another program.
/// </summary>
public static class CubeObjWriter
{
    public sealed record Files(string Obj, string Mtl);

    public static Files Write(CubeSet set, string groupName, string mtlFileName)
    {
        var surface = CubeSurface.Build(set.Cubes);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        // One sub-mesh per kind and colour, in the order they first appear.
        var subMeshes = new Dictionary<(int Kind, uint Colour), (List<int> Triangles, Color Colour, string Name)>();
        foreach (var part in surface.Parts)
        {
            string kindName = part.Kind >= 0 && part.Kind < set.Kinds.Count ? set.Kinds[part.Kind].Name : $"Tipo {part.Kind}";
            int first = positions.Count;
            for (int i = 0; i < part.VertexCount; i++)
            {
                positions.Add(GltfWriter.ToGltf(Vector3.Transform(part.Positions[i], set.GridToSheet)));
                normals.Add(GltfWriter.ToGltf(Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], set.GridToSheet))));
                uv.Add(part.UV[i]);
            }
            for (int t = 0; t + 2 < part.Triangles.Count; t += 3)
            {
                var colour = part.Colors[part.Triangles[t]];
                var key = (part.Kind, VoxPalette.Key(colour));
                if (!subMeshes.TryGetValue(key, out var sub))
                    subMeshes[key] = sub = ([], colour, MaterialName(kindName, colour));
                // Mirrored into a right-handed frame, so the corners go round the other way.
                sub.Triangles.Add(first + part.Triangles[t]);
                sub.Triangles.Add(first + part.Triangles[t + 2]);
                sub.Triangles.Add(first + part.Triangles[t + 1]);
            }
        }

        var mesh = new Mesh(groupName);
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUV(uv.ToArray());
        mesh.SubMeshCount = Math.Max(1, subMeshes.Count);
        var materials = new List<Material?>();
        var mtl = new StringBuilder("# Studio: colours of the cubes\n");
        int s = 0;
        foreach (var (triangles, colour, name) in subMeshes.Values)
        {
            mesh.SetTriangles(triangles.ToArray(), s++);
            materials.Add(new Material(colour, name));
            mtl.Append('\n').Append("newmtl ").Append(name).Append('\n')
               .Append("Kd ").Append(Channel(colour.R)).Append(' ').Append(Channel(colour.G)).Append(' ').Append(Channel(colour.B)).Append('\n')
               .Append("Ka 0 0 0\nKs 0 0 0\nd 1\nillum 1\n");
        }
        return new Files(ObjExporter.MeshToString(groupName, mesh, materials, mtlFileName), mtl.ToString());
    }

    // OBJ names end at a space: "Ladrillo_cc5540".
    private static string MaterialName(string kind, Color colour) =>
        $"{new string(kind.Select(c => char.IsWhiteSpace(c) || char.IsControl(c) ? '_' : c).ToArray())}_{colour.ToHex().TrimStart('#')[..6].ToLowerInvariant()}";

    private static string Channel(float v) => Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1).ToString("0.####", CultureInfo.InvariantCulture);
}

using System.Text;
using Studio.Platform.Render;

namespace Studio.Lines;

/// <summary>Writes one mesh as Wavefront OBJ text: positions, normals, texture coordinates, then one face block per sub-mesh.</summary>
public static class ObjExporter
{
    /// <summary>The OBJ text of the filter's mesh, with the shared materials of the renderer beside it.</summary>
    public static string MeshToString(MeshFilter mf)
    {
        var materials = mf.GetComponent<MeshRenderer>()?.SharedMaterials ?? [];
        return MeshToString(mf.SceneObject.Name, mf.SharedMesh ?? new Mesh(), materials);
    }

    /// <summary>Creates or overwrites <paramref name="filename"/> with the filter's mesh as UTF-8 text.</summary>
    public static void MeshToFile(MeshFilter mf, string filename) => Write(filename, MeshToString(mf));

    public static void MeshToFile(string groupName, Mesh mesh, IReadOnlyList<Material?> materials, string filename) =>
        Write(filename, MeshToString(groupName, mesh, materials));

    /// <summary>
    /// Every number in the general format of <see cref="FloatText"/>, lines ending in "\n", corners numbered
    /// from 1. A corner names its texture coordinate and normal only when the mesh has them ("5//5" without
    /// texture coordinates), since a reference to a missing "vt" makes the file invalid for other programs.
    /// </summary>
    public static string MeshToString(string groupName, Mesh mesh, IReadOnlyList<Material?> materials) =>
        MeshToString(groupName, mesh, materials, materialLibrary: null);

    /// <summary>The same, first naming the .mtl file that defines the materials, when there is one.</summary>
    public static string MeshToString(string groupName, Mesh mesh, IReadOnlyList<Material?> materials, string? materialLibrary)
    {
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var sb = new StringBuilder(64 + positions.Length * 80 + mesh.TotalIndexCount * 12);
        if (materialLibrary is not null) sb.Append("mtllib ").Append(OneLine(materialLibrary)).Append('\n');
        sb.Append("g ").Append(OneLine(groupName)).Append('\n');
        foreach (var v in positions) Triple(sb, "v ", v.X, v.Y, v.Z);
        sb.Append('\n');
        foreach (var n in normals) Triple(sb, "vn ", n.X, n.Y, n.Z);
        sb.Append('\n');
        foreach (var t in uv)
            sb.Append("vt ").Append(FloatText.Write(t.X)).Append(' ').Append(FloatText.Write(t.Y)).Append('\n');

        string corner = (uv.Length > 0, normals.Length > 0) switch
        {
            (true, true) => "{0}/{0}/{0}",
            (false, true) => "{0}//{0}",
            (true, false) => "{0}/{0}",
            _ => "{0}",
        };
        for (int m = 0; m < mesh.SubMeshCount; m++)
        {
            string material = MaterialName(materials, m);
            sb.Append('\n');
            sb.Append("usemtl ").Append(material).Append('\n');
            sb.Append("usemap ").Append(material).Append('\n');
            var indices = mesh.TriangleSpan(m);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                sb.Append('f');
                for (int k = 0; k < 3; k++) sb.Append(' ').AppendFormat(System.Globalization.CultureInfo.InvariantCulture, corner, indices[i + k] + 1);
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    private static void Write(string filename, string text) => File.WriteAllText(filename, text, new UTF8Encoding(false));

    private static void Triple(StringBuilder sb, string keyword, float x, float y, float z) =>
        sb.Append(keyword).Append(FloatText.Write(x)).Append(' ').Append(FloatText.Write(y)).Append(' ').Append(FloatText.Write(z)).Append('\n');

    private static string MaterialName(IReadOnlyList<Material?> materials, int subMesh)
    {
        if (materials.Count == 0) return "default";
        var material = materials[Math.Min(subMesh, materials.Count - 1)];
        string name = material is null ? "" : OneLine(material.Name);
        return name.Length == 0 ? "default" : name;
    }

    // A name from outside must not end its line early or start a new one.
    private static string OneLine(string text) => new(text.Select(c => char.IsControl(c) ? '_' : c).ToArray());
}

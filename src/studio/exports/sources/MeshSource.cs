using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Exports;

/// <summary>Drawn meshes (line tubes, shared strokes) and trail ribbons as the sheet's frame has them.</summary>
public static class MeshSource
{
    /// <summary>The filter's mesh in the sheet's frame, in the colour its renderer shows; null for a mesh with no triangle.</summary>
    public static ExportMesh? Read(MeshFilter filter, string name, SheetFrame frame)
    {
        var mesh = filter.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0 || mesh.TotalIndexCount < 3) return null;
        var toSheet = filter.Transform.LocalToWorld * frame.WorldToSheet;
        var source = mesh.VertexSpan;
        var positions = new Vector3[source.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = Vector3.Transform(source[i], toSheet);
        var triangles = new List<int>(mesh.TotalIndexCount);
        for (int s = 0; s < mesh.SubMeshCount; s++) triangles.AddRange(mesh.TriangleSpan(s).ToArray());
        var renderer = filter.GetComponent<MeshRenderer>();
        return new ExportMesh(name, positions, triangles.ToArray(), ColourOf(renderer));
    }

    /// <summary>A trail's ribbon as <paramref name="camera"/> sees it now, with its texture; null while it has fewer than two points.</summary>
    public static ExportMesh? Read(TrailRenderer trail, string name, SheetFrame frame, Camera? camera)
    {
        if (trail.PositionCount < 1) return null;
        var mesh = new Mesh("export ribbon");
        trail.BakeMesh(mesh, camera, useTransform: true);
        if (mesh.VertexCount < 3 || mesh.TotalIndexCount < 3) return null;
        var source = mesh.VertexSpan;
        var positions = new Vector3[source.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = frame.Point(source[i]);
        Texture2D? texture = null;
        var colour = ColourOf(trail);
        if (trail.HasPropertyBlock)
        {
            var block = new MaterialPropertyBlock();
            trail.GetPropertyBlock(block);
            if (block.TryGetTexture(Material.MainTextureProperty, out var t)) texture = t;
            if (block.TryGetColor(Material.ColorProperty, out var c)) colour = c;
        }
        texture ??= trail.SharedMaterial?.MainTexture;
        return new ExportMesh(name, positions, mesh.Triangles, colour)
        {
            UV = mesh.UV.Length == positions.Length ? mesh.UV : null,
            Texture = texture,
            Blended = true,
            Unlit = true,
        };
    }

    private static Color ColourOf(Renderer? renderer) => renderer?.SharedMaterial?.Color ?? Color.White;
}

using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Studio.Platform.Media;

using Color = Studio.Platform.Core.Color;
using Material = SharpGLTF.Schema2.Material;
using Texture2D = Studio.Platform.Render.Texture2D;
using TextureFilter = Studio.Platform.Render.TextureFilter;

namespace Studio.Exports;

/// <summary>
/// Writes an <see cref="ExportScene"/> as one binary glTF 2.0 file (.glb): a root node named after the scene
/// and one child node per thing shown, each named for what it is ("Cubos de Ladrillo (12)", "Línea 3",
/// "Pincel Suave (800 puntos)").
/// </summary>
/// <remarks>
/// Cubes are one merged mesh per kind with the hidden faces left out (<see cref="CubeSurface"/>), coloured per
/// vertex over the kind's face picture, rather than one instanced cube per kind: every viewer and converter
/// reads plain meshes, while instancing is an extension many of them ignore (they would show one cube), and
/// a solid build sends only its outer faces. glTF is right-handed with +z towards the viewer, the app
/// left-handed with +z away: positions and normals mirror z, triangles swap two corners so the front stays
/// in front, and texture rows flip (glTF's v runs from the top of a picture).
/// </remarks>
public static class GltfWriter
{
    public static byte[] Write(ExportScene scene)
    {
        var model = ModelRoot.CreateModel();
        model.Asset.Generator = "Studio";
        var gltfScene = model.UseScene("Studio");
        model.DefaultScene = gltfScene;
        var root = gltfScene.CreateNode(scene.Title);
        var images = new Dictionary<Texture2D, Image>();

        WriteCubes(model, root, scene.Cubes, images);
        var colourMaterials = new Dictionary<(Color, bool), Material>();
        foreach (var mesh in scene.Meshes) WriteMesh(model, root, mesh, images, colourMaterials);
        WritePoints(model, root, scene, images);

        // SharpGLTF's own check would cost more than the writing; the tests hold every file to the Khronos validator.
        var bytes = model.WriteGLB(new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip });
        return bytes.ToArray();
    }

    /// <summary>The app's left-handed frame to glTF's right-handed one.</summary>
    public static Vector3 ToGltf(Vector3 p) => new(p.X, p.Y, -p.Z);

    private static void WriteCubes(ModelRoot model, Node root, CubeSet set, Dictionary<Texture2D, Image> images)
    {
        if (set.Cubes.Count == 0) return;
        var surface = CubeSurface.Build(set.Cubes);
        foreach (var part in surface.Parts)
        {
            var look = part.Kind >= 0 && part.Kind < set.Kinds.Count ? set.Kinds[part.Kind] : new CubeLook($"Tipo {part.Kind}", null);
            var positions = new Vector3[part.VertexCount];
            var normals = new Vector3[part.VertexCount];
            var uv = new Vector2[part.VertexCount];
            var colours = new Vector3[part.VertexCount];
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] = ToGltf(Vector3.Transform(part.Positions[i], set.GridToSheet));
                normals[i] = ToGltf(Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], set.GridToSheet)));
                uv[i] = Flip(part.UV[i]);
                var c = part.Colors[i];
                colours[i] = new Vector3(Clamp(c.R), Clamp(c.G), Clamp(c.B));
            }
            var material = model.CreateMaterial(look.Name);
            material.InitializePBRMetallicRoughness();
            Matte(material);
            if (look.Face is { } face) BaseTexture(model, material, face, images, repeat: false);

            var primitive = AddNode(model, root, $"Cubos de {look.Name} ({part.Cubes})", material, positions,
                ValidTriangles(part.Triangles.ToArray(), positions.Length));
            primitive.SetVertexAccessor("NORMAL", Vec3(model, normals));
            primitive.SetVertexAccessor("TEXCOORD_0", Vec2(model, uv));
            primitive.SetVertexAccessor("COLOR_0", Vec3(model, colours));
        }
    }

    private static void WriteMesh(ModelRoot model, Node root, ExportMesh item, Dictionary<Texture2D, Image> images,
        Dictionary<(Color, bool), Material> colourMaterials)
    {
        var triangles = ValidTriangles(item.Triangles, item.Positions.Length);
        if (triangles.Length == 0) return;
        Material material;
        if (item.Texture is null && !item.Blended)
        {
            // Lines of one colour share one material.
            var key = (item.Color.WithAlpha(1), item.Unlit);
            if (!colourMaterials.TryGetValue(key, out material!))
            {
                material = model.CreateMaterial("Color " + item.Color.ToHex());
                if (item.Unlit) material.InitializeUnlit(); else { material.InitializePBRMetallicRoughness(); Matte(material); }
                BaseColour(material, item.Color.WithAlpha(1));
                material.DoubleSided = item.TwoSided;
                colourMaterials[key] = material;
            }
        }
        else
        {
            material = model.CreateMaterial(item.Name);
            if (item.Unlit) material.InitializeUnlit(); else { material.InitializePBRMetallicRoughness(); Matte(material); }
            BaseColour(material, item.Color);
            if (item.Texture is { } texture) BaseTexture(model, material, texture, images, repeat: true);
            material.Alpha = item.Blended ? AlphaMode.BLEND : AlphaMode.OPAQUE;
            material.DoubleSided = item.TwoSided;
        }

        var positions = new Vector3[item.Positions.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = ToGltf(item.Positions[i]);
        var primitive = AddNode(model, root, item.Name, material, positions, triangles);
        if (item.UV is { } uv && uv.Length == positions.Length)
            primitive.SetVertexAccessor("TEXCOORD_0", Vec2(model, uv.Select(Flip).ToArray()));
    }

    // Each tip's points are one mesh of camera-facing quads, tinted per corner.
    private static void WritePoints(ModelRoot model, Node root, ExportScene scene, Dictionary<Texture2D, Image> images)
    {
        if (scene.Points.Count == 0) return;
        var byTip = new Dictionary<int, List<ExportPoint>>();
        foreach (var p in scene.Points)
        {
            if (!byTip.TryGetValue(p.Tip, out var list)) byTip[p.Tip] = list = [];
            list.Add(p);
        }
        foreach (var (tip, points) in byTip.OrderBy(t => t.Key))
        {
            var look = tip >= 0 && tip < scene.Tips.Count ? scene.Tips[tip] : null;
            string tipName = look?.Name ?? $"Pincel {tip}";
            var material = model.CreateMaterial(tipName);
            material.InitializeUnlit();
            BaseColour(material, Color.White);
            if (look is not null) BaseTexture(model, material, look.Picture, images, repeat: false);
            material.Alpha = AlphaMode.BLEND;
            material.DoubleSided = true;

            int n = points.Count;
            var positions = new Vector3[n * 4];
            var uv = new Vector2[n * 4];
            var colours = new Vector4[n * 4];
            var triangles = new int[n * 6];
            for (int i = 0; i < n; i++)
            {
                var p = points[i];
                int v = i * 4;
                positions[v] = ToGltf(p.Centre - p.Right - p.Up);
                positions[v + 1] = ToGltf(p.Centre + p.Right - p.Up);
                positions[v + 2] = ToGltf(p.Centre + p.Right + p.Up);
                positions[v + 3] = ToGltf(p.Centre - p.Right + p.Up);
                float u0 = p.FlipX ? 1 : 0, u1 = 1 - u0, v0 = p.FlipY ? 0 : 1, v1 = 1 - v0;
                uv[v] = new(u0, v0); uv[v + 1] = new(u1, v0); uv[v + 2] = new(u1, v1); uv[v + 3] = new(u0, v1);
                var c = new Vector4(Clamp(p.Color.R), Clamp(p.Color.G), Clamp(p.Color.B), Clamp(p.Color.A));
                colours[v] = colours[v + 1] = colours[v + 2] = colours[v + 3] = c;
                int t = i * 6;
                // Mirrored into glTF's frame, so the corners go round the other way.
                triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
                triangles[t + 3] = v; triangles[t + 4] = v + 3; triangles[t + 5] = v + 2;
            }
            var primitive = AddNode(model, root, $"{tipName} ({n} {(n == 1 ? "punto" : "puntos")})", material, positions, triangles);
            primitive.SetVertexAccessor("TEXCOORD_0", Vec2(model, uv));
            primitive.SetVertexAccessor("COLOR_0", Vec4(model, colours));
        }
    }

    /// <summary>A child node of <paramref name="root"/> with a mesh of one primitive: positions (glTF frame) and triangles; the caller adds the rest.</summary>
    private static MeshPrimitive AddNode(ModelRoot model, Node root, string name, Material material, Vector3[] positions, int[] triangles)
    {
        var mesh = model.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        primitive.Material = material;
        primitive.SetVertexAccessor("POSITION", Positions(model, positions));
        primitive.SetIndexAccessor(Indices(model, triangles));
        root.CreateNode(name).Mesh = mesh;
        return primitive;
    }

    // ---- materials ----

    // The app's cubes and lines are lit but not shiny.
    private static void Matte(Material material)
    {
        var channel = material.FindChannel("MetallicRoughness");
        if (channel is { } c)
        {
            c.SetFactor("MetallicFactor", 0f);
            c.SetFactor("RoughnessFactor", 0.9f);
        }
    }

    private static void BaseColour(Material material, Color colour)
    {
        var channel = material.FindChannel("BaseColor")!.Value;
        channel.Color = new Vector4(Clamp(colour.R), Clamp(colour.G), Clamp(colour.B), Clamp(colour.A));
    }

    private static void BaseTexture(ModelRoot model, Material material, Texture2D texture, Dictionary<Texture2D, Image> images, bool repeat)
    {
        if (!images.TryGetValue(texture, out var image))
        {
            image = model.UseImage(new MemoryImage(Png.Encode(texture)));
            image.Name = texture.Name;
            images[texture] = image;
        }
        var wrap = repeat ? TextureWrapMode.REPEAT : TextureWrapMode.CLAMP_TO_EDGE;
        var filter = texture.Filter == TextureFilter.Point ? TextureInterpolationFilter.NEAREST : TextureInterpolationFilter.LINEAR;
        material.FindChannel("BaseColor")!.Value.SetTexture(0, image, null, wrap, wrap, TextureMipMapFilter.DEFAULT, filter);
    }

    // ---- data ----

    private static Accessor Positions(ModelRoot model, Vector3[] data)
    {
        var accessor = Vec3(model, data);
        accessor.UpdateBounds();
        return accessor;
    }

    private static Accessor Vec2(ModelRoot model, Vector2[] data) => Vertex(model, MemoryMarshal.AsBytes(data.AsSpan()), data.Length, DimensionType.VEC2, 8);
    private static Accessor Vec3(ModelRoot model, Vector3[] data) => Vertex(model, MemoryMarshal.AsBytes(data.AsSpan()), data.Length, DimensionType.VEC3, 12);
    private static Accessor Vec4(ModelRoot model, Vector4[] data) => Vertex(model, MemoryMarshal.AsBytes(data.AsSpan()), data.Length, DimensionType.VEC4, 16);

    private static Accessor Vertex(ModelRoot model, ReadOnlySpan<byte> bytes, int count, DimensionType dimensions, int stride)
    {
        var view = model.UseBufferView(bytes.ToArray(), 0, null, stride, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }

    private static Accessor Indices(ModelRoot model, int[] triangles)
    {
        var bytes = MemoryMarshal.AsBytes(triangles.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, triangles.Length, IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }

    /// <summary>Whole triangles whose corners exist, each with two corners swapped for glTF's handedness.</summary>
    private static int[] ValidTriangles(int[] triangles, int vertexCount)
    {
        var result = new List<int>(triangles.Length);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
            result.Add(a); result.Add(c); result.Add(b);
        }
        return result.ToArray();
    }

    private static Vector2 Flip(Vector2 uv) => new(uv.X, 1 - uv.Y);

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}

using System.Numerics;
using Raylib_cs;
using Studio.Platform.Render;
using RL = Raylib_cs.Raylib;
using AppCamera = Studio.Platform.Render.Camera;
using AppMesh = Studio.Platform.Render.Mesh;
using AppTexture = Studio.Platform.Render.Texture2D;

namespace Studio.Benchmarks.Painting;

/// <summary>
/// The limit the painting scenes are measured against: a minimal Raylib-cs program that draws what the
/// benchmark painted and nothing else, in the same window from the same camera. The brush points (as
/// camera-facing quads of the same tip, size and colour) or the ribbons (the same ribbon triangles) are one
/// mesh drawn in one call with raylib's own shader, over a cleared screen. When the camera moves the quads
/// and ribbons are turned to it again on the CPU each frame, as the app does.
/// </summary>
public sealed unsafe class MinimalPaintingProgram : IDisposable
{
    /// <summary>One brush point: where it is, its world size and its tint.</summary>
    public readonly record struct Point(Vector3 Position, float Size, Studio.Platform.Core.Color Color);

    private readonly Point[] _points;
    private readonly TrailRenderer[] _trails;
    private readonly AppMesh[] _ribbons;
    private readonly Raylib_cs.Texture2D _texture;
    private Raylib_cs.Mesh _mesh;
    private Raylib_cs.Material _material;
    private Vector3? _builtFrom;

    private MinimalPaintingProgram(Point[] points, TrailRenderer[] trails, AppTexture texture)
    {
        _points = points;
        _trails = trails;
        _ribbons = trails.Select(_ => new AppMesh("baseline ribbon")).ToArray();
        _texture = Upload(texture);
        _material = RL.LoadMaterialDefault();
        RL.SetMaterialTexture(ref _material, MaterialMapIndex.Albedo, _texture);
    }

    /// <summary>The brush points as they are laid, with their tip.</summary>
    public static MinimalPaintingProgram ForPoints(IReadOnlyList<Point> points, AppTexture tip) => new(points.ToArray(), [], tip);

    /// <summary>The ribbons of these trails, with their texture.</summary>
    public static MinimalPaintingProgram ForTrails(IEnumerable<TrailRenderer> trails, AppTexture texture) => new([], trails.ToArray(), texture);

    /// <summary>One frame: the strokes, drawn in one call, from where the camera is.</summary>
    public void Frame(AppCamera camera)
    {
        var eye = camera.Transform.Position;
        if (_builtFrom != eye) Build(camera);
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.BeginMode3D(Mirrored(camera));
        // One colour blended over itself comes out the same in any order: no depth test, no sort.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        RL.EndDrawing();
    }

    // Every triangle's three corners, unindexed (more than 65,536 vertices): positions, texture and colour,
    // written straight into the mesh's arrays.
    private void Build(AppCamera camera)
    {
        _builtFrom = camera.Transform.Position;
        for (int i = 0; i < _trails.Length; i++) _trails[i].BakeMesh(_ribbons[i], camera);
        int n = 6 * _points.Length;
        foreach (var r in _ribbons) n += r.TriangleSpan(0).Length;
        if (_mesh.VertexCount != n)
        {
            if (_mesh.VertexCount > 0) RL.UnloadMesh(_mesh);
            _mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
            _mesh.AllocVertices();
            _mesh.AllocTexCoords();
            _mesh.AllocColors();
            Write(camera);
            RL.UploadMesh(ref _mesh, true);
            return;
        }
        Write(camera);
        RL.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, n * 12, 0);
        RL.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, n * 8, 0);
        RL.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, n * 4, 0);
    }

    private void Write(AppCamera camera)
    {
        int k = 0;
        var turn = camera.Transform.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, turn), up = Vector3.Transform(Vector3.UnitY, turn);
        foreach (var p in _points)
        {
            Vector3 r = right * (p.Size / 2), u = up * (p.Size / 2);
            Vector3 a = p.Position - r - u, b = p.Position + r - u, c = p.Position + r + u, d = p.Position - r + u;
            Put(ref k, a, new(0, 0), p.Color); Put(ref k, b, new(1, 0), p.Color); Put(ref k, c, new(1, 1), p.Color);
            Put(ref k, a, new(0, 0), p.Color); Put(ref k, c, new(1, 1), p.Color); Put(ref k, d, new(0, 1), p.Color);
        }
        for (int i = 0; i < _ribbons.Length; i++)
        {
            var tint = _trails[i].GetComponent<Studio.Painting.Trail>()?.currentColor ?? Studio.Platform.Core.Color.White;
            var vs = _ribbons[i].VertexSpan;
            var ts = _ribbons[i].UVSpan;
            foreach (int j in _ribbons[i].TriangleSpan(0)) Put(ref k, vs[j], ts[j], tint);
        }
    }

    // The app's world is left-handed and raylib's right-handed: z is mirrored, which draws the same picture.
    private void Put(ref int i, Vector3 position, Vector2 uv, Studio.Platform.Core.Color colour)
    {
        float* v = (float*)_mesh.Vertices + 3 * i, t = (float*)_mesh.TexCoords + 2 * i;
        byte* c = (byte*)_mesh.Colors + 4 * i;
        v[0] = position.X; v[1] = position.Y; v[2] = -position.Z;
        t[0] = uv.X; t[1] = 1 - uv.Y;
        var (r, g, b, a) = colour.ToBytes();
        c[0] = r; c[1] = g; c[2] = b; c[3] = a;
        i++;
    }

    private static Camera3D Mirrored(AppCamera camera)
    {
        var p = camera.Transform.Position;
        var f = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var u = Vector3.Transform(Vector3.UnitY, camera.Transform.Rotation);
        var eye = new Vector3(p.X, p.Y, -p.Z);
        return new Camera3D(eye, eye + new Vector3(f.X, f.Y, -f.Z), new Vector3(u.X, u.Y, -u.Z), camera.FieldOfView, CameraProjection.Perspective);
    }

    // Rows go top-down in raylib's images: the picture is turned over as it is uploaded (the shapes are symmetric).
    private static Raylib_cs.Texture2D Upload(AppTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
            RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return gpu;
        }
    }

    public void Dispose()
    {
        if (_mesh.VertexCount > 0) RL.UnloadMesh(_mesh);
        RL.UnloadTexture(_texture);
    }
}

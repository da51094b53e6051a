using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Studio.Platform.Render;
using Studio.Storage;
using RL = Raylib_cs.Raylib;

namespace Studio.Benchmarks.Voxel;

/// <summary>
/// The yardstick of the big-workspace benchmark: a minimal Raylib-cs program drawing the same cubes the way
/// voxel editors do. It reads the project blob, sorts the cubes into chunks of 16×16×16 cells, makes one
/// static mesh a chunk (hidden faces out, same-colour faces merged, by the same mesher the app uses, so
/// the comparison is about everything around it), bakes the workspace's matrix into the vertices, and each
/// frame draws the chunks in view with raylib's own material and shader. No engine, no scene objects.
/// It runs as a process of its own (<see cref="Run"/>), so its peak memory is its own.
/// </summary>
internal sealed class ChunkedBaseline : IDisposable
{
    private const int Size = 16, Box = Size + 2;

    private readonly List<(Raylib_cs.Mesh Mesh, BoundingSphere Bounds)> _chunks = new();
    private Raylib_cs.Material _material;
    private Raylib_cs.Camera3D _camera;
    private float _aspect;

    private readonly record struct BoundingSphere(Vector3 Centre, float Radius);

    public const string Flag = "--minimal-chunked";

    /// <summary>
    /// The program: <c>--minimal-chunked BLOB PX PY PZ FX FY FZ UX UY UZ FOV M11..M44</c> (the camera pose and
    /// the workspace's matrix). Loads twice (the first warms the code up, as a second open in the app does),
    /// times the second load to its first frame, then steady frames; prints one line of figures.
    /// </summary>
    public static int Run(string[] args)
    {
        var f = args.Skip(2).Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        var blob = File.ReadAllBytes(args[1]);
        var m = new Matrix4x4(f[10], f[11], f[12], f[13], f[14], f[15], f[16], f[17], f[18], f[19], f[20], f[21], f[22], f[23], f[24], f[25]);
        using var program = new ChunkedBaseline("minimal chunked program");
        program.LookFrom(new(f[0], f[1], f[2]), new(f[3], f[4], f[5]), new(f[6], f[7], f[8]), f[9]);
        program.Load(blob, m);
        program.Frame();
        program.Unload();
        var sw = Stopwatch.StartNew();
        program.Load(blob, m);
        program.Frame();
        double load = sw.Elapsed.TotalMilliseconds;
        var steady = SteadyFrames.Measure(program.Frame);
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"minimal {steady.FrameMs} {load} {self.PeakWorkingSet64 / 1048576.0} {steady.GarbageKb} {steady.FullCollections}"));
        return 0;
    }

    public ChunkedBaseline(string title)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(WindowFrameTimer.Width, WindowFrameTimer.Height, title);
        RL.SetTargetFPS(0);
        _material = RL.LoadMaterialDefault();
        _aspect = WindowFrameTimer.Width / (float)WindowFrameTimer.Height;
    }

    /// <summary>Looks from the camera pose given (the app's camera over the same workspace).</summary>
    public void LookFrom(Vector3 position, Vector3 forward, Vector3 up, float fieldOfView) =>
        _camera = new Raylib_cs.Camera3D(position, position + forward, up, fieldOfView, Raylib_cs.CameraProjection.Perspective);

    /// <summary>Decodes the blob and uploads one mesh per chunk, the cubes placed by <paramref name="workspace"/>.</summary>
    public void Load(byte[] blob, Matrix4x4 workspace)
    {
        BinarySaveSystem.LoadProject(blob);
        var cubes = BinarySaveSystem.myProjectData!.cubesData!;
        var chunks = new Dictionary<(int, int, int), List<(int, int, int, ulong)>>();
        foreach (var c in cubes)
        {
            int x = (int)c!.position[0], y = (int)c.position[1], z = (int)c.position[2];
            var key = (x >> 4, y >> 4, z >> 4);
            if (!chunks.TryGetValue(key, out var list)) chunks[key] = list = new();
            list.Add((x, y, z, CubeMesher.Key(c.Color, 0)));
        }
        var box = new ulong[Box * Box * Box];
        var mesh = new Mesh();
        foreach (var ((cx, cy, cz), list) in chunks)
        {
            Array.Clear(box);
            foreach (var (x, y, z, key) in list) box[(x - cx * Size + 1) + Box * ((y - cy * Size + 1) + Box * (z - cz * Size + 1))] = key;
            // Neighbours across the chunk's faces hide faces too.
            foreach (var (dx, dy, dz) in new[] { (1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1) })
                if (chunks.TryGetValue((cx + dx, cy + dy, cz + dz), out var next))
                    foreach (var (x, y, z, key) in next)
                    {
                        int bx = x - cx * Size + 1, by = y - cy * Size + 1, bz = z - cz * Size + 1;
                        if ((uint)bx < Box && (uint)by < Box && (uint)bz < Box) box[bx + Box * (by + Box * bz)] = key;
                    }
            CubeMesher.Build(box, (Box, Box, Box), new Vector3(cx, cy, cz) * Size, 1, mesh);
            if (mesh.VertexCount > 0) _chunks.Add(Upload(mesh, workspace));
        }
    }

    private static (Raylib_cs.Mesh, BoundingSphere) Upload(Mesh source, Matrix4x4 workspace)
    {
        var tris = source.TriangleSpan();
        var m = new Raylib_cs.Mesh(source.VertexCount, tris.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var idx = m.IndicesAs<ushort>();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < source.VertexCount; i++)
        {
            pos[i] = Vector3.Transform(source.VertexSpan[i], workspace);
            nor[i] = Vector3.Normalize(Vector3.TransformNormal(source.NormalSpan[i], workspace));
            var c = source.ColorSpan[i];
            col[i] = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
            min = Vector3.Min(min, pos[i]); max = Vector3.Max(max, pos[i]);
        }
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        RL.UploadMesh(ref m, false);
        return (m, new BoundingSphere((min + max) / 2, Vector3.Distance(min, max) / 2));
    }

    public int Chunks => _chunks.Count;

    /// <summary>One frame: clear, the chunks in view, done.</summary>
    public void Frame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.BeginMode3D(_camera);
        var forward = Vector3.Normalize(_camera.Target - _camera.Position);
        float tanY = MathF.Tan(_camera.FovY * MathF.PI / 360f), tanX = tanY * _aspect;
        var right = Vector3.Normalize(Vector3.Cross(forward, _camera.Up));
        var up = Vector3.Cross(right, forward);
        foreach (var (mesh, s) in _chunks)
        {
            var d = s.Centre - _camera.Position;
            float z = Vector3.Dot(d, forward);
            if (z + s.Radius < 0.05f) continue;
            if ((MathF.Abs(Vector3.Dot(d, right)) - z * tanX) / MathF.Sqrt(1 + tanX * tanX) > s.Radius) continue;
            if ((MathF.Abs(Vector3.Dot(d, up)) - z * tanY) / MathF.Sqrt(1 + tanY * tanY) > s.Radius) continue;
            RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
        }
        RL.EndMode3D();
        RL.EndDrawing();
    }

    private void Unload()
    {
        foreach (var (mesh, _) in _chunks) RL.UnloadMesh(mesh);
        _chunks.Clear();
    }

    public void Dispose()
    {
        Unload();
        RL.CloseWindow();
    }
}

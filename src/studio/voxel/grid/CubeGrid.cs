using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Voxel;

/// <summary>One cube kept by the grid rather than as a scene object: its cell in the workspace, colour and kind.</summary>
public readonly record struct GridCube(int X, int Y, int Z, Color Colour, int Kind)
{
    public Vector3 Position => new(X, Y, Z);
}

/// <summary>
/// The cubes of a workspace kept as light records in chunks of 16×16×16 cells, each chunk drawn as one
/// static mesh (hidden faces left out, same-colour faces merged) by the <see cref="MeshSetRenderer"/> on
/// this object, in the workspace's own space, so moving or turning the workspace rebuilds nothing. A change
/// rebuilds only its chunk (and a neighbour whose face it uncovers or hides), before the frame is drawn.
/// Ray tests walk the cells. Cells are integer positions in the workspace (one unit a cube edge).
/// </summary>
public sealed class CubeGrid : Behaviour
{
    public const int ChunkSize = 16;
    private const int Box = ChunkSize + 2;

    private struct Entry
    {
        public Color Colour;
        public int Kind;
        /// <summary>When the cube joined; enumerations run in this order, so a project saves as it loaded.</summary>
        public long Order;
    }

    private sealed class Chunk((int X, int Y, int Z) key)
    {
        public readonly (int X, int Y, int Z) Key = key;
        public readonly Dictionary<int, Entry> Cells = new();
        public Mesh? Mesh;
        public bool Dirty;
    }

    private readonly Dictionary<(int, int, int), Chunk> _chunks = new();
    private readonly List<Chunk> _dirty = new();
    // The chunk of the last cube added: a load adds its cubes mostly chunk by chunk.
    private Chunk? _last;
    private long _nextOrder;
    private (int X, int Y, int Z) _min, _max;
    [NotCloned] private MeshSetRenderer? _renderer;
    [ThreadStatic] private static ulong[]? t_box;

    public int Count { get; private set; }

    private MeshSetRenderer Renderer => _renderer ??= GetComponent<MeshSetRenderer>() ?? SceneObject.AddComponent<MeshSetRenderer>();

    /// <summary>The grid under a workspace, made on first use on a child of the cubes' layer.</summary>
    public static CubeGrid For(SceneObject workspace, int layer)
    {
        foreach (var child in workspace.Transform.Children)
            if (child.SceneObject.GetComponent<CubeGrid>() is { } existing) return existing;
        var o = new SceneObject("CubeChunks") { Layer = layer };
        o.Transform.SetParent(workspace.Transform, false);
        return o.AddComponent<CubeGrid>();
    }

    /// <summary>The materials by kind: the kind's texture (repeated, as merged faces run several cubes long) in white, tinted per cube.</summary>
    public void SetKinds(IReadOnlyList<Material?> kindMaterials)
    {
        var materials = new Material?[Math.Max(1, kindMaterials.Count)];
        for (int i = 0; i < kindMaterials.Count; i++)
        {
            var source = kindMaterials[i] ?? Material.Default;
            materials[i] = new Material(source) { Name = source.Name + " (chunks)", Color = Color.White, MainTexture = Repeating(source.MainTexture) };
        }
        Renderer.SharedMaterials = materials;
        foreach (var chunk in _chunks.Values) MarkDirty(chunk);
    }

    private int Kinds => Renderer.MaterialCount;

    // ---- records ----

    /// <summary>Adds a cube in an empty cell; false when the cell is taken (nothing changes).</summary>
    public bool TryAdd(int x, int y, int z, Color colour, int kind)
    {
        var key = ChunkOf(x, y, z);
        var chunk = _last is { } last && last.Key == key ? last : null;
        if (chunk is null && !_chunks.TryGetValue(key, out chunk)) _chunks[key] = chunk = new Chunk(key);
        _last = chunk;
        if (!chunk.Cells.TryAdd(Local(x, y, z), new Entry { Colour = colour, Kind = kind, Order = _nextOrder++ })) return false;
        if (Count == 0) { _min = (x, y, z); _max = (x, y, z); }
        else
        {
            _min = (Math.Min(_min.X, x), Math.Min(_min.Y, y), Math.Min(_min.Z, z));
            _max = (Math.Max(_max.X, x), Math.Max(_max.Y, y), Math.Max(_max.Z, z));
        }
        Count++;
        Touch(x, y, z, chunk);
        return true;
    }

    public bool TryGet(int x, int y, int z, out GridCube cube)
    {
        if (_chunks.TryGetValue(ChunkOf(x, y, z), out var chunk) && chunk.Cells.TryGetValue(Local(x, y, z), out var e))
        {
            cube = new GridCube(x, y, z, e.Colour, e.Kind);
            return true;
        }
        cube = default;
        return false;
    }

    public bool Contains(int x, int y, int z) => TryGet(x, y, z, out _);

    /// <summary>Takes the cube out of its cell; false when the cell was empty.</summary>
    public bool Remove(int x, int y, int z)
    {
        var key = ChunkOf(x, y, z);
        if (!_chunks.TryGetValue(key, out var chunk) || !chunk.Cells.Remove(Local(x, y, z))) return false;
        Count--;
        Touch(x, y, z, chunk);
        return true;
    }

    /// <summary>Empties the grid.</summary>
    public void Clear()
    {
        foreach (var chunk in _chunks.Values) chunk.Mesh?.Clear();
        _chunks.Clear();
        _dirty.Clear();
        _last = null;
        Renderer.Meshes.Clear();
        Count = 0;
    }

    /// <summary>Every cube in the order it joined.</summary>
    public List<GridCube> InOrder()
    {
        var all = new List<(long Order, GridCube Cube)>(Count);
        foreach (var (key, chunk) in _chunks)
            foreach (var (local, e) in chunk.Cells)
            {
                var (x, y, z) = Cell(key, local);
                all.Add((e.Order, new GridCube(x, y, z, e.Colour, e.Kind)));
            }
        all.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return all.ConvertAll(static p => p.Cube);
    }

    // ---- ray tests ----

    /// <summary>
    /// The first cube a ray (in the grid's own space, direction of any length) meets within
    /// <paramref name="maxDistance"/> along its direction's unit length: its cell, the outward normal of the
    /// face entered and the distance.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out GridCube cube, out Vector3 normal, out float distance)
    {
        cube = default; normal = default; distance = 0;
        if (Count == 0 || direction.LengthSquared() < 1e-12f) return false;
        var d = Vector3.Normalize(direction);
        // Cells are unit boxes centred on integers: shift by half so cell k spans [k, k+1).
        var o = origin + new Vector3(0.5f);
        var lo = new Vector3(_min.X, _min.Y, _min.Z);
        var hi = new Vector3(_max.X + 1, _max.Y + 1, _max.Z + 1);
        if (!Clip(o, d, lo, hi, out float t0, out float t1)) return false;
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1) return false;

        var p = o + d * t0;
        int x = Math.Clamp((int)MathF.Floor(p.X), _min.X, _max.X);
        int y = Math.Clamp((int)MathF.Floor(p.Y), _min.Y, _max.Y);
        int z = Math.Clamp((int)MathF.Floor(p.Z), _min.Z, _max.Z);
        int sx = d.X > 0 ? 1 : -1, sy = d.Y > 0 ? 1 : -1, sz = d.Z > 0 ? 1 : -1;
        float dx = d.X != 0 ? MathF.Abs(1f / d.X) : float.PositiveInfinity;
        float dy = d.Y != 0 ? MathF.Abs(1f / d.Y) : float.PositiveInfinity;
        float dz = d.Z != 0 ? MathF.Abs(1f / d.Z) : float.PositiveInfinity;
        float nx = d.X != 0 ? ((d.X > 0 ? x + 1 : x) - o.X) / d.X : float.PositiveInfinity;
        float ny = d.Y != 0 ? ((d.Y > 0 ? y + 1 : y) - o.Y) / d.Y : float.PositiveInfinity;
        float nz = d.Z != 0 ? ((d.Z > 0 ? z + 1 : z) - o.Z) / d.Z : float.PositiveInfinity;
        // The face the ray came in by: at the start, the box side it crossed (or against the ray when it starts inside).
        normal = EntryNormal(o, d, lo, hi, t0);
        float t = t0;
        while (t <= t1)
        {
            if (TryGet(x, y, z, out cube))
            {
                distance = t;
                return true;
            }
            if (nx <= ny && nx <= nz) { t = nx; nx += dx; x += sx; normal = new Vector3(-sx, 0, 0); }
            else if (ny <= nz) { t = ny; ny += dy; y += sy; normal = new Vector3(0, -sy, 0); }
            else { t = nz; nz += dz; z += sz; normal = new Vector3(0, 0, -sz); }
            if (x < _min.X || x > _max.X || y < _min.Y || y > _max.Y || z < _min.Z || z > _max.Z) return false;
        }
        return false;
    }

    private static bool Clip(Vector3 o, Vector3 d, Vector3 lo, Vector3 hi, out float t0, out float t1)
    {
        t0 = 0; t1 = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            if (MathF.Abs(d[a]) < 1e-12f)
            {
                if (o[a] < lo[a] || o[a] > hi[a]) return false;
                continue;
            }
            float ta = (lo[a] - o[a]) / d[a], tb = (hi[a] - o[a]) / d[a];
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static Vector3 EntryNormal(Vector3 o, Vector3 d, Vector3 lo, Vector3 hi, float t0)
    {
        int axis = 0;
        float best = float.NegativeInfinity;
        for (int a = 0; a < 3; a++)
        {
            if (MathF.Abs(d[a]) < 1e-12f) continue;
            float enter = ((d[a] > 0 ? lo[a] : hi[a]) - o[a]) / d[a];
            if (enter > best) { best = enter; axis = a; }
        }
        var n = Vector3.Zero;
        n[axis] = d[axis] > 0 ? -1 : 1;
        return n;
    }

    // ---- chunks ----

    protected override void OnLateUpdate() => Flush();

    /// <summary>Rebuilds the mesh of every chunk changed since the last call (many at once on all cores).</summary>
    public void Flush()
    {
        if (_dirty.Count == 0) return;
        // Chunks come and go here, on this thread; the meshes are then built side by side, each into its own mesh.
        var build = new List<Chunk>(_dirty.Count);
        foreach (var chunk in _dirty)
        {
            chunk.Dirty = false;
            if (chunk.Cells.Count == 0)
            {
                if (chunk.Mesh is not null) Renderer.Meshes.Remove(chunk.Mesh);
                _chunks.Remove(chunk.Key);
                if (_last == chunk) _last = null;
                continue;
            }
            if (chunk.Mesh is null)
            {
                chunk.Mesh = new Mesh($"Chunk {chunk.Key.X},{chunk.Key.Y},{chunk.Key.Z}");
                Renderer.Meshes.Add(chunk.Mesh);
            }
            build.Add(chunk);
        }
        _dirty.Clear();
        RebuildAll(build);
    }

    // Apart from Flush: the lambda's captured state would otherwise be made on every call, even with nothing to do.
    private void RebuildAll(List<Chunk> build)
    {
        int kinds = Kinds;
        if (build.Count < 4) foreach (var chunk in build) Rebuild(chunk, kinds);
        else Parallel.ForEach(build, chunk => Rebuild(chunk, kinds));
    }

    private void Rebuild(Chunk chunk, int kinds)
    {
        var box = t_box ??= new ulong[Box * Box * Box];
        Array.Clear(box);
        foreach (var (local, e) in chunk.Cells)
            box[Index((local & 15) + 1, (local >> 4 & 15) + 1, (local >> 8) + 1)] = CubeMesher.Key(e.Colour, e.Kind);
        // The neighbours' facing layers, so faces against them are left out.
        var key = chunk.Key;
        Border(box, key, (-1, 0, 0), 0, ChunkSize - 1, 0);
        Border(box, key, (1, 0, 0), 0, 0, Box - 1);
        Border(box, key, (0, -1, 0), 1, ChunkSize - 1, 0);
        Border(box, key, (0, 1, 0), 1, 0, Box - 1);
        Border(box, key, (0, 0, -1), 2, ChunkSize - 1, 0);
        Border(box, key, (0, 0, 1), 2, 0, Box - 1);
        var origin = new Vector3(key.X * ChunkSize, key.Y * ChunkSize, key.Z * ChunkSize);
        CubeMesher.Build(box, (Box, Box, Box), origin, kinds, chunk.Mesh!);
    }

    /// <summary>Copies the layer of the neighbour chunk in <paramref name="dir"/> that touches this one into the box's border.</summary>
    private void Border(ulong[] box, (int X, int Y, int Z) key, (int X, int Y, int Z) dir, int axis, int layer, int boxLayer)
    {
        if (!_chunks.TryGetValue((key.X + dir.X, key.Y + dir.Y, key.Z + dir.Z), out var next)) return;
        foreach (var (local, e) in next.Cells)
        {
            int lx = local & 15, ly = local >> 4 & 15, lz = local >> 8;
            int along = axis == 0 ? lx : axis == 1 ? ly : lz;
            if (along != layer) continue;
            int bx = lx + 1, by = ly + 1, bz = lz + 1;
            if (axis == 0) bx = boxLayer; else if (axis == 1) by = boxLayer; else bz = boxLayer;
            // Only its presence matters: the border is never drawn.
            box[Index(bx, by, bz)] = CubeMesher.Key(e.Colour, e.Kind);
        }
    }

    private static int Index(int x, int y, int z) => x + Box * (y + Box * z);

    /// <summary>Marks the cell's chunk, and a neighbour (one that has a mesh) whose border the cell lies on.</summary>
    private void Touch(int x, int y, int z, Chunk chunk)
    {
        MarkDirty(chunk);
        int lx = x & 15, ly = y & 15, lz = z & 15;
        var key = chunk.Key;
        if (lx == 0) MarkDirty(key.X - 1, key.Y, key.Z);
        if (lx == ChunkSize - 1) MarkDirty(key.X + 1, key.Y, key.Z);
        if (ly == 0) MarkDirty(key.X, key.Y - 1, key.Z);
        if (ly == ChunkSize - 1) MarkDirty(key.X, key.Y + 1, key.Z);
        if (lz == 0) MarkDirty(key.X, key.Y, key.Z - 1);
        if (lz == ChunkSize - 1) MarkDirty(key.X, key.Y, key.Z + 1);
    }

    private void MarkDirty(int cx, int cy, int cz)
    {
        // A neighbour not yet built is built whole when its turn comes.
        if (_chunks.TryGetValue((cx, cy, cz), out var next) && next.Mesh is not null) MarkDirty(next);
    }

    private void MarkDirty(Chunk chunk)
    {
        if (chunk.Dirty) return;
        chunk.Dirty = true;
        _dirty.Add(chunk);
    }

    private static (int, int, int) ChunkOf(int x, int y, int z) => (x >> 4, y >> 4, z >> 4);
    private static int Local(int x, int y, int z) => (x & 15) | (y & 15) << 4 | (z & 15) << 8;

    private static (int, int, int) Cell((int X, int Y, int Z) chunk, int local) =>
        (chunk.X * ChunkSize + (local & 15), chunk.Y * ChunkSize + (local >> 4 & 15), chunk.Z * ChunkSize + (local >> 8));

    private static readonly Dictionary<Texture2D, Texture2D> s_repeating = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of the texture that repeats (one per source, made once: the kinds' face art never changes), for faces several cubes long.</summary>
    private static Texture2D? Repeating(Texture2D? source)
    {
        if (source is null || source.Repeat) return source;
        lock (s_repeating)
        {
            if (s_repeating.TryGetValue(source, out var twin)) return twin;
            twin = new Texture2D(source.Width, source.Height, source.Format, source.Name + " (repeat)") { Filter = source.Filter, Repeat = true };
            source.Pixels.CopyTo(twin.Pixels, 0);
            twin.Apply();
            s_repeating[source] = twin;
            return twin;
        }
    }
}

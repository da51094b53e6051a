using System.Runtime.InteropServices;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Orders a camera's see-through draws without sorting them one by one where their order cannot show. Draws
/// whose pixels all come out one colour (the same tint over textures white in every texel: the points,
/// ribbons and caps of one stroke) blend to the same picture in any order, and additive ones do whatever
/// their colours; such draws form a class. A class is placed back to front as a unit, its draws grouped by
/// mesh and texture (so they go out in few calls) and otherwise in the order they were collected, as long as
/// no other see-through draw lies between the class's nearest and farthest draw. When one does, the caller
/// sorts every draw by depth as before.
/// </summary>
internal sealed class SeeThroughOrder
{
    private struct ClassRange
    {
        public long Key;
        public int Rgb;       // the one colour of its pixels; -1: additive; -2: a draw on its own
        public float Near, Far; // sort depths: the far end has the smaller value
    }

    private struct Batch
    {
        public int Class;
        public Mesh Mesh;
        public int SubMesh;
        public Texture2D? Texture;
        public int Count, Offset;
    }

    // More classes than this (strokes of many colours, say) are sorted the usual way.
    private const int MaxClasses = 64;
    private const int Additive = -1, Alone = -2;

    private readonly Dictionary<Texture2D, (int Version, bool White)> _whiteTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<ClassRange> _classes = new();
    private readonly List<Batch> _batches = new();
    private int[] _batchOf = Array.Empty<int>();
    private int[] _classOrder = Array.Empty<int>();
    private RaylibBackend.SortKey[] _placed = Array.Empty<RaylibBackend.SortKey>();

    /// <summary>
    /// Writes the see-through draws <paramref name="keys"/> in drawing order and returns true, or returns
    /// false (leaving them as they were) when their order matters and they must be sorted.
    /// </summary>
    /// <param name="keys">sort keys of the draws: state key, depth (far first) and index into <paramref name="items"/></param>
    public bool TryOrder(Span<RaylibBackend.SortKey> keys, List<DrawItem> items)
    {
        int n = keys.Length;
        if (n < 2) return n == 1;
        _classes.Clear();
        _batches.Clear();
        if (_batchOf.Length < n) _batchOf = new int[Math.Max(n, _batchOf.Length * 2)];
        var span = CollectionsMarshal.AsSpan(items);
        int last = -1;
        for (int i = 0; i < n; i++)
        {
            ref readonly var it = ref span[keys[i].Index];
            long key = keys[i].Key;
            int rgb = ColourOf(it);
            // Draws of one stroke come one after another: most match the batch before them.
            int b = last >= 0 && Matches(_batches[last], it) && Matches(_classes[_batches[last].Class], key, rgb) ? last : FindBatch(it, key, rgb);
            if (b < 0)
            {
                int c = rgb == Alone ? -1 : FindClass(key, rgb);
                if (c < 0)
                {
                    if (_classes.Count == MaxClasses) return false;
                    c = _classes.Count;
                    _classes.Add(new ClassRange { Key = key, Rgb = rgb, Near = keys[i].Depth, Far = keys[i].Depth });
                }
                b = _batches.Count;
                _batches.Add(new Batch { Class = c, Mesh = it.Mesh, SubMesh = it.SubMesh, Texture = it.Texture });
            }
            var batch = _batches[b];
            batch.Count++;
            _batches[b] = batch;
            var range = _classes[batch.Class];
            range.Near = MathF.Max(range.Near, keys[i].Depth);
            range.Far = MathF.Min(range.Far, keys[i].Depth);
            _classes[batch.Class] = range;
            _batchOf[i] = b;
            last = b;
        }

        // Classes in drawing order: by state key, then far first; one that another overlaps in depth needs
        // the per-draw sort.
        int classes = _classes.Count;
        if (_classOrder.Length < classes) _classOrder = new int[MaxClasses];
        for (int c = 0; c < classes; c++) _classOrder[c] = c;
        var order = _classOrder.AsSpan(0, classes);
        order.Sort((a, b) =>
        {
            int k = _classes[a].Key.CompareTo(_classes[b].Key);
            return k != 0 ? k : _classes[a].Far.CompareTo(_classes[b].Far);
        });
        for (int j = 1; j < classes; j++)
            if (_classes[order[j - 1]].Key == _classes[order[j]].Key && _classes[order[j - 1]].Near >= _classes[order[j]].Far) return false;

        // Each class's batches one after another, in the order first met; each draw to its batch's next place.
        int offset = 0;
        foreach (int c in order)
            for (int b = 0; b < _batches.Count; b++)
            {
                if (_batches[b].Class != c) continue;
                var batch = _batches[b];
                batch.Offset = offset;
                offset += batch.Count;
                _batches[b] = batch;
            }
        if (_placed.Length < n) _placed = new RaylibBackend.SortKey[Math.Max(n, _placed.Length * 2)];
        keys.CopyTo(_placed);
        for (int i = 0; i < n; i++)
        {
            var batch = _batches[_batchOf[i]];
            keys[batch.Offset++] = _placed[i];
            _batches[_batchOf[i]] = batch;
        }
        return true;
    }

    private int FindBatch(in DrawItem it, long key, int rgb)
    {
        if (rgb == Alone) return -1;
        for (int b = 0; b < _batches.Count; b++)
            if (Matches(_batches[b], it) && Matches(_classes[_batches[b].Class], key, rgb)) return b;
        return -1;
    }

    private int FindClass(long key, int rgb)
    {
        for (int c = 0; c < _classes.Count; c++)
            if (Matches(_classes[c], key, rgb)) return c;
        return -1;
    }

    private static bool Matches(in Batch b, in DrawItem it) =>
        ReferenceEquals(b.Mesh, it.Mesh) && b.SubMesh == it.SubMesh && ReferenceEquals(b.Texture, it.Texture);

    private static bool Matches(in ClassRange c, long key, int rgb) => rgb != Alone && c.Key == key && c.Rgb == rgb;

    // The one colour a draw's pixels come out, Additive for additive light, or Alone when its texture has colours.
    private int ColourOf(in DrawItem it)
    {
        if (it.Material.Blend == BlendMode.Additive) return Additive;
        if (it.Texture is not null && !IsWhite(it.Texture)) return Alone;
        var (r, g, b, _) = it.Color.ToBytes();
        return r << 16 | g << 8 | b;
    }

    // Whether every texel is white (any opacity), worked out again only when the texture changes.
    private bool IsWhite(Texture2D texture)
    {
        if (_whiteTextures.TryGetValue(texture, out var known) && known.Version == texture.Version) return known.White;
        var p = texture.Pixels;
        bool white = true;
        for (int i = 0; i < p.Length && white; i += 4) white = p[i] == 255 && p[i + 1] == 255 && p[i + 2] == 255;
        _whiteTextures[texture] = (texture.Version, white);
        return white;
    }

    /// <summary>Forgets a texture no longer drawn.</summary>
    public void Forget(Texture2D texture) => _whiteTextures.Remove(texture);
}

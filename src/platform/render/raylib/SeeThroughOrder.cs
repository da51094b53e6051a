using System.Runtime.InteropServices;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Orders a camera's see-through draws without sorting them one by one where their order cannot show. Draws
/// whose pixels all come out one colour (the same tint over textures white in every texel: the points,
/// ribbons and caps of one stroke) blend to the same picture in any order, and additive ones do whatever
/// their colours; such draws form a class. The largest class is not sorted: every other draw is, and the
/// class's draws go between them where their depth puts them, grouped by mesh and texture (so they go out in
/// few calls) and otherwise in the order they were collected. The picture is the one a full back-to-front
/// sort gives.
/// </summary>
internal sealed class SeeThroughOrder
{
    private struct ClassRange
    {
        public long Key;
        public int Rgb; // the one colour of its pixels; -1: additive; -2: a draw on its own
    }

    private struct Batch
    {
        public int Class;
        public Mesh Mesh;
        public int SubMesh;
        public Texture2D? Texture;
        public int Offset; // its rank among the batches of its class
    }

    // More classes than this (strokes of many colours, say) are sorted the usual way.
    private const int MaxClasses = 64;
    private const int Additive = -1, Alone = -2;

    private readonly Dictionary<Texture2D, (int Version, bool White)> _whiteTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<ClassRange> _classes = new();
    private readonly List<Batch> _batches = new();
    private int[] _batchOf = Array.Empty<int>();
    private int[] _classCounts = new int[MaxClasses];
    private int[] _bucketOf = Array.Empty<int>();
    private int[] _cellStart = Array.Empty<int>();
    private RaylibBackend.SortKey[] _placed = Array.Empty<RaylibBackend.SortKey>();
    private RaylibBackend.SortKey[] _freeDraws = Array.Empty<RaylibBackend.SortKey>();

    /// <summary>
    /// Writes the see-through draws <paramref name="keys"/> in drawing order and returns true, or returns
    /// false (leaving them as they were) when no class has two draws, or there are too many classes, and
    /// the caller sorts them all.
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
                    _classes.Add(new ClassRange { Key = key, Rgb = rgb });
                }
                b = _batches.Count;
                _batches.Add(new Batch { Class = c, Mesh = it.Mesh, SubMesh = it.SubMesh, Texture = it.Texture });
            }
            _batchOf[i] = b;
            last = b;
        }

        // The largest class keeps its order; every other draw is sorted by depth and splits it where it
        // lies between the class's draws, as a full sort would have it.
        int free = -1, most = 1;
        var counts = _classCounts.Length >= _classes.Count ? _classCounts : _classCounts = new int[MaxClasses];
        Array.Clear(counts);
        for (int i = 0; i < n; i++) counts[_batches[_batchOf[i]].Class]++;
        for (int c = 0; c < _classes.Count; c++)
            if (counts[c] > most && _classes[c].Rgb != Alone) { free = c; most = counts[c]; }
        if (free < 0) return false;

        if (_placed.Length < n) _placed = new RaylibBackend.SortKey[Math.Max(n, _placed.Length * 2)];
        if (_bucketOf.Length < n) _bucketOf = new int[Math.Max(n, _bucketOf.Length * 2)];
        int others = 0;
        for (int i = 0; i < n; i++)
            if (_batches[_batchOf[i]].Class != free) _placed[others++] = keys[i];
        var separators = _placed.AsSpan(0, others);
        separators.Sort();

        // Places: bucket j holds the class's draws between separator j - 1 and separator j, grouped by batch.
        int buckets = others + 1;
        int freeBatches = 0;
        for (int b = 0; b < _batches.Count; b++)
            if (_batches[b].Class == free) { var batch = _batches[b]; batch.Offset = freeBatches++; _batches[b] = batch; }
        int cells = buckets * freeBatches;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            var batch = _batches[_batchOf[i]];
            if (batch.Class != free) continue;
            int bucket = SeparatorsBefore(separators, keys[i]);
            _bucketOf[i] = bucket * freeBatches + batch.Offset;
            _cellStart[_bucketOf[i] + 1]++;
        }
        for (int cell = 0; cell < cells; cell++) _cellStart[cell + 1] += _cellStart[cell];

        // The class's draws to their cells in collected order, then everything written out bucket by bucket.
        var freeDraws = _freeDraws.Length >= most ? _freeDraws : _freeDraws = new RaylibBackend.SortKey[Math.Max(most, _freeDraws.Length * 2)];
        for (int i = 0; i < n; i++)
            if (_batches[_batchOf[i]].Class == free) freeDraws[_cellStart[_bucketOf[i]]++] = keys[i];
        int read = 0, write = 0;
        for (int j = 0; j < buckets; j++)
        {
            int end = _cellStart[(j + 1) * freeBatches - 1];
            while (read < end) keys[write++] = freeDraws[read++];
            if (j < others) keys[write++] = separators[j];
        }
        return true;
    }

    // How many of the sorted separators come before the draw in back-to-front order.
    private static int SeparatorsBefore(ReadOnlySpan<RaylibBackend.SortKey> separators, in RaylibBackend.SortKey draw)
    {
        int lo = 0, hi = separators.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (separators[mid].CompareTo(draw) < 0) lo = mid + 1; else hi = mid;
        }
        return lo;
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

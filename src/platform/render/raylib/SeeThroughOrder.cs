using System.Runtime.InteropServices;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Orders a camera's see-through draws without sorting them one by one where their order cannot show. A
/// run of copies of one mesh with one texture and state whose pixels all come out one colour (the same
/// tint over a texture white in every texel, e.g. a stroke of brush points) blends to the same picture in
/// any order, and additive blending does for any colours. Such a run (a class) keeps the order its draws
/// were collected in, and the classes are placed back to front as units, which needs no per-draw sort as
/// long as no other see-through draw lies between a class's nearest and farthest copy. When one does, the
/// caller sorts every draw by depth as before.
/// </summary>
internal sealed class SeeThroughOrder
{
    private struct ClassRange
    {
        public long Key;
        public float Near, Far; // sort depths: the far end has the smaller value
        public int Count, Offset;
    }

    // More classes than this (trails of many colours, say) are sorted the usual way.
    private const int MaxClasses = 64;

    private readonly Dictionary<Texture2D, (int Version, bool White)> _whiteTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<ClassRange> _classes = new();
    private readonly List<(Mesh Mesh, int SubMesh, Texture2D? Texture, int Rgb, bool Additive)> _identities = new();
    private int[] _classOf = Array.Empty<int>();
    private RaylibBackend.SortKey[] _placed = Array.Empty<RaylibBackend.SortKey>();

    /// <summary>
    /// Writes the see-through draws <paramref name="keys"/>[from..to) in drawing order and returns true, or
    /// returns false (leaving them as they were) when their order matters and they must be sorted.
    /// </summary>
    /// <param name="keys">sort keys of the draws: state key, depth (far first) and index into <paramref name="items"/></param>
    public bool TryOrder(Span<RaylibBackend.SortKey> keys, List<DrawItem> items)
    {
        int n = keys.Length;
        if (n < 2) return n == 1;
        _classes.Clear();
        _identities.Clear();
        if (_classOf.Length < n) _classOf = new int[Math.Max(n, _classOf.Length * 2)];
        var span = CollectionsMarshal.AsSpan(items);
        int last = -1;
        for (int i = 0; i < n; i++)
        {
            ref readonly var it = ref span[keys[i].Index];
            var identity = Identity(it);
            // Copies of one stroke come one after another: most draws match the class before them.
            int c = last >= 0 && SameClass(_identities[last], identity) && _classes[last].Key == keys[i].Key ? last : Find(identity, keys[i].Key);
            if (c < 0)
            {
                if (_classes.Count == MaxClasses) return false;
                c = _classes.Count;
                _classes.Add(new ClassRange { Key = keys[i].Key, Near = keys[i].Depth, Far = keys[i].Depth });
                _identities.Add(identity);
            }
            var range = _classes[c];
            range.Count++;
            range.Near = MathF.Max(range.Near, keys[i].Depth);
            range.Far = MathF.Min(range.Far, keys[i].Depth);
            _classes[c] = range;
            _classOf[i] = c;
            last = c;
        }

        // Classes in drawing order: by state key, then far first; one that another overlaps in depth needs the
        // per-draw sort.
        var order = Enumerable.Range(0, _classes.Count).ToArray();
        Array.Sort(order, (a, b) =>
        {
            int k = _classes[a].Key.CompareTo(_classes[b].Key);
            return k != 0 ? k : _classes[a].Far.CompareTo(_classes[b].Far);
        });
        for (int j = 0; j < order.Length; j++)
        {
            var range = _classes[order[j]];
            if (j > 0 && _classes[order[j - 1]].Key == range.Key && _classes[order[j - 1]].Near >= range.Far) return false;
        }
        int offset = 0;
        foreach (int c in order)
        {
            var range = _classes[c];
            range.Offset = offset;
            offset += range.Count;
            _classes[c] = range;
        }
        // Each draw goes to its class's next place, in the order the draws were collected.
        if (_placed.Length < n) _placed = new RaylibBackend.SortKey[Math.Max(n, _placed.Length * 2)];
        keys.CopyTo(_placed);
        for (int i = 0; i < n; i++)
        {
            var range = _classes[_classOf[i]];
            keys[range.Offset++] = _placed[i];
            _classes[_classOf[i]] = range;
        }
        return true;
    }

    private int Find((Mesh Mesh, int SubMesh, Texture2D? Texture, int Rgb, bool Additive) identity, long key)
    {
        for (int c = 0; c < _classes.Count; c++)
            if (_classes[c].Key == key && SameClass(_identities[c], identity)) return c;
        return -1;
    }

    // Draws of one class: one mesh, texture and blending, and one colour on every pixel (Rgb < 0: not one colour,
    // so only the draw itself is in the class).
    private (Mesh, int, Texture2D?, int, bool) Identity(in DrawItem it)
    {
        bool additive = it.Material.Blend == BlendMode.Additive;
        int rgb = -1;
        if (it.Texture is null || IsWhite(it.Texture))
        {
            var (r, g, b, _) = it.Color.ToBytes();
            rgb = r << 16 | g << 8 | b;
        }
        return (it.Mesh, it.SubMesh, it.Texture, rgb, additive);
    }

    private static bool SameClass(in (Mesh Mesh, int SubMesh, Texture2D? Texture, int Rgb, bool Additive) a,
        in (Mesh Mesh, int SubMesh, Texture2D? Texture, int Rgb, bool Additive) b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && ReferenceEquals(a.Texture, b.Texture)
        && a.Additive == b.Additive && (a.Rgb >= 0 || a.Additive) && a.Rgb == b.Rgb;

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

    /// <summary>Forgets textures no longer drawn.</summary>
    public void Forget(Texture2D texture) => _whiteTextures.Remove(texture);
}

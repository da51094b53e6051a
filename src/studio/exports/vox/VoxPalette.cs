using Studio.Platform.Core;

namespace Studio.Exports;

/// <summary>
/// The palette of a set of cubes: exact while there are at most 255 distinct colours (at the format's 8 bits a
/// channel), else the 255 most used colours with every other cube given the nearest of them.
/// </summary>
public sealed class VoxPalette
{
    public const int Entries = 255;

    /// <summary>The format's palette for files without an RGBA chunk: a 6×6×6 colour cube without black, then ramps of red, green, blue and grey.</summary>
    public static readonly uint[] Default = MakeDefault();

    private readonly Dictionary<uint, byte> _index = [];

    /// <summary>Colour index 1..255 to RGBA, as the file stores it (entry 0 unused).</summary>
    public uint[] Colors { get; } = new uint[256];

    /// <summary>Distinct colours that were given a neighbour's entry (0 when the palette is exact).</summary>
    public int Approximated { get; private set; }

    public static VoxPalette For(IEnumerable<Color> colors)
    {
        var counts = new Dictionary<uint, int>();
        foreach (var c in colors)
        {
            uint key = Key(c);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var palette = new VoxPalette();
        // Most used first, ties by colour so the same cubes give the same file.
        var ordered = counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => p.Key).ToArray();
        int kept = Math.Min(Entries, ordered.Length);
        for (int i = 0; i < kept; i++)
        {
            palette.Colors[i + 1] = ordered[i];
            palette._index[ordered[i]] = (byte)(i + 1);
        }
        for (int i = kept; i < ordered.Length; i++) palette._index[ordered[i]] = palette.Nearest(ordered[i], kept);
        palette.Approximated = ordered.Length - kept;
        return palette;
    }

    /// <summary>The entry (1..255) a colour is stored with.</summary>
    public byte IndexOf(Color c) => _index[Key(c)];

    public static uint Key(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return VoxFile.Rgba(r, g, b);
    }

    private byte Nearest(uint rgba, int kept)
    {
        var (r, g, b, _) = VoxFile.Split(rgba);
        int best = 1;
        long bestDistance = long.MaxValue;
        for (int i = 1; i <= kept; i++)
        {
            var (pr, pg, pb, _) = VoxFile.Split(Colors[i]);
            long d = Square(r - pr) + Square(g - pg) + Square(b - pb);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return (byte)best;
    }

    private static long Square(int v) => (long)v * v;

    private static uint[] MakeDefault()
    {
        var palette = new uint[256];
        int i = 1;
        byte[] steps = [0xff, 0xcc, 0x99, 0x66, 0x33, 0x00];
        foreach (var r in steps)
            foreach (var g in steps)
                foreach (var b in steps)
                    if (i < 216) palette[i++] = VoxFile.Rgba(r, g, b);
        byte[] ramp = [0xee, 0xdd, 0xbb, 0xaa, 0x88, 0x77, 0x55, 0x44, 0x22, 0x11];
        foreach (var v in ramp) palette[i++] = VoxFile.Rgba(v, 0, 0);
        foreach (var v in ramp) palette[i++] = VoxFile.Rgba(0, v, 0);
        foreach (var v in ramp) palette[i++] = VoxFile.Rgba(0, 0, v);
        foreach (var v in ramp) palette[i++] = VoxFile.Rgba(v, v, v);
        return palette;
    }
}

using System.Buffers.Binary;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// The code points a TrueType or OpenType font has a glyph for, read from its character map ('cmap'
/// table). The rasteriser draws a code point the font lacks as a stand-in glyph, so this is how text
/// learns, before drawing, which characters it can show as themselves.
/// </summary>
public sealed class FontCoverage
{
    private readonly int[] _starts, _ends; // sorted, disjoint, inclusive ranges

    private FontCoverage(List<(int Start, int End)> ranges)
    {
        ranges.Sort((a, b) => a.Start.CompareTo(b.Start));
        var starts = new List<int>();
        var ends = new List<int>();
        foreach (var (s, e) in ranges)
        {
            if (ends.Count > 0 && s <= ends[^1] + 1) { ends[^1] = Math.Max(ends[^1], e); continue; }
            starts.Add(s);
            ends.Add(e);
        }
        _starts = starts.ToArray();
        _ends = ends.ToArray();
        Count = _starts.Select((s, i) => _ends[i] - s + 1).Sum();
    }

    /// <summary>How many code points the font maps to a glyph.</summary>
    public int Count { get; }

    public bool Contains(int codepoint)
    {
        int i = Array.BinarySearch(_starts, codepoint);
        if (i >= 0) return true;
        i = ~i - 1;
        return i >= 0 && codepoint <= _ends[i];
    }

    /// <summary>The coverage of the font file at <paramref name="path"/>, or null (with a log line) when it cannot be read.</summary>
    public static FontCoverage? TryLoad(string path)
    {
        try { return Read(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"Cannot read the character map of {path} ({e.Message}); only the basic letters will be drawn");
            return null;
        }
    }

    /// <summary>Reads the Unicode character map of a font file; throws <see cref="FormatException"/> when there is none or it is damaged.</summary>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        uint version = U32(font, 0);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
            throw new FormatException("not a TrueType or OpenType font");
        var cmap = Table(font, 0x636D6170 /* cmap */);
        if (cmap.IsEmpty) throw new FormatException("the font has no character map");

        // Prefer a full-range map (format 12) over a basic-plane one (format 4).
        int best = -1, bestRank = 0;
        int count = U16(cmap, 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            int offset = checked((int)U32(cmap, 8 + i * 8));
            bool unicode = platform == 0 && encoding != 5 && encoding != 14 || platform == 3 && encoding is 1 or 10;
            if (!unicode || offset >= cmap.Length - 2) continue;
            int rank = U16(cmap, offset) switch { 12 => 2, 4 => 1, _ => 0 };
            if (rank > bestRank) (best, bestRank) = (offset, rank);
        }
        if (best < 0) throw new FormatException("the font has no Unicode character map it can read");
        var sub = cmap[best..];
        return new FontCoverage(bestRank == 2 ? Format12(sub) : Format4(sub));
    }

    /// <summary>Segments of consecutive codes; a segment either adds a delta to each code or looks its glyph up in an array.</summary>
    private static List<(int, int)> Format4(ReadOnlySpan<byte> t)
    {
        int segX2 = U16(t, 6);
        int ends = 14, starts = 16 + segX2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        U16(t, rangeOffsets + segX2 - 2); // the arrays must all be there
        var ranges = new List<(int, int)>();
        for (int seg = 0; seg < segX2 / 2; seg++)
        {
            int end = U16(t, ends + seg * 2), start = U16(t, starts + seg * 2);
            int delta = U16(t, deltas + seg * 2), rangeOffset = U16(t, rangeOffsets + seg * 2);
            int runStart = -1;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeOffsets + seg * 2 + rangeOffset + (c - start) * 2;
                    glyph = at + 2 <= t.Length ? U16(t, at) : 0; // past the table: no glyph
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) { if (runStart < 0) runStart = c; }
                else if (runStart >= 0) { ranges.Add((runStart, c - 1)); runStart = -1; }
            }
            if (runStart >= 0) ranges.Add((runStart, Math.Min(end, 0xFFFE)));
        }
        return ranges;
    }

    /// <summary>Groups of consecutive code points mapped to consecutive glyphs.</summary>
    private static List<(int, int)> Format12(ReadOnlySpan<byte> t)
    {
        long groups = U32(t, 12);
        if (16 + groups * 12 > t.Length) throw new FormatException("the character map is cut short");
        var ranges = new List<(int, int)>((int)groups);
        for (int g = 0; g < groups; g++)
        {
            uint start = U32(t, 16 + g * 12), end = U32(t, 20 + g * 12), glyph = U32(t, 24 + g * 12);
            if (start > end || end > 0x10FFFF) throw new FormatException("the character map has a bad group");
            if (glyph == 0) start++; // the first code of the group maps to the missing glyph
            if (start <= end) ranges.Add(((int)start, (int)end));
        }
        return ranges;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, uint tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (U32(font, record) != tag) continue;
            long offset = U32(font, record + 8), length = U32(font, record + 12);
            if (offset + length > font.Length) throw new FormatException("the character map lies past the end of the file");
            return font.Slice((int)offset, (int)length);
        }
        return default;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) =>
        at >= 0 && at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16BigEndian(b[at..]) : throw CutShort();

    private static uint U32(ReadOnlySpan<byte> b, int at) =>
        at >= 0 && at + 4 <= b.Length ? BinaryPrimitives.ReadUInt32BigEndian(b[at..]) : throw CutShort();

    private static FormatException CutShort() => new("the font file is cut short");
}

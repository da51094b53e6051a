using System.Buffers.Binary;

namespace Studio.Platform.Render.Tests;

public class FontGlyphTests
{
    /// <summary>A font file holding only a character map: the one table the coverage reader looks at.</summary>
    private static byte[] FontWithCmap(params byte[][] subtables)
    {
        var cmap = new List<byte>();
        void U16(int v) { cmap.Add((byte)(v >> 8)); cmap.Add((byte)v); }
        void U32(long v) { U16((int)(v >> 16)); U16((int)(v & 0xFFFF)); }
        U16(0);
        U16(subtables.Length);
        int offset = 4 + 8 * subtables.Length;
        foreach (var s in subtables)
        {
            U16(3); U16(s[1] == 12 ? 10 : 1); U32(offset);
            offset += s.Length;
        }
        foreach (var s in subtables) cmap.AddRange(s);

        var font = new byte[12 + 16 + cmap.Count];
        BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12), 0x636D6170);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(24), (uint)cmap.Count);
        cmap.CopyTo(font, 28);
        return font;
    }

    /// <summary>Format 4: segments (start, end, delta, glyphs or null for a delta segment).</summary>
    private static byte[] Format4(params (int Start, int End, int Delta, int[]? Glyphs)[] segments)
    {
        var segs = segments.Append((0xFFFF, 0xFFFF, 1, null)).ToArray();
        int n = segs.Length;
        var b = new List<byte>();
        void U16(int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
        U16(4); U16(0); U16(0); U16(n * 2); U16(0); U16(0); U16(0);
        foreach (var s in segs) U16(s.Item2);
        U16(0);
        foreach (var s in segs) U16(s.Item1);
        foreach (var s in segs) U16(s.Item3 & 0xFFFF);
        // Glyph arrays follow the range offsets; each offset counts from its own slot.
        int arrays = 0;
        for (int i = 0; i < n; i++)
        {
            if (segs[i].Item4 is null) { U16(0); continue; }
            U16((n - i) * 2 + arrays * 2);
            arrays += segs[i].Item4!.Length;
        }
        foreach (var s in segs)
            if (s.Item4 is { } glyphs) foreach (int g in glyphs) U16(g);
        return b.ToArray();
    }

    private static byte[] Format12(params (uint Start, uint End, uint Glyph)[] groups)
    {
        var b = new byte[16 + groups.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(b, 12);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), (uint)b.Length);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16 + i * 12), groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20 + i * 12), groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(24 + i * 12), groups[i].Glyph);
        }
        return b;
    }

    [Fact]
    public void The_character_map_says_which_code_points_have_a_glyph()
    {
        // 'A'..'Z' by delta; 'a'..'d' through a glyph array with a hole at 'b'; Ω alone.
        var coverage = FontCoverage.Read(FontWithCmap(Format4(
            (0x41, 0x5A, -0x40, null),
            (0x61, 0x64, 0, new[] { 30, 0, 32, 33 }),
            (0x3A9, 0x3A9, 100 - 0x3A9, null))));
        foreach (int c in new[] { 'A', 'M', 'Z', 'a', 'c', 'd', 0x3A9 }) Assert.True(coverage.Contains(c), $"U+{c:X4}");
        foreach (int c in new[] { '@', '[', 'b', 'e', 0x3A8, 0xFFFF }) Assert.False(coverage.Contains(c), $"U+{c:X4}");
        Assert.Equal(26 + 3 + 1, coverage.Count);

        // With both maps, the full-range one is read: it reaches beyond the basic plane.
        var both = FontCoverage.Read(FontWithCmap(Format4((0x41, 0x41, 1, null)), Format12((0x41, 0x43, 0), (0x1F600, 0x1F601, 7))));
        Assert.False(both.Contains('A')); // its group starts at the missing glyph
        Assert.True(both.Contains('B') && both.Contains(0x1F601));
        Assert.False(both.Contains(0x1F602));
    }

    [Fact]
    public void A_damaged_font_file_is_refused_with_a_format_error()
    {
        var good = FontWithCmap(Format4((0x41, 0x5A, 1, null)));
        var pastTheEnd = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(pastTheEnd.AsSpan(24), 1_000_000);
        var noCmap = (byte[])good.Clone();
        noCmap[12] = (byte)'x';
        var hugeGroupCount = FontWithCmap(Format12((0x41, 0x41, 1)));
        BinaryPrimitives.WriteUInt32BigEndian(hugeGroupCount.AsSpan(28 + 12 + 12), 0x7FFFFFFF);
        var badGroup = FontWithCmap(Format12((0x41, 0x110000, 1)));
        foreach (var bytes in new[] { Array.Empty<byte>(), "PK\x03\x04zipzipzip"u8.ToArray(), good[..40], pastTheEnd, noCmap, hugeGroupCount, badGroup })
            Assert.Throws<FormatException>(() => FontCoverage.Read(bytes));
    }

    private static GlyphSet SystemFontGlyphs()
    {
        var path = Fonts.FindFontFile();
        Assert.NotNull(path); // scripts/setup.sh installs fonts-dejavu-core
        var coverage = FontCoverage.TryLoad(path!);
        Assert.NotNull(coverage);
        return new GlyphSet(coverage, Fonts.Codepoints);
    }

    [Fact]
    public void Letters_the_font_has_join_the_atlas_at_the_next_commit_and_others_become_the_replacement_mark()
    {
        var glyphs = SystemFontGlyphs();
        string mark = char.ConvertFromUtf32(glyphs.Replacement);
        Assert.NotEqual("?", mark);
        Assert.Same("Año ¿qué?", glyphs.Prepare("Año ¿qué?")); // the Spanish set is there from the start

        // Not yet rasterised: a space stands in for this frame, and nothing is rebuilt per character.
        Assert.Equal("Año " + new string(' ', 5), glyphs.Prepare("Año Ωμέγα"));
        Assert.Equal(new string(' ', 7), glyphs.Prepare("Привет "));
        Assert.True(glyphs.HasPending);
        int version = glyphs.Version;
        Assert.True(glyphs.Commit(frame: 1));
        Assert.Equal(version + 1, glyphs.Version);
        Assert.Same("Ωμέγα Привет", glyphs.Prepare("Ωμέγα Привет"));
        // A letter's whole block came with it.
        Assert.Same("Ψ Ж", glyphs.Prepare("Ψ Ж"));

        // Lacking in the font (CJK here), a lone surrogate, a control character: the one replacement mark each.
        var cases = new (string Text, string Drawn)[]
        {
            ("中文", mark + mark), ("a\uD800b", "a" + mark + "b"), ("x\u0007y", "x" + mark + "y"),
        };
        foreach (var (text, drawn) in cases) Assert.Equal(drawn, glyphs.Prepare(text));
        Assert.False(glyphs.HasPending);

        // One commit a frame: what arrives after the frame's commit waits for the next frame.
        glyphs.Prepare("שלום");
        Assert.False(glyphs.Commit(frame: 1));
        glyphs.Prepare("مرحبا");
        Assert.True(glyphs.Commit(frame: 2));
        Assert.Same("שלום مرحبا", glyphs.Prepare("שלום مرحبا"));
    }

    [Fact]
    public void A_hundred_names_in_new_scripts_cost_one_commit_and_the_atlas_stays_bounded()
    {
        var glyphs = SystemFontGlyphs();
        string[] words = ["Ωμέγα", "Привет", "שלום", "مرحبا", "Ελλάδα", "Київ", "∑∫√", "★☆♪"];
        var names = Enumerable.Range(0, 100).Select(i => $"{words[i % words.Length]} {i}").ToList();
        foreach (var n in names) glyphs.Prepare(n);
        Assert.True(glyphs.Commit(frame: 7));
        Assert.All(names, n => Assert.Same(n, glyphs.Prepare(n)));
        Assert.False(glyphs.HasPending);

        // Text with every letter the font has fills the set up to its cap; the rest draw as the mark.
        var path = Fonts.FindFontFile()!;
        var coverage = FontCoverage.TryLoad(path)!;
        var everything = string.Concat(Enumerable.Range(0x20, 0x10FFFF - 0x20)
            .Where(c => c is < 0xD800 or > 0xDFFF && coverage.Contains(c)).Select(char.ConvertFromUtf32));
        glyphs.Prepare(everything);
        glyphs.Commit(frame: 8);
        Assert.Equal(GlyphSet.MaxCodepoints, glyphs.Codepoints.Length);
        Assert.Equal(glyphs.Codepoints.Length, glyphs.Codepoints.Distinct().Count());
        Assert.Contains(char.ConvertFromUtf32(glyphs.Replacement), glyphs.Prepare(everything));
    }
}

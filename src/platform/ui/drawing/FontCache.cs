using Raylib_cs;
using Studio.Platform.Render;

namespace Studio.Platform.UI;

/// <summary>
/// The interface font rasterised at a few sizes; text is drawn from the nearest size at or above the one
/// asked for, so it stays sharp without an atlas for every size. Each atlas holds the code points of its
/// weight's <see cref="GlyphSet"/> and is rebuilt when that set has grown.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = { 16, 22, 30, 40, 54, 72, 96 };
    private readonly Dictionary<(int, bool), (Font? Font, int Version)> _loaded = new();

    public Font? Get(float size, bool bold)
    {
        if (!UIPainter.CanDraw) return null;
        int bucket = Bucket(size);
        var glyphs = Fonts.Glyphs(bold);
        int version = glyphs?.Version ?? 0;
        if (_loaded.TryGetValue((bucket, bold), out var entry))
        {
            if (entry.Version == version) return entry.Font;
            Unload(entry.Font);
        }
        var font = Load(bucket, bold, glyphs);
        _loaded[(bucket, bold)] = (font, version);
        return font;
    }

    /// <summary>The text as the font of that weight can draw it (see <see cref="GlyphSet.Prepare"/>).</summary>
    public static string Prepare(string text, bool bold) => Fonts.Glyphs(bold)?.Prepare(text) ?? text;

    /// <summary>Adds the characters met since the last commit to both weights (each at most once a frame).</summary>
    public static void Commit(int frame)
    {
        Fonts.Glyphs(false)?.Commit(frame);
        Fonts.Glyphs(true)?.Commit(frame);
    }

    /// <summary>Changes whenever either weight's set grows: atlases are rebuilt on their next use and widths change.</summary>
    public static int Version => (Fonts.Glyphs(false)?.Version ?? 0) + (Fonts.Glyphs(true)?.Version ?? 0) * 65536;

    /// <summary>The smallest rasterised size at or above the one asked for (half a point of slack), else the largest.</summary>
    private static int Bucket(float size)
    {
        foreach (int s in Sizes)
            if (s >= size - 0.5f) return s;
        return Sizes[^1];
    }

    private static Font? Load(int size, bool bold, GlyphSet? glyphs)
    {
        var path = Fonts.FindFontFile(bold);
        if (path is null || glyphs is null) return null;
        var codepoints = glyphs.Codepoints;
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        return font;
    }

    private static void Unload(Font? font)
    {
        if (font is not { } f) return;
        // Text already queued this frame may still sample the old atlas: draw it before the atlas goes.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadFont(f);
    }

    public void Dispose()
    {
        if (UIPainter.CanDraw)
            foreach (var (font, _) in _loaded.Values)
                if (font is { } f) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}

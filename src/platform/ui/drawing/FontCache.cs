using Raylib_cs;
using Studio.Platform.Render;

namespace Studio.Platform.UI;

/// <summary>
/// The interface font rasterised at a few sizes; text is drawn from the nearest size at or above the one
/// asked for, so it stays sharp without an atlas for every size.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = { 16, 22, 30, 40, 54, 72, 96 };
    private readonly Dictionary<(int, bool), Font?> _loaded = new();

    public Font? Get(float size, bool bold)
    {
        if (!UIPainter.CanDraw) return null;
        int bucket = Bucket(size);
        if (_loaded.TryGetValue((bucket, bold), out var font)) return font;
        font = Load(bucket, bold);
        _loaded[(bucket, bold)] = font;
        return font;
    }

    /// <summary>The smallest rasterised size at or above the one asked for (half a point of slack), else the largest.</summary>
    private static int Bucket(float size)
    {
        foreach (int s in Sizes)
            if (s >= size - 0.5f) return s;
        return Sizes[^1];
    }

    private static Font? Load(int size, bool bold)
    {
        var path = Fonts.FindFontFile(bold);
        if (path is null) return null;
        var font = Raylib.LoadFontEx(path, size, Fonts.Codepoints, Fonts.Codepoints.Length);
        if (font.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        if (UIPainter.CanDraw)
            foreach (var f in _loaded.Values)
                if (f is { } font) Raylib.UnloadFont(font);
        _loaded.Clear();
    }
}

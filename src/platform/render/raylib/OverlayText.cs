using System.Numerics;
using Studio.Platform.Core;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Screen text drawn with the system font that has the Spanish letters, loaded per size (and again when
/// text brings characters its atlas lacks, see <see cref="GlyphSet"/>), falling
/// back to raylib's built-in font (with a log line) when there is no such font. For overlays; the
/// interface has its own text drawing.
/// </summary>
internal static class OverlayText
{
    private static readonly Dictionary<int, (Raylib_cs.Font Font, int Version)> s_fonts = new();
    private static bool s_warned;

    /// <summary>Draws text with its top-left corner at (x, y) in pixels from the screen's top-left.</summary>
    public static void Draw(string text, float x, float y, int size, Color color)
    {
        if (!Graphics.IsWindowed) return;
        var glyphs = Fonts.Glyphs();
        glyphs?.Commit(Time.FrameCount);
        var font = Font(size, glyphs);
        var (r, g, b, a) = color.ToBytes();
        RL.DrawTextEx(font, glyphs?.Prepare(text) ?? text, new Vector2(x, y), size, 0f, new Raylib_cs.Color(r, g, b, a));
    }

    private static Raylib_cs.Font Font(int size, GlyphSet? glyphs)
    {
        int version = glyphs?.Version ?? 0;
        if (s_fonts.TryGetValue(size, out var entry))
        {
            if (entry.Version == version) return entry.Font;
            Unload(entry.Font);
        }
        Raylib_cs.Font f = default;
        var path = Fonts.FindFontFile();
        if (path is not null && glyphs is not null)
        {
            f = RL.LoadFontEx(path, size, glyphs.Codepoints, glyphs.Codepoints.Length);
            RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        if (path is null || f.Texture.Id == 0)
        {
            if (!s_warned) Log.Warning("Overlay text uses the built-in font: no TrueType font with Spanish letters was loaded");
            s_warned = true;
            f = RL.GetFontDefault();
        }
        s_fonts[size] = (f, version);
        return f;
    }

    private static void Unload(Raylib_cs.Font font)
    {
        if (font.Texture.Id == RL.GetFontDefault().Texture.Id) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive(); // queued text may still sample the old atlas
        RL.UnloadFont(font);
    }

    /// <summary>Frees the loaded fonts (before the window closes).</summary>
    public static void Release()
    {
        foreach (var (f, _) in s_fonts.Values)
            if (f.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(f);
        s_fonts.Clear();
    }
}

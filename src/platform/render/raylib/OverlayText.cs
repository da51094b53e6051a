using System.Numerics;
using Studio.Platform.Core;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Screen text drawn with the system font that has the Spanish letters, loaded once per size, falling
/// back to raylib's built-in font (with a log line) when there is no such font. For overlays; the
/// interface has its own text drawing.
/// </summary>
internal static class OverlayText
{
    private static readonly Dictionary<int, Raylib_cs.Font> s_fonts = new();
    private static bool s_warned;

    /// <summary>Draws text with its top-left corner at (x, y) in pixels from the screen's top-left.</summary>
    public static void Draw(string text, float x, float y, int size, Color color)
    {
        if (!Graphics.IsWindowed) return;
        var font = Font(size);
        var (r, g, b, a) = color.ToBytes();
        RL.DrawTextEx(font, text, new Vector2(x, y), size, 0f, new Raylib_cs.Color(r, g, b, a));
    }

    private static Raylib_cs.Font Font(int size)
    {
        if (s_fonts.TryGetValue(size, out var f)) return f;
        var path = Fonts.FindFontFile();
        if (path is not null)
        {
            f = RL.LoadFontEx(path, size, Fonts.Codepoints, Fonts.Codepoints.Length);
            RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        if (path is null || f.Texture.Id == 0)
        {
            if (!s_warned) Log.Warning("Overlay text uses the built-in font: no TrueType font with Spanish letters was loaded");
            s_warned = true;
            f = RL.GetFontDefault();
        }
        s_fonts[size] = f;
        return f;
    }

    /// <summary>Frees the loaded fonts (before the window closes).</summary>
    public static void Release()
    {
        foreach (var f in s_fonts.Values)
            if (f.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(f);
        s_fonts.Clear();
    }
}

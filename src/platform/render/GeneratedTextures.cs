using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>Small textures made from pixels in code: soft dots for brushes and particles, stripes for ribbons.</summary>
public static class GeneratedTextures
{
    /// <summary>A white disc fading to transparent at its edge; <paramref name="hardness"/> 0 is all fade, 1 a hard edge.</summary>
    public static Texture2D SoftDot(int size = 64, float hardness = 0.4f, string name = "soft dot")
    {
        var t = new Texture2D(size, size, name);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A five-pointed white star on transparent.</summary>
    public static Texture2D Star(int size = 64, string name = "star")
    {
        var t = new Texture2D(size, size, name);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float ang = MathF.Atan2(dy, dx) + MathF.PI / 2;
                float edge = 0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(ang * 2.5f)), 3f);
                float a = Math.Clamp((edge - r) * c * 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Soft-edged across its width (v), even along it (u): the look of a painted ribbon.</summary>
    public static Texture2D RibbonStroke(int length = 64, int width = 32, string name = "ribbon")
    {
        var t = new Texture2D(length, width, name) { Repeat = true };
        for (int y = 0; y < width; y++)
        {
            float v = y / (float)(width - 1) * 2f - 1f;
            float a = Math.Clamp((1f - MathF.Abs(v)) * 3f, 0f, 1f);
            for (int x = 0; x < length; x++)
            {
                float grain = 0.85f + 0.15f * MathF.Sin(x * 0.9f + y * 0.3f);
                t.SetPixel(x, y, new Color(grain, grain, grain, a));
            }
        }
        t.Apply();
        return t;
    }
}

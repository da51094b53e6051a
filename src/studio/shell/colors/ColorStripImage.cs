using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Shell;

/// <summary>
/// The picture of the image colour picker, made in code: white at the left end, a full hue sweep, black
/// at the right end, each column one colour from top to bottom.
/// </summary>
public static class ColorStripImage
{
    /// <summary>Share of the width given to each of the white and black ends.</summary>
    private const float EndShare = 0.06f;

    public static Texture2D Create(int width = 512, int height = 32)
    {
        var texture = new Texture2D(width, height, "colour strip") { Filter = TextureFilter.Point };
        for (int x = 0; x < width; x++)
        {
            var c = ColumnColor(width <= 1 ? 0 : x / (float)(width - 1));
            for (int y = 0; y < height; y++) texture.SetPixel(x, y, c);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The colour at t in 0..1 along the strip.</summary>
    public static Color ColumnColor(float t)
    {
        if (t <= EndShare) return Color.Lerp(Color.White, Color.FromHsv(0, 1, 1), t / EndShare);
        if (t >= 1 - EndShare) return Color.Lerp(Color.FromHsv(0.9999f, 1, 1), Color.Black, (t - (1 - EndShare)) / EndShare);
        float hue = (t - EndShare) / (1 - 2 * EndShare);
        return Color.FromHsv(hue * 0.9999f, 1, 1);
    }
}

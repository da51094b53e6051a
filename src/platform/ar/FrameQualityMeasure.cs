using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// Rates a camera picture for building a target from it: the share of pixels around the centre that are
/// corners (both eigenvalues of the local structure tensor large, the Shi–Tomasi measure). A blank wall has
/// none; a printed mosaic has many.
/// </summary>
public static class FrameQualityMeasure
{
    /// <summary>Smallest eigenvalue for a pixel to count as a corner (luminance 0..1, central differences, 3×3 window).</summary>
    public const float CornerThreshold = 0.02f;
    public const float MediumDensity = 0.03f;
    public const float HighDensity = 0.09f;

    /// <summary>Features (ORB keypoints of a 640-pixel frame) around the centre for a medium and for a high rating.</summary>
    public const int MediumFeatures = 40, HighFeatures = 150;

    public static FrameQuality Rate(Texture2D picture) => Rate(CornerDensity(picture));

    /// <summary>Rates a frame by the features found around its centre.</summary>
    public static FrameQuality RateFeatures(int centreFeatures) =>
        centreFeatures >= HighFeatures ? FrameQuality.High : centreFeatures >= MediumFeatures ? FrameQuality.Medium : FrameQuality.Low;

    public static FrameQuality Rate(float density) =>
        density >= HighDensity ? FrameQuality.High : density >= MediumDensity ? FrameQuality.Medium : FrameQuality.Low;

    /// <summary>Share of corner pixels in the middle half of the picture's width and the middle 60% of its height.</summary>
    public static float CornerDensity(Texture2D picture)
    {
        int w = picture.Width, h = picture.Height;
        var luma = new float[w * h];
        var px = picture.Pixels;
        for (int i = 0; i < luma.Length; i++)
            luma[i] = (0.299f * px[i * 4] + 0.587f * px[i * 4 + 1] + 0.114f * px[i * 4 + 2]) / 255f;

        var gx = new float[w * h];
        var gy = new float[w * h];
        for (int y = 1; y < h - 1; y++)
            for (int x = 1; x < w - 1; x++)
            {
                int i = y * w + x;
                gx[i] = (luma[i + 1] - luma[i - 1]) * 0.5f;
                gy[i] = (luma[i + w] - luma[i - w]) * 0.5f;
            }

        int x0 = Math.Max(2, w / 4), x1 = Math.Min(w - 2, w - w / 4);
        int y0 = Math.Max(2, h / 5), y1 = Math.Min(h - 2, h - h / 5);
        int corners = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float a = 0, b = 0, c = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int i = (y + dy) * w + x + dx;
                        a += gx[i] * gx[i];
                        b += gx[i] * gy[i];
                        c += gy[i] * gy[i];
                    }
                float half = (a - c) * 0.5f;
                float minEigen = (a + c) * 0.5f - MathF.Sqrt(half * half + b * b);
                if (minEigen > CornerThreshold) corners++;
                total++;
            }
        return total == 0 ? 0f : corners / (float)total;
    }
}

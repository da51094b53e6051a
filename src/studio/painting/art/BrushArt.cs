using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>
/// The brush tips, drawn in code as white shapes on transparent so a point takes its colour from its tint.
/// Shapes are computed in coordinates from -1 to 1 across the tip; edges are smoothed over about a pixel.
/// </summary>
public static class BrushArt
{
    public const int Size = 64;

    public static Texture2D Soft() => GeneratedTextures.SoftDot(Size, 0.05f, "brush soft");

    public static Texture2D Hard() => Shape("brush hard", (x, y) => Edge(1f - MathF.Sqrt(x * x + y * y)));

    public static Texture2D Star() => GeneratedTextures.Star(Size, "brush star");

    public static Texture2D Square() => Shape("brush square", (x, y) => Edge(0.8f - MathF.Max(MathF.Abs(x), MathF.Abs(y))));

    /// <summary>A pointed oval with a vein down its middle.</summary>
    public static Texture2D Leaf() => Shape("brush leaf", (x, y) =>
    {
        // The leaf's half-width narrows to points at both ends: w(y) = 0.5·(1 − y²).
        float half = 0.5f * (1 - y * y);
        float body = Edge(half - MathF.Abs(x)) * Edge(0.95f - MathF.Abs(y));
        float vein = 1f - 0.45f * Edge(0.05f - MathF.Abs(x));
        return body * vein;
    });

    /// <summary>Specks scattered over a disc, denser towards its centre; the same specks every run.</summary>
    public static Texture2D Spray()
    {
        var t = new Texture2D(Size, Size, "brush spray");
        var rng = new Random(7);
        for (int i = 0; i < 90; i++)
        {
            double r = Math.Sqrt(rng.NextDouble()) * 0.9, a = rng.NextDouble() * Math.Tau;
            float cx = (float)(r * Math.Cos(a)), cy = (float)(r * Math.Sin(a));
            float radius = 0.035f + (float)rng.NextDouble() * 0.05f;
            Stamp(t, cx, cy, radius);
        }
        t.Apply();
        return t;
    }

    private static void Stamp(Texture2D t, float cx, float cy, float radius)
    {
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                float x = ToUnit(px) - cx, y = ToUnit(py) - cy;
                float a = Edge(radius - MathF.Sqrt(x * x + y * y));
                if (a <= 0) continue;
                var old = t.GetPixel(px, py);
                t.SetPixel(px, py, new Color(1, 1, 1, MathF.Max(old.A, a)));
            }
    }

    private static Texture2D Shape(string name, Func<float, float, float> alpha)
    {
        var t = new Texture2D(Size, Size, name);
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
                t.SetPixel(px, py, new Color(1, 1, 1, Math.Clamp(alpha(ToUnit(px), ToUnit(py)), 0f, 1f)));
        t.Apply();
        return t;
    }

    private static float ToUnit(int p) => (p + 0.5f) / Size * 2f - 1f;

    // Signed distance (positive inside) to a soft 0..1 edge about one pixel wide.
    private static float Edge(float inside) => Math.Clamp(inside * Size * 0.5f + 0.5f, 0f, 1f);
}

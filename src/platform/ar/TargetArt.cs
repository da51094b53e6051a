using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// The printed image target: a black frame around a mosaic of high-contrast cells and shapes, rich in
/// corners so both the tracker and the frame-quality measure find plenty to hold on to. A4 landscape
/// proportions; the orientation mark (the solid triangle) is the top-left corner.
/// </summary>
public static class TargetArt
{
    public const int Width = 1024, Height = 724;
    public const string DefaultName = "Studio target";

    private static Texture2D? s_texture;

    private static readonly Color[] Palette =
    {
        new(0.95f, 0.55f, 0.16f), new(0.10f, 0.64f, 0.60f), new(0.18f, 0.37f, 0.67f),
        new(0.76f, 0.09f, 0.36f), new(0.98f, 0.78f, 0.05f),
    };

    /// <summary>The art, made once and shared (treat it as read-only).</summary>
    public static Texture2D Texture => s_texture ??= Make();

    /// <summary>Makes a fresh copy of the art.</summary>
    public static Texture2D Make()
    {
        var tex = new Texture2D(Width, Height, "target art") { Filter = TextureFilter.Bilinear };
        var img = new TopDown(tex);
        img.Rect(0, 0, Width, Height, Color.White);

        const int border = 30, gap = 18;
        img.Rect(0, 0, Width, border, Color.Black);
        img.Rect(0, Height - border, Width, border, Color.Black);
        img.Rect(0, 0, border, Height, Color.Black);
        img.Rect(Width - border, 0, border, Height, Color.Black);

        int x0 = border + gap, y0 = border + gap, x1 = Width - border - gap, y1 = Height - border - gap;
        const int cols = 14, rows = 9;
        float cw = (x1 - x0) / (float)cols, ch = (y1 - y0) / (float)rows;
        var rng = new ArtRandom(20241);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int cx = x0 + (int)(c * cw), cy = y0 + (int)(r * ch);
                int w = x0 + (int)((c + 1) * cw) - cx, h = y0 + (int)((r + 1) * ch) - cy;
                Cell(img, ref rng, cx, cy, w, h);
            }

        // Orientation mark: a solid triangle in the top-left corner of the mosaic.
        int m = (int)(ch * 1.6f);
        img.Triangle(x0, y0, m, Color.Black);

        // A few rings over the mosaic add curved edges and break its regularity.
        for (int i = 0; i < 3; i++)
        {
            float rx = x0 + 140 + rng.NextFloat() * (x1 - x0 - 280), ry = y0 + 120 + rng.NextFloat() * (y1 - y0 - 240);
            float radius = 50 + rng.NextFloat() * 60;
            img.Ring(rx, ry, radius, 14, i == 1 ? Palette[2] : Color.Black);
        }
        tex.Apply();
        return tex;
    }

    private static void Cell(TopDown img, ref ArtRandom rng, int x, int y, int w, int h)
    {
        var colour = Palette[rng.Next(Palette.Length)];
        switch (rng.Next(7))
        {
            case 0: case 1: img.Rect(x, y, w, h, Color.Black); break;
            case 2: img.Rect(x, y, w, h, colour); break;
            case 3: img.Rect(x, y, w, h, Color.White); img.HalfCell(x, y, w, h, rng.Next(4), Color.Black); break;
            case 4: img.Rect(x, y, w, h, Color.White); img.Rect(x + w / 4, y + h / 4, w / 2, h / 2, Color.Black); break;
            case 5:
                img.Rect(x, y, w / 2, h / 2, Color.Black);
                img.Rect(x + w / 2, y + h / 2, w - w / 2, h - h / 2, colour);
                break;
            default: break; // white cell: contrast needs some calm too
        }
    }

    /// <summary>Drawing in image coordinates (origin top-left, y down) onto a bottom-up texture.</summary>
    private readonly struct TopDown(Texture2D tex)
    {
        public void Set(int x, int y, Color c) => tex.SetPixel(x, tex.Height - 1 - y, c);

        public void Rect(int x, int y, int w, int h, Color c)
        {
            for (int j = Math.Max(0, y); j < Math.Min(tex.Height, y + h); j++)
                for (int i = Math.Max(0, x); i < Math.Min(tex.Width, x + w); i++) Set(i, j, c);
        }

        /// <summary>A right triangle with its right angle at (x, y), legs of length s.</summary>
        public void Triangle(int x, int y, int s, Color c)
        {
            for (int j = 0; j < s; j++)
                for (int i = 0; i < s - j; i++) Set(x + i, y + j, c);
        }

        /// <summary>Fills the half of a cell on one side of a diagonal (corner 0..3).</summary>
        public void HalfCell(int x, int y, int w, int h, int corner, Color c)
        {
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    float u = i / (float)w, v = j / (float)h;
                    bool inside = corner switch { 0 => u + v < 1, 1 => u > v, 2 => u + v > 1, _ => u < v };
                    if (inside) Set(x + i, y + j, c);
                }
        }

        public void Ring(float cx, float cy, float radius, float thickness, Color c)
        {
            int r = (int)(radius + thickness) + 1;
            for (int j = -r; j <= r; j++)
                for (int i = -r; i <= r; i++)
                {
                    float d = MathF.Sqrt(i * i + j * j);
                    if (d <= radius + thickness * 0.5f && d >= radius - thickness * 0.5f) Set((int)cx + i, (int)cy + j, c);
                }
        }
    }
}

using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>
/// Draws a small picture of a mode's work from its points alone (cube centres, line vertices, brush points),
/// seen from above at a slant and fitted to the picture, far points first. It runs on the recovery worker, so
/// it reads only the captured points, never the scene.
/// </summary>
public static class ThumbnailPainter
{
    public const int Width = 160, Height = 100;

    private static readonly Color Background = new(0.11f, 0.12f, 0.15f, 1);

    /// <param name="dotSize">The side of each point's square, in pixels, at the picture's scale.</param>
    public static Thumbnail Paint(ReadOnlySpan<Vector3> points, ReadOnlySpan<Color> colours, float dotSize)
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++) Put(rgba, i, Background);
        if (points.Length == 0) return new Thumbnail(Width, Height, rgba);

        var view = Matrix4x4.CreateRotationY(MathF.PI * 0.2f) * Matrix4x4.CreateRotationX(-MathF.PI * 0.22f);
        var projected = new Vector3[points.Length];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            var p = Vector3.Transform(points[i], view);
            projected[i] = p;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        const float margin = 8;
        var extent = Vector2.Max(max - min, new Vector2(1e-3f));
        float scale = MathF.Min((Width - 2 * margin) / extent.X, (Height - 2 * margin) / extent.Y);
        scale = MathF.Min(scale, 24f);
        var centre = (min + max) / 2;
        int side = Math.Clamp((int)MathF.Round(dotSize * scale), 1, 12);

        // Far first, so nearer points cover them; a nearer point is drawn a little lighter.
        var order = Enumerable.Range(0, points.Length).OrderByDescending(i => projected[i].Z).ToArray();
        foreach (int i in order)
        {
            var p = projected[i];
            int cx = (int)MathF.Round(Width / 2f + (p.X - centre.X) * scale);
            int cy = (int)MathF.Round(Height / 2f - (p.Y - centre.Y) * scale);
            var c = i < colours.Length ? colours[i] : Color.White;
            for (int y = cy - side / 2; y < cy - side / 2 + side; y++)
            for (int x = cx - side / 2; x < cx - side / 2 + side; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                bool edge = side >= 4 && (x == cx - side / 2 || y == cy - side / 2);
                Put(rgba, y * Width + x, edge ? new Color(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, 1) : c);
            }
        }
        return new Thumbnail(Width, Height, rgba);
    }

    private static void Put(byte[] rgba, int pixel, Color c)
    {
        rgba[pixel * 4] = ToByte(c.R);
        rgba[pixel * 4 + 1] = ToByte(c.G);
        rgba[pixel * 4 + 2] = ToByte(c.B);
        rgba[pixel * 4 + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

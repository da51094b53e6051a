using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Shell;

/// <summary>
/// Paints flat, anti-aliased icons into a texture from a few signed-distance shapes, so the shell's art
/// is made in code and stays sharp at the sizes it is drawn. Coordinates run 0..1 from the lower-left.
/// </summary>
public sealed class IconCanvas
{
    private readonly int _size;
    private readonly Color[] _pixels;

    public IconCanvas(int size = 128)
    {
        _size = size;
        _pixels = new Color[size * size];
    }

    /// <summary>A rectangle of centre c and half size h, corners rounded by r.</summary>
    public IconCanvas Box(Vector2 c, Vector2 h, float r, Color color) =>
        Paint(color, c - h, c + h, p =>
        {
            var q = Vector2.Abs(p - c) - h + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        });

    public IconCanvas Circle(Vector2 c, float radius, Color color) =>
        Paint(color, c - new Vector2(radius), c + new Vector2(radius), p => Vector2.Distance(p, c) - radius);

    /// <summary>A ring of the given radius and line width.</summary>
    public IconCanvas Ring(Vector2 c, float radius, float width, Color color) =>
        Paint(color, c - new Vector2(radius + width / 2), c + new Vector2(radius + width / 2), p => MathF.Abs(Vector2.Distance(p, c) - radius) - width / 2);

    /// <summary>A stroke from a to b with round ends.</summary>
    public IconCanvas Line(Vector2 a, Vector2 b, float width, Color color) =>
        Paint(color, Vector2.Min(a, b) - new Vector2(width / 2), Vector2.Max(a, b) + new Vector2(width / 2), p =>
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0, 1);
            return Vector2.Distance(p, a + ab * t) - width / 2;
        });

    /// <summary>A polyline through the points.</summary>
    public IconCanvas Path(float width, Color color, params Vector2[] points)
    {
        for (int i = 1; i < points.Length; i++) Line(points[i - 1], points[i], width, color);
        return this;
    }

    /// <summary>A filled convex polygon, its points in either turning order.</summary>
    public IconCanvas Polygon(Color color, params Vector2[] points)
    {
        // Each edge's outward normal is on its right when the points turn counter-clockwise, on its left otherwise.
        float turn = MathF.Sign(SignedArea(points));
        return Paint(color, points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max), p =>
        {
            float inside = float.MinValue, edge = float.MaxValue;
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                var ab = b - a;
                var n = Vector2.Normalize(new Vector2(ab.Y, -ab.X)) * turn;
                inside = MathF.Max(inside, Vector2.Dot(p - a, n));
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                edge = MathF.Min(edge, Vector2.Distance(p, a + ab * t));
            }
            return inside > 0 ? edge : inside;
        });
    }

    private static float SignedArea(Vector2[] points)
    {
        float sum = 0;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2;
    }

    // Only pixels within a pixel of the shape's bounds [min, max] can be covered: the rest are skipped.
    private IconCanvas Paint(Color color, Vector2 min, Vector2 max, Func<Vector2, float> distance)
    {
        float px = 1f / _size;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * _size) - 1), x1 = Math.Min(_size - 1, (int)MathF.Ceiling(max.X * _size) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * _size) - 1), y1 = Math.Min(_size - 1, (int)MathF.Ceiling(max.Y * _size) + 1);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
            float coverage = Math.Clamp(0.5f - distance(p) / px, 0, 1) * color.A;
            if (coverage <= 0) continue;
            ref var dst = ref _pixels[y * _size + x];
            float a = coverage + dst.A * (1 - coverage);
            dst = a <= 0 ? default : new Color(
                (color.R * coverage + dst.R * dst.A * (1 - coverage)) / a,
                (color.G * coverage + dst.G * dst.A * (1 - coverage)) / a,
                (color.B * coverage + dst.B * dst.A * (1 - coverage)) / a,
                a);
        }
        return this;
    }

    public Sprite ToSprite(string name)
    {
        var texture = new Texture2D(_size, _size, name);
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++) texture.SetPixel(x, y, _pixels[y * _size + x]);
        texture.Apply();
        return Sprite.Whole(texture, name);
    }
}

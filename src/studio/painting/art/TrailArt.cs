using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>One ribbon look of the trail scene: its name, its texture and the tip that caps its strokes.</summary>
public sealed record TrailKind(string Name, string Title, Texture2D Texture, Sprite Tip);

/// <summary>
/// The ribbon textures, drawn in code in white so the trail's colour tints them: u runs along the ribbon
/// (repeated), v across it.
/// </summary>
public static class TrailArt
{
    private const int Length = 64, Width = 32;
    /// <summary>World width of a stroke's cap per unit of size (a ribbon is <see cref="Trail.WidthFactor"/> wide).</summary>
    public const float CapSize = 1.1f;
    private static TrailKind[]? s_all;

    public static IReadOnlyList<TrailKind> All => s_all ??=
    [
        new("paint", "Pintura", GeneratedTextures.RibbonStroke(Length, Width, "trail paint"), TipOf(BrushArt.Soft())),
        new("chalk", "Tiza", Make("trail chalk", Chalk), TipOf(BrushArt.Spray())),
        new("dashes", "Trazos", Make("trail dashes", Dashes), TipOf(BrushArt.Square())),
        new("neon", "Neón", Make("trail neon", Neon), TipOf(NeonCap())),
    ];

    private static Sprite TipOf(Texture2D t) => new(t, new Rect(0, 0, t.Width, t.Height), new System.Numerics.Vector2(0.5f, 0.5f), t.Name, t.Width);

    // Grainy, broken edges, like chalk dragged over paper.
    private static float Chalk(int x, int y, float across)
    {
        uint h = (uint)(x * 73856093 ^ y * 19349663);
        h = (h ^ (h >> 13)) * 1274126177u;
        float noise = (h & 0xFFFF) / 65535f;
        float body = Math.Clamp((1f - across) * 2.5f, 0f, 1f);
        return body * (noise > 0.35f ? 0.55f + 0.45f * noise : 0.1f);
    }

    // Short strokes with gaps between them along the ribbon.
    private static float Dashes(int x, int y, float across)
    {
        float along = x / (float)Length;
        bool on = along % 0.5f < 0.34f;
        return on ? Math.Clamp((0.8f - across) * 6f, 0f, 1f) : 0f;
    }

    // A bright core with a glow that fades towards the edges.
    private static float Neon(int x, int y, float across)
    {
        float core = across < 0.25f ? 1f : 0f;
        float glow = MathF.Pow(Math.Clamp(1f - across, 0f, 1f), 2.2f) * 0.7f;
        return MathF.Max(core, glow);
    }

    // A dot with the ribbon's own glow across it, so the cap is the ribbon's end and no wider than it.
    private static Texture2D NeonCap()
    {
        const int size = BrushArt.Size;
        var t = new Texture2D(size, size, "cap neon");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                // A radius of the cap, as a share of the ribbon's half-width.
                float across = MathF.Sqrt(u * u + v * v) * CapSize / Trail.WidthFactor;
                t.SetPixel(x, y, new Color(1, 1, 1, across < 1 ? Math.Clamp(Neon(0, 0, across), 0f, 1f) : 0f));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Make(string name, Func<int, int, float, float> alpha)
    {
        var t = new Texture2D(Length, Width, name) { Repeat = true };
        for (int y = 0; y < Width; y++)
        {
            float across = MathF.Abs(y / (float)(Width - 1) * 2f - 1f);
            for (int x = 0; x < Length; x++) t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(alpha(x, y, across), 0f, 1f)));
        }
        t.Apply();
        return t;
    }
}

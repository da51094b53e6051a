using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>
/// One point brush: its name (the pool tag), its generated tip, its sample spacing, its density and whether
/// it is mirrored at random. A brush whose shape should read along the stroke sets <see cref="Spacing"/>,
/// the gap between its points in tip widths, instead of the density.
/// </summary>
public sealed record BrushKind(string Name, string Title, Func<Texture2D> MakeTip, float MaxDistance, float Multiplier, bool RandomOrientation, float Spacing = 0f);

/// <summary>The point brushes offered, in the order of the brush toggles and the pool list.</summary>
public static class BrushKinds
{
    public static readonly BrushKind[] All =
    [
        new("soft", "Suave", () => BrushArt.Soft(), 0.05f, 5f, false),
        new("hard", "Duro", () => BrushArt.Hard(), 0.05f, 6f, false),
        new("star", "Estrella", () => BrushArt.Star(), 0.12f, 1.6f, true, Spacing: 0.85f),
        new("spray", "Spray", () => BrushArt.Spray(), 0.08f, 3f, true),
        new("square", "Cuadrado", () => BrushArt.Square(), 0.05f, 4f, false),
        new("leaf", "Hoja", () => BrushArt.Leaf(), 0.1f, 2f, true, Spacing: 0.6f),
    ];

    private static Texture2D[]? s_tips;

    /// <summary>The tips, made once per run (they are plain pixels, shared by every scene).</summary>
    public static Texture2D Tip(int index) => (s_tips ??= All.Select(k => k.MakeTip()).ToArray())[index];
}

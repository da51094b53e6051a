using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.UI;

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite, or a plain (optionally rounded) rectangle of colour, tinted by <see cref="UIGraphic.Color"/>.
/// <see cref="FillAmount"/> below 1 shows only that share, from the fill origin, for progress bars.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units for a plain colour image.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline width in canvas units (0: none), drawn inside the edge in <see cref="OutlineColor"/>.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Fill from the right (horizontal) or top (vertical) instead of the left or bottom.</summary>
    public bool FillFromEnd { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void Draw(in DrawContext ctx)
    {
        var colour = EffectiveColor;
        colour = colour.WithAlpha(colour.A * ctx.Alpha);
        var dest = ctx.ScreenRect;
        if (Sprite is { } sprite && PreserveAspect && sprite.Rect.Height > 0 && dest.Height > 0)
        {
            float aspect = sprite.Rect.Width / sprite.Rect.Height;
            var size = dest.Width / dest.Height > aspect ? new Vector2(dest.Height * aspect, dest.Height) : new Vector2(dest.Width, dest.Width / aspect);
            dest = new Rect(dest.Center.X - size.X / 2, dest.Center.Y - size.Y / 2, size.X, size.Y);
        }
        var (shown, uv) = Filled(dest);
        if (shown.Width <= 0 || shown.Height <= 0) return;
        float scale = MathF.Min(ctx.PixelScale.X, ctx.PixelScale.Y);
        if (Sprite is { } s)
        {
            var src = new Rect(s.Rect.X + uv.X * s.Rect.Width, s.Rect.Y + uv.Y * s.Rect.Height, uv.Width * s.Rect.Width, uv.Height * s.Rect.Height);
            ctx.Painter.DrawTexture(s.Texture, src, shown, colour);
        }
        else ctx.Painter.FillRect(shown, colour, CornerRadius * scale);
        if (OutlineWidth > 0)
        {
            var oc = OutlineColor * StateTint;
            ctx.Painter.StrokeRect(shown, oc.WithAlpha(oc.A * ctx.Alpha), OutlineWidth * scale, CornerRadius * scale);
        }
    }

    /// <summary>The shown part of <paramref name="dest"/> and the matching share of the source (0..1).</summary>
    private (Rect shown, Rect uv) Filled(Rect dest)
    {
        float f = _fill;
        if (f >= 1f) return (dest, new Rect(0, 0, 1, 1));
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = dest.Width * f;
            return FillFromEnd
                ? (new Rect(dest.XMax - w, dest.Y, w, dest.Height), new Rect(1 - f, 0, f, 1))
                : (new Rect(dest.X, dest.Y, w, dest.Height), new Rect(0, 0, f, 1));
        }
        float h = dest.Height * f;
        return FillFromEnd
            ? (new Rect(dest.X, dest.YMax - h, dest.Width, h), new Rect(0, 1 - f, 1, f))
            : (new Rect(dest.X, dest.Y, dest.Width, h), new Rect(0, 0, 1, f));
    }
}

using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>Where and how strongly a graphic draws this frame.</summary>
public readonly record struct DrawContext(UIPainter Painter, Rect ScreenRect, Vector2 PixelScale, float Alpha);

/// <summary>
/// Something visible on an interface element (image, text). Its object needs a <see cref="UIRect"/>.
/// The drawn colour is <see cref="Color"/> times the state tint of a widget using it, times the opacity of
/// the canvas groups above it.
/// </summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so whatever widget it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a widget's colour states (normal, highlighted, pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public UIRect? Rect => GetComponent<UIRect>();

    /// <summary>The colour drawn, before canvas-group opacity.</summary>
    public Color EffectiveColor => Color * StateTint;

    /// <summary>Sets only the opacity of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    protected internal abstract void Draw(in DrawContext ctx);

    /// <summary>Whether a screen point hits this graphic; its rectangle by default.</summary>
    protected internal virtual bool Hit(Vector2 screenPoint, Rect screenRect) => screenRect.Contains(screenPoint);
}

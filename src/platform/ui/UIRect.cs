using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle. Anchors (0..1 of the parent)
/// give the reference corners; <see cref="AnchoredPosition"/> places the pivot relative to the anchors and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span (the size itself when both anchors meet).
/// Units are canvas units, y up. The object's local scale (x, y) scales the element about its pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The element's own origin, 0..1 within its rectangle: (0.5, 0.5) the centre, (0, 0) the lower-left corner.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The element's size in canvas units. Setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => GetComponent<Canvas>() is { } canvas ? canvas.Size : AnchorSpan() + SizeDelta;
        set => SizeDelta = value - AnchorSpan();
    }

    /// <summary>The rectangle in local coordinates: the origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent element's rectangle, or null at a canvas root.</summary>
    public UIRect? Parent => GetComponent<Canvas>() is not null ? null : Transform.Parent?.SceneObject.GetComponent<UIRect>();

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public UIRect Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public UIRect Stretch(float margin = 0) =>
        Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-2 * margin, -2 * margin));

    /// <summary>Fixed size at an anchor point of the parent (e.g. (0.5, 1) for top centre), pivot there too.</summary>
    public UIRect PlaceAt(Vector2 anchor, Vector2 position, Vector2 size) => Place(anchor, anchor, anchor, position, size);

    // ---- screen mapping: screen = origin + scale * local ----

    /// <summary>The mapping from local coordinates to screen pixels (no rotation on the interface).</summary>
    internal (Vector2 origin, Vector2 scale) ScreenMapping()
    {
        var parent = Parent;
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        if (parent is null)
        {
            var canvas = GetComponent<Canvas>();
            float f = canvas?.ScaleFactor ?? 1f;
            // A canvas root covers the screen: its pivot sits at that point of the screen.
            var screen = new Vector2(Screen.Width, Screen.Height);
            return (screen * Pivot, new Vector2(f, f) * (canvas is null ? own : Vector2.One));
        }
        var (po, ps) = parent.ScreenMapping();
        return (po + ps * LocalPivotIn(parent.Rect), ps * own);
    }

    /// <summary>The pivot's position in the parent's local coordinates.</summary>
    private Vector2 LocalPivotIn(Rect parent)
    {
        var min = parent.Min + AnchorMin * parent.Size;
        var max = parent.Min + AnchorMax * parent.Size;
        return min + (max - min) * Pivot + AnchoredPosition;
    }

    private Vector2 AnchorSpan()
    {
        var parent = Parent;
        return parent is null ? Vector2.Zero : (AnchorMax - AnchorMin) * parent.Size;
    }

    /// <summary>The element's rectangle on the screen, in pixels (origin lower-left), scales applied.</summary>
    public Rect ScreenRect
    {
        get
        {
            var (o, s) = ScreenMapping();
            var r = Rect;
            var a = o + s * r.Min;
            var b = o + s * r.Max;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Screen pixels per local unit (canvas scale times the element's and its parents' scales).</summary>
    public Vector2 PixelScale => ScreenMapping().scale;

    /// <summary>
    /// Converts a screen point (pixels, origin lower-left) into this element's local coordinates, whose
    /// origin is the pivot. False when the element is on no canvas or is scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (Canvas is null) return false;
        var (o, s) = ScreenMapping();
        if (MathF.Abs(s.X) < 1e-9f || MathF.Abs(s.Y) < 1e-9f) return false;
        local = (screenPoint - o) / s;
        return true;
    }

    /// <summary>The screen point of a local point.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var (o, s) = ScreenMapping();
        return o + s * local;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);
}

using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport (which clips it) by dragging and with the wheel, kept
/// within the content's bounds. The content can be swapped for another (panels that take turns in one
/// view). Content is expected anchored to the viewport's top (as the factory makes it).
/// </summary>
public sealed class UIScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UIRect? _content;
    private Vector2 _velocity;
    private bool _dragging;
    private int _lastDragFrame;

    public UIRect? Viewport { get; set; }

    public UIRect? Content
    {
        get => _content;
        set
        {
            _content = value;
            _velocity = Vector2.Zero;
            Clamp();
        }
    }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Whether a flick keeps the content moving after the finger lifts.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>How fast a flick slows down (share of speed kept per second).</summary>
    public float Deceleration { get; set; } = 0.05f;

    public Listeners<Vector2> OnValueChanged { get; private set; } = new();

    private UIRect? View => Viewport.Exists() ? Viewport : GetComponent<UIRect>();

    /// <summary>0 at the top, 1 at the bottom of the content (vertical).</summary>
    public float VerticalPosition
    {
        get
        {
            if (!_content.Exists() || View is not { } view) return 0;
            float range = MathF.Max(0, _content!.Size.Y - view.Size.Y);
            return range <= 0 ? 0 : _content.AnchoredPosition.Y / range;
        }
        set
        {
            if (!_content.Exists() || View is not { } view) return;
            float range = MathF.Max(0, _content!.Size.Y - view.Size.Y);
            _content.AnchoredPosition = _content.AnchoredPosition with { Y = Math.Clamp(value, 0f, 1f) * range };
        }
    }

    /// <summary>Scrolls the least distance that brings <paramref name="item"/> (a rectangle inside the content) wholly into view, or as much of it as fits.</summary>
    public void ScrollIntoView(UIRect item)
    {
        if (!_content.Exists() || View is not { } view) return;
        var scale = _content!.PixelScale;
        if (scale.X == 0 || scale.Y == 0) return;
        Rect shown = view.ScreenRect, wanted = item.ScreenRect;
        // Screen y grows upwards; content moves up as its anchored y grows.
        float below = shown.Y - wanted.Y, above = (wanted.Y + wanted.Height) - (shown.Y + shown.Height);
        float pixels = below > 0 ? below : above > 0 ? -above : 0;
        if (pixels != 0) Move(new Vector2(0, pixels / scale.Y));
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_content.Exists()) return;
        var scale = _content!.PixelScale;
        if (scale.X == 0 || scale.Y == 0) return;
        var delta = e.Delta / scale;
        Move(delta);
        if (Time.Delta > 0) _velocity = Vector2.Lerp(_velocity, delta / Time.Delta, 0.5f);
        _lastDragFrame = Time.FrameCount;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        // A finger that rested before lifting throws nothing.
        if (!Inertia || Time.FrameCount - _lastDragFrame > 2) _velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData e)
    {
        _velocity = Vector2.Zero;
        // Wheel away from the user shows what is above: the content moves down.
        if (Vertical) Move(new Vector2(0, -e.ScrollDelta * WheelStep));
        else Move(new Vector2(e.ScrollDelta * WheelStep, 0));
    }

    private void Move(Vector2 delta)
    {
        if (!_content.Exists()) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        _content!.AnchoredPosition += delta;
        Clamp();
        OnValueChanged.Invoke(_content.AnchoredPosition);
    }

    protected override void OnLateUpdate()
    {
        if (_dragging || !_content.Exists() || _velocity.LengthSquared() < 1f) { if (!_dragging) _velocity = Vector2.Zero; Clamp(); return; }
        _velocity *= MathF.Pow(Deceleration, Time.Delta);
        Move(_velocity * Time.Delta);
    }

    private void Clamp()
    {
        if (!_content.Exists() || View is not { } view) return;
        var p = _content!.AnchoredPosition;
        float maxY = MathF.Max(0, _content.Size.Y - view.Size.Y);
        float minX = MathF.Min(0, view.Size.X - _content.Size.X);
        var clamped = new Vector2(Math.Clamp(p.X, minX, 0), Math.Clamp(p.Y, 0, maxY));
        if (clamped != p) { _content.AnchoredPosition = clamped; _velocity = Vector2.Zero; }
    }
}

using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="Min"/> (left) to <see cref="Max"/> (right). Pressing on it jumps to
/// the pointer; dragging follows it. The fill rectangle grows from the left to the value and the handle
/// sits at the value.
/// </summary>
public sealed class UISlider : UISelectable, IBeginDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;

    public Listeners<float> OnValueChanged { get; private set; } = new();

    /// <summary>The area the value spans (the track); the slider's own rectangle when unset.</summary>
    public UIRect? TrackRect { get; set; }
    public UIRect? FillRect { get; set; }
    public UIRect? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float Min
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float Max
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void OnCreated() => ShowValue();

    private void ShowValue()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect.Exists())
        {
            FillRect!.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect.Exists())
        {
            HandleRect!.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    private void Follow(PointerEventData e)
    {
        if (!IsInteractable) return;
        var track = TrackRect.Exists() ? TrackRect! : GetComponent<UIRect>();
        if (track is null || !track.ScreenPointToLocal(e.Position, out var local)) return;
        var r = track.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Follow(e);
    }

    public void OnBeginDrag(PointerEventData e) => Follow(e);
    public void OnDrag(PointerEventData e) => Follow(e);
}

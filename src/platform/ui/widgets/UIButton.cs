using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>A button: a click (press and release on it) runs <see cref="OnClick"/> while interactable.</summary>
public sealed class UIButton : UISelectable, IPointerClickHandler
{
    public Listeners OnClick { get; private set; } = new();

    /// <summary>The button's label, when it has one (the factory's buttons do).</summary>
    public UIText? Label { get; set; }

    protected override (UIGraphic? First, UIGraphic? Second) Companions => (Label, null);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>Runs the click listeners as a click would (when interactable).</summary>
    public void Press()
    {
        if (IsInteractable && IsActiveAndEnabled) OnClick.Invoke();
    }
}

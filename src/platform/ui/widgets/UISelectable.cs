using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// The base of the widgets the pointer works: interactable or not (also through canvas groups above),
/// and the colour states normal, highlighted (pointer over), pressed and disabled on its target graphic.
/// </summary>
public abstract class UISelectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _hovered, _pressed;
    private Color _tint = Color.White;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic the colour states tint (usually the widget's background).</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = Theme.ControlStates;

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            // Asked every frame by every widget: indexed, so it makes no garbage.
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
                    {
                        if (!g.Interactable) return false;
                        if (g.IgnoreParentGroups) return true;
                    }
            }
            return true;
        }
    }

    protected bool IsPressed => _pressed;

    protected override void OnEnabled() => ApplyTint(instant: true);

    protected override void OnDisabled()
    {
        _hovered = _pressed = false;
        ApplyTint(instant: true);
    }

    protected override void OnUpdate() => ApplyTint(instant: false);

    private Color Wanted => !IsInteractable ? Colors.Disabled : _pressed ? Colors.Pressed : _hovered ? Colors.Highlighted : Colors.Normal;

    private void ApplyTint(bool instant)
    {
        var wanted = Wanted;
        float fade = Colors.FadeSeconds;
        _tint = instant || fade <= 0 ? wanted : Color.Lerp(_tint, wanted, Math.Clamp(Time.Delta / fade, 0f, 1f));
        if (TargetGraphic.Exists()) TargetGraphic!.StateTint = _tint;
        // A label fades with a disabled widget but keeps its own colour otherwise.
        var (first, second) = Companions;
        var faded = new Color(1, 1, 1, _tint.A);
        if (first.Exists() && first != TargetGraphic) first!.StateTint = faded;
        if (second.Exists() && second != TargetGraphic) second!.StateTint = faded;
    }

    /// <summary>Up to two graphics that follow the widget's opacity states (its label), asked every frame.</summary>
    protected virtual (UIGraphic? First, UIGraphic? Second) Companions => default;

    public virtual void OnPointerEnter(PointerEventData e) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => _hovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable) _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;
}

using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// An on/off switch: a click flips it (in a group, a click on the one that is on does nothing unless the
/// group allows none on). The checkmark graphic shows while it is on, over the background graphic.
/// </summary>
public sealed class UIToggle : UISelectable, IPointerClickHandler
{
    private bool _isOn;
    private UIToggleGroup? _group;

    public Listeners<bool> OnValueChanged { get; private set; } = new();

    public UIGraphic? Background { get; set; }
    public UIGraphic? Checkmark { get; set; }
    public UIText? Label { get; set; }

    protected override (UIGraphic? First, UIGraphic? Second) Companions => (Label, null);

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowState(); return; }
        _isOn = value;
        ShowState();
        if (value) _group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnCreated()
    {
        _group?.Register(this);
        ShowState();
    }

    protected override void OnDestroyed() => _group?.Unregister(this);

    private void ShowState()
    {
        if (!Checkmark.Exists()) return;
        if (Checkmark!.SceneObject != SceneObject) Checkmark.SceneObject.SetActive(_isOn);
        else Checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }
}

using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Painting;

/// <summary>
/// The canvas of the trail scene: sets the brush tip and the trail template's texture, colour and width,
/// switches between the brush and the rubber, opens and closes the tool menu, shows the saving and end
/// panels, and animates a progress fill.
/// </summary>
public sealed class PlayerCanvasP : Singleton<PlayerCanvasP>
{
    public const float SendThreshold = 75f;
    public const float FillStepSeconds = 0.025f;

    /// <summary>The single live canvas of the scene.</summary>
    public static PlayerCanvasP? canvas { get => s_instance; set => s_instance = value; }

    public UISlider? sizeSlider;
    public UIToggle? defaultBrush;
    public Brush? brush;
    public Trail? trail;
    public UIText? percent;
    public UIImage? percentImage;
    public float previousPercentage;
    public UIButton? sendButton;
    public SceneObject? startPanel, savingPanel, endPanel, backButton;
    /// <summary>Child 0 shows while the tool menu is closed, child 1 while it is open.</summary>
    public SceneObject? toolButton;
    public bool toolIsOn;
    public UIToggle? colorButton, brushButton;
    public UIButton? saveButton;
    /// <summary>Where a failed photo is reported.</summary>
    public Notice? notice;

    [NotCloned] private Routine? _filling;

    protected override void OnStart()
    {
        SetDefaultBrush();
        sizeSlider?.OnValueChanged.Add(_ => ValueChanged());
    }

    private float Size => sizeSlider?.Value ?? 0.5f;

    public void SetDefaultBrush()
    {
        var tb = defaultBrush?.GetComponent<ToggleBrush>();
        brush?.SetDefaultBrush(tb?.brushSprite, MyColorPicker.currentColor, Size);
        trail?.SetDefaultTrail(tb?.trailTexture, MyColorPicker.currentColor, Size);
    }

    public void ValueChanged()
    {
        brush?.UpdateSize(Size);
        trail?.UpdateSize(Size);
    }

    public void BrushToggle(UIToggle tgButton)
    {
        if (!tgButton.IsOn || tgButton.GetComponent<ToggleBrush>() is not { } tb) return;
        brush?.UpdateSprite(tb.brushSprite);
        trail?.UpdateSprite(tb.trailTexture);
    }

    public void ColorToggle(UIToggle tgButton)
    {
        if (!tgButton.IsOn) return;
        ChangeColor(MyColorPicker.currentColor);
    }

    public void ChangeColor(Color newColor)
    {
        brush?.UpdateColor(newColor);
        trail?.UpdateColor(newColor);
    }

    public void ChangeTool(UIToggle tgButton)
    {
        bool rubber = tgButton.IsOn;
        if (brush is not null) brush.currentMode = rubber ? Brush.Mode.Rubber : Brush.Mode.Brush;
        if (trail is not null) trail.currentMode = rubber ? Trail.Mode.Rubber : Trail.Mode.Brush;
        brush?.UpdateBrush();
        trail?.UpdateTrail();
    }

    public void UpdatePercentage(string value)
    {
        if (percent is not null) percent.Text = value;
    }

    public void UpdatePercentage(float value)
    {
        Log.Info($"Trail mode {trail?.currentMode}");
        StopRoutine(_filling);
        _filling = StartRoutine(FillingPercentage(value));
    }

    public void ActiveSendButton(float percentage)
    {
        if (sendButton is not null) sendButton.Interactable = percentage >= SendThreshold;
    }

    public void ShowSavingPanel() => savingPanel?.SetActive(true);
    public void HideSavingPanel() => savingPanel?.SetActive(false);
    public void ShowEndPanel() => endPanel?.SetActive(true);
    public void HideEndPanel() => endPanel?.SetActive(false);
    public void OpenPanel(SceneObject panel) => panel.SetActive(true);
    public void ClosePanel(SceneObject panel) => panel.SetActive(false);

    /// <summary>On: the toggle's background hides and its check shows; off: the reverse.</summary>
    public void OnChangeValue(UIToggle toggle)
    {
        toggle.Background?.SceneObject.SetActive(!toggle.IsOn || toggle.Background.SceneObject == toggle.SceneObject);
        toggle.Checkmark?.SceneObject.SetActive(toggle.IsOn);
    }

    /// <summary>Plays the animation on the toggle's parent, forwards when on, backwards from the end when off.</summary>
    public void OnChangeValueWithAnimation(UIToggle toggle)
    {
        var anim = toggle.Transform.Parent?.SceneObject.GetComponent<ClipAnimation>();
        if (anim?.Clip is not { } clip) return;
        if (toggle.IsOn) anim.Play(1f, 0f);
        else anim.Play(-1f, clip.Length);
    }

    /// <summary>Opens the tool menu when it is closed and closes it when it is open.</summary>
    public void SimulateOnChangeValue(SceneObject go)
    {
        var anim = go.GetComponent<ClipAnimation>();
        if (!toolIsOn)
        {
            foreach (var t in new[] { colorButton, brushButton })
            {
                if (t is null) continue;
                var toggle = t;
                toggle.OnValueChanged.Add(_ =>
                {
                    OnChangeValue(toggle);
                    OnChangeValueWithAnimation(toggle);
                });
            }
            ShowToolButtonChild(1);
            toolIsOn = true;
            anim?.Play(1f, 0f);
        }
        else
        {
            colorButton?.OnValueChanged.RemoveAll();
            brushButton?.OnValueChanged.RemoveAll();
            ShowToolButtonChild(0);
            toolIsOn = false;
            if (anim?.Clip is { } clip) anim.Play(-1f, clip.Length);
        }
    }

    private void ShowToolButtonChild(int shown)
    {
        if (toolButton is null || toolButton.Transform.ChildCount < 2) return;
        var caption = toolButton.Transform.GetChild(shown).SceneObject;
        caption.SetActive(true);
        toolButton.Transform.GetChild(1 - shown).SceneObject.SetActive(false);
        // The button reads as the caption it shows.
        if (toolButton.GetComponent<UIButton>() is { } button) button.Label = caption.GetComponentInChildren<UIText>();
    }

    /// <summary>Animates a rise of the fill towards <paramref name="value"/>; a fall is shown at once.</summary>
    public IEnumerator<Wait> FillingPercentage(float value)
    {
        if (percentImage is null) yield break;
        while (percentImage.FillAmount <= value - 0.005f)
        {
            percentImage.FillAmount = Lerp(percentImage.FillAmount, value, Time.Delta * 4f);
            yield return Wait.Seconds(FillStepSeconds);
        }
        percentImage.FillAmount = value;
        previousPercentage = value;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

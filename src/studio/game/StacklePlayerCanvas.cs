using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Game;

/// <summary>
/// The canvas of the voxel scenes: the current cube kind and colour that the cube tools read, the game's
/// cube counter, the open project's name, the new project's name input, the load panel and the colour
/// panel, which closes itself three seconds after the last colour choice.
/// </summary>
public sealed partial class StacklePlayerCanvas : Behaviour
{
    public const float ColorPanelCloseSeconds = 3f;
    /// <summary>How long a notice (why a placement was refused) stays on screen.</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>The single live canvas of the scene.</summary>
    public static StacklePlayerCanvas? stackleCanvas;

    /// <summary>The game's cube counter.</summary>
    public UIText? cubesText;
    /// <summary>Opens and closes the colour panel; its animator has the states "Show" and "Hide".</summary>
    public UIToggle? toggleObject;
    public Animator? toggleAnim;
    /// <summary>A notice panel: child 0 carries the message text, child 1 other content.</summary>
    public SceneObject? loadPanel;
    /// <summary>The current cube colour; the hue picker writes it with alpha 1.</summary>
    public Color cColor = Color.White;
    public UIInputField? newProjectInputField;
    public UIText? curProjectText;
    public UIImage? currentSpriteIcon;
    /// <summary>One icon per cube kind, in the order of the editor's cube templates.</summary>
    public Sprite[] sprites = [];
    /// <summary>Index of the current cube kind into <see cref="sprites"/> and the editor's cube templates.</summary>
    public int currentType;
    /// <summary>A project has been created or loaded in this scene.</summary>
    public bool initialized;
    /// <summary>Switched off by the editor when the first project is loaded.</summary>
    public UIToggle? auxiliarToggle;

    /// <summary>The notice line and the card it sits on (hidden while there is nothing to say).</summary>
    public UIText? noticeText;
    public SceneObject? noticePanel;

    [NotCloned] private Routine? _hideColorPicker;
    [NotCloned] private Routine? _hideNotice;

    protected override void OnCreated()
    {
        if (stackleCanvas.Exists() && stackleCanvas != this)
        {
            SceneObject.Destroy();
            return;
        }
        stackleCanvas = this;
    }

    protected override void OnDestroyed()
    {
        if (stackleCanvas == this) stackleCanvas = null;
    }

    public void SetCubesText(string value)
    {
        if (cubesText is not null) cubesText.Text = value;
    }

    /// <summary>Bound to the colour toggle: on shows the panel, off hides it and cancels a pending close.</summary>
    public void OnToggleChange()
    {
        if (toggleObject is null) return;
        if (toggleObject.IsOn)
        {
            toggleAnim?.Play("Show");
            return;
        }
        StopRoutine(_hideColorPicker);
        _hideColorPicker = null;
        toggleAnim?.Play("Hide");
    }

    /// <summary>Bound to the colour picker: the panel closes three seconds after the last choice.</summary>
    public void OnSelectedColor()
    {
        StopRoutine(_hideColorPicker);
        _hideColorPicker = StartRoutine(HideColorPicker());
    }

    private IEnumerator<Wait> HideColorPicker()
    {
        yield return Wait.Seconds(ColorPanelCloseSeconds);
        toggleAnim?.Play("Hide");
        // This routine is ending: forget it first so the toggle's own handler does not stop it mid-step.
        _hideColorPicker = null;
        if (toggleObject is not null) toggleObject.IsOn = false;
    }

    /// <summary>True while the colour panel waits to close itself.</summary>
    public bool ColorPanelClosePending => _hideColorPicker is { IsDone: false };

    /// <summary>Shows a short message to the player for a few seconds; a newer one replaces it.</summary>
    public void ShowNotice(string message)
    {
        Log.Info("Notice: " + message);
        if (noticeText is null) return;
        noticeText.Text = message;
        noticePanel?.SetActive(true);
        StopRoutine(_hideNotice);
        _hideNotice = StartRoutine(HideNotice());
    }

    /// <summary>The notice on screen now, or empty.</summary>
    public string Notice => noticeText is not null && (noticePanel?.ActiveSelf ?? true) ? noticeText.Text : "";

    private IEnumerator<Wait> HideNotice()
    {
        yield return Wait.Seconds(NoticeSeconds);
        noticePanel?.SetActive(false);
        if (noticeText is not null) noticeText.Text = "";
        _hideNotice = null;
    }

    public string GetCurProjectName() => curProjectText?.Text ?? "";

    public void SetCurProjectText(string value)
    {
        if (curProjectText is not null) curProjectText.Text = Platform.UI.UserText.OneLine(value);
    }

    public string GetNewProjectName() => newProjectInputField?.Text ?? "";

    public void ClearInput()
    {
        if (newProjectInputField is not null) newProjectInputField.Text = "";
    }

    public void SHLoadPanel(bool displayed) => loadPanel?.SetActive(displayed);

    public void SetLoadTextPanel(string msg)
    {
        if (loadPanel is null || loadPanel.Transform.ChildCount == 0) return;
        var label = loadPanel.Transform.GetChild(0).SceneObject.GetComponentInChildren<UIText>(includeInactive: true);
        if (label is not null) label.Text = msg;
    }

    /// <summary>Bound to the cube-kind button: the next kind, wrapping after the last.</summary>
    public void ChangeSprite()
    {
        if (sprites.Length == 0) return;
        currentType++;
        if (currentType >= sprites.Length) currentType = 0;
        if (currentSpriteIcon is not null) currentSpriteIcon.Sprite = sprites[currentType];
    }
}

using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Painting;

/// <summary>
/// The canvas of the point-brush scene: the tool bar, the brush and option panels of its scroll view, the
/// brush, size and colour controls, the start and busy panels, and the photo commands.
/// </summary>
public sealed partial class NewPlayerCanvas : Behaviour
{
    /// <summary>The single live canvas of the scene.</summary>
    public static NewPlayerCanvas? newCanvas;

    public GAMEMODE gameMode = GAMEMODE.PAINT;
    /// <summary>Hidden while a photo is taken.</summary>
    public SceneObject? backButton, toolBar;
    public SceneObject? startPanel, savePanel, endPanel;
    /// <summary>The two panels the scroll view takes turns showing.</summary>
    public SceneObject? toolPanel, optionPanel;
    public UIScrollView? scrollRect;
    /// <summary>Objects carrying the toggle groups of the tool panel's and the option panel's toggles.</summary>
    public SceneObject? toolGroup, optionGroup;
    public UIButton? toolOne, toolTwo;
    /// <summary>The photo folder, ending in "/".</summary>
    public string path = "";
    /// <summary>Where a failed photo is reported.</summary>
    public Notice? notice;

    protected override void OnCreated()
    {
        if (newCanvas.Exists() && newCanvas != this)
        {
            SceneObject.Destroy();
            return;
        }
        newCanvas = this;
    }

    protected override void OnDestroyed()
    {
        if (newCanvas == this) newCanvas = null;
    }

    protected override void OnStart()
    {
        path = DataFolders.Persistent + "/photos/";
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported again, on screen, when a photo is taken.
            Log.Error($"Photo folder '{path}' not made: {e.Message}");
        }
    }

    private static CurveHandler? Curves => Scenes.Active.FindFirst<CurveHandler>();

    public void ChangePointSize(UISlider slider)
    {
        if (Curves is { } c) c.currentSize = slider.Value;
    }

    public void ChangePointColor(Color color)
    {
        if (Curves is { } c) c.currentColor = color;
    }

    public void ChangeBrush(UIToggle tg)
    {
        if (!tg.IsOn || tg.GetComponent<ToggleBrush>() is not { } brush || MultiPool.Instance is not { } pool) return;
        pool.currentPool = brush.brushId;
    }

    /// <summary>On: the option panel in the scroll view, the tool panel's toggles off; off: back to the tool panel.</summary>
    public void ChangeToolAnimation(SceneObject go)
    {
        var toggle = go.GetComponent<UIToggle>();
        var anim = go.GetComponent<ButtonWithAnimation>()?.oAnim?.GetComponent<ClipAnimation>();
        if (toggle is null) return;
        if (toggle.IsOn)
        {
            toolGroup?.GetComponent<UIToggleGroup>()?.SetAllTogglesOff();
            anim?.Play(1f, 0f);
            Show(optionPanel);
        }
        else
        {
            optionGroup?.GetComponent<UIToggleGroup>()?.SetAllTogglesOff();
            if (anim?.Clip is { } clip) anim.Play(-1f, clip.Length);
            Show(toolPanel);
        }
    }

    public void PlayToggleAnimation(SceneObject go)
    {
        var toggle = go.GetComponent<UIToggle>();
        var anim = go.GetComponent<ButtonWithAnimation>()?.oAnim?.GetComponent<ClipAnimation>();
        if (toggle is null || anim?.Clip is not { } clip) return;
        if (toggle.IsOn) anim.Play(1f, 0f);
        else anim.Play(-1f, clip.Length);
    }

    public void ClosePanel(UIToggle tg)
    {
        if (tg.IsOn) tg.IsOn = false;
    }

    public void InvokeButtonClick(UIToggle toggle) => toggle.IsOn = !toggle.IsOn;

    /// <summary>Sets the first text label among <paramref name="go"/>'s children to <paramref name="msg"/>.</summary>
    public void SetPanelMessage(SceneObject go, string msg)
    {
        if (go.GetComponentInChildren<UIText>(includeInactive: true) is { } label) label.Text = msg;
    }

    private void Show(SceneObject? panel)
    {
        if (panel is null) return;
        foreach (var p in new[] { toolPanel, optionPanel }) p?.SetActive(p == panel);
        if (scrollRect is not null && panel.GetComponent<UIRect>() is { } content) scrollRect.Content = content;
    }
}

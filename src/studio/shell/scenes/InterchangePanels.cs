using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>Two panels that take turns in one scroll view, switched by a toggle with an animation.</summary>
public sealed class InterchangePanels : Behaviour
{
    public SceneObject? toolPanel;
    public SceneObject? optionPanel;
    public ClipAnimation? anim;
    public UIScrollView? scroll;

    protected override void OnCreated()
    {
        anim ??= GetComponent<ClipAnimation>();
        scroll ??= toolPanel?.Transform.Parent?.SceneObject.GetComponentInParent<UIScrollView>();
    }

    /// <summary>On: the animation forwards and the option panel in the view; off: backwards and the tool panel.</summary>
    public void ChangeMenuWithAnimation(UIToggle toggle)
    {
        var clip = anim?.Clip;
        var shown = toggle.IsOn ? optionPanel : toolPanel;
        if (clip is not null)
        {
            if (toggle.IsOn) anim!.Play(1f, 0f);
            else anim!.Play(-1f, clip.Length);
        }
        if (scroll is not null && shown?.GetComponent<UIRect>() is { } content) scroll.Content = content;
    }
}

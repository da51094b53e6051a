using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>The lobby's top bar. In the play scene it is hidden; Escape toggles it there.</summary>
public sealed class LobbyTopPanel : Behaviour
{
    public bool isInGame;
    public bool isDisplayed = true;
    public UIImage? panelImage;

    protected override void OnUpdate()
    {
        if (isInGame && Input.GetKeyDown(Key.Escape)) ToggleVisibility(!isDisplayed);
    }

    public void ToggleVisibility(bool visible)
    {
        isDisplayed = visible;
        foreach (var child in Transform.Children) child.SceneObject.SetActive(visible);
        if (panelImage is not null) panelImage.Enabled = visible;
    }
}

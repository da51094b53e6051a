using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>
/// The lobby's top bar. In the play scene it stays hidden: each shared scene has its own top row, with its
/// own way out («Salir»), and the bar shown there by Escape was drawn over that row.
/// </summary>
public sealed class LobbyTopPanel : Behaviour
{
    public bool isInGame;
    public bool isDisplayed = true;
    public UIImage? panelImage;

    public void ToggleVisibility(bool visible)
    {
        isDisplayed = visible;
        foreach (var child in Transform.Children) child.SceneObject.SetActive(visible);
        if (panelImage is not null) panelImage.Enabled = visible;
    }
}

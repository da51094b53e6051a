using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>A message over the lobby with one button; the button runs the caller's action, if any, then hides the panel.</summary>
public sealed class LobbyInfoPanel : Behaviour
{
    public UIText? infoText;
    public UIText? buttonText;
    public UIButton? singleButton;

    public void Display(string info, string buttonInfo, Action? buttonClbk)
    {
        if (infoText is not null) infoText.Text = info;
        if (buttonText is not null) buttonText.Text = buttonInfo;
        if (singleButton is not null)
        {
            singleButton.OnClick.RemoveAll();
            if (buttonClbk is not null) singleButton.OnClick.Add(buttonClbk);
            singleButton.OnClick.Add(() => SceneObject.SetActive(false));
        }
        SceneObject.SetActive(true);
    }

    public bool IsShown => SceneObject.ActiveSelf;
    public string Info => infoText?.Text ?? "";
}

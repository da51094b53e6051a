using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>How a lobby row looks: its stripe, the ready button's states and which widgets are usable.</summary>
public sealed partial class LobbyPlayer
{
    // The help line above the rows tells the user to press «Prepararse»: the button says so from the start.
    public const string GetReadyText = "Prepararse", JoinText = GetReadyText, ReadyText = "LISTO", WaitingText = "...";

    /// <summary>The longest name a row takes, as its field allows.</summary>
    public const int MaxNameLength = 24;

    public UIButton? colorButton;
    public UIInputField? nameInput;
    /// <summary>The ready button; its first child is its text.</summary>
    public UIButton? readyButton;
    public UIButton? waitingPlayerButton;
    public UIButton? removePlayerButton;
    public SceneObject? localIcone, remoteIcone;

    public Color OddRowColor = Rgb(250, 250, 250);
    public Color EvenRowColor = Rgb(180, 180, 180);
    public Color JoinColor = Rgb(60, 140, 80);
    public Color NotReadyColor = Rgb(34, 44, 55);
    public Color ReadyColor = Rgb(0, 204, 204);
    public Color TransparentColor = new(0, 0, 0, 0);

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private UIText? ReadyLabel => readyButton?.Transform.ChildCount > 0
        ? readyButton.Transform.Children[0].SceneObject.GetComponent<UIText>() : null;

    /// <summary>The ready button's caption as shown now.</summary>
    public string ReadyCaption => ReadyLabel?.Text ?? "";

    public void OnPlayerListChanged(int idx)
    {
        if (GetComponent<UIImage>() is { } image) image.Color = idx % 2 == 0 ? EvenRowColor : OddRowColor;
    }

    /// <summary>Shows or hides the ready button (the lobby hides it until enough players are in).</summary>
    public void ToggleJoinButton(bool enabled) => readyButton?.SceneObject.SetActive(enabled);

    private static void Paint(UIButton? button, Color c)
    {
        if (button?.TargetGraphic is null) return;
        // One colour in every state: the face takes the colour and no state tints it (so the caption of
        // a transparent button stays visible).
        button.TargetGraphic.Color = c;
        button.Colors = ColorBlock.All(Color.White);
    }

    private void SetReadyLook(Color face, string text, Color ink, bool usable)
    {
        Paint(readyButton, face);
        if (ReadyLabel is { } label)
        {
            label.Text = text;
            label.Color = ink;
        }
        if (readyButton is not null) readyButton.Interactable = usable;
    }

    private void ShowReadyState(bool ready, bool local)
    {
        if (ready) SetReadyLook(TransparentColor, ReadyText, ReadyColor, false);
        else SetReadyLook(local ? JoinColor : NotReadyColor, local ? GetReadyText : WaitingText, Color.White, local);
    }

    private void ShowLocalWidgets()
    {
        if (ReadyLabel is { } label) label.Color = Color.White;
        if (nameInput is not null) nameInput.Interactable = true;
        remoteIcone?.SetActive(false);
        localIcone?.SetActive(true);
    }

    private void ShowRemoteWidgets(bool onServer)
    {
        if (nameInput is not null) nameInput.Interactable = false;
        if (removePlayerButton is not null) removePlayerButton.Interactable = onServer;
        localIcone?.SetActive(false);
        remoteIcone?.SetActive(true);
        SetReadyLook(NotReadyColor, WaitingText, Color.White, false);
    }

    private void ShowName(string name)
    {
        if (nameInput is not null && !nameInput.IsEditing) nameInput.SetTextWithoutNotify(name);
    }

    private void ShowColor(Color c) => Paint(colorButton, c);
}

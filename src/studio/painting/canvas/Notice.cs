using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Painting;

/// <summary>A short message over the painting (a photo that could not be saved), gone after a few seconds.</summary>
public sealed class Notice : Behaviour
{
    public const float Seconds = 5f;

    public SceneObject? panel;
    public UIText? text;
    [NotCloned] private Routine? _hide;

    public string Shown => panel is { ActiveSelf: true } && text is not null ? text.Text : "";

    public void Show(string message)
    {
        if (text is not null) text.Text = message;
        panel?.SetActive(true);
        StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(Seconds);
        panel?.SetActive(false);
    }
}

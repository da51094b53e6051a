using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.SharedVoxels;

/// <summary>A short notice on screen that goes away by itself: what a refused or failed step means for the user.</summary>
public sealed class SharedNotice : Behaviour
{
    public const float ShownSeconds = 4f;

    public UIText? text;
    /// <summary>The notice's card; hidden while there is nothing to say.</summary>
    public SceneObject? card;

    [NotCloned] private Routine? _hide;
    [NotCloned] private string _shown = "";

    /// <summary>The text shown now, or "" when hidden.</summary>
    public string Shown => _shown;

    public void Show(string message)
    {
        Log.Info("Notice: " + message);
        _shown = message;
        if (text is not null) text.Text = message;
        card?.SetActive(true);
        StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(ShownSeconds);
        card?.SetActive(false);
        _shown = "";
    }
}

using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>The pre-game countdown over the lobby.</summary>
public sealed class LobbyCountdownPanel : Behaviour
{
    public UIText? UIText;

    /// <summary>Every value the host sends, as it arrives (the last two come in one frame, so −1 is never seen).</summary>
    public Listeners<int> OnCountdown { get; private set; } = new();

    public static string Caption(int countdown) =>
        "El juego empezará en...\n <size=110>" + countdown.ToString(CultureInfo.InvariantCulture) + "</size>";

    /// <summary>Writes the value and shows the panel, or hides it when the value is 0.</summary>
    public void Show(int countdown)
    {
        if (UIText is not null) UIText.Text = Caption(countdown);
        SceneObject.SetActive(countdown != 0);
        OnCountdown.Invoke(countdown);
    }
}

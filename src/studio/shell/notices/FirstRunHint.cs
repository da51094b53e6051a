using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// The first time a mode opens, a card at the top of the screen says how it is worked (<see cref="ModeHelp"/>);
/// it goes by itself after <see cref="ShowSeconds"/> or with *Entendido*, and the stored settings remember
/// that it was shown, so it never comes back. It takes no press outside its button.
/// </summary>
public sealed class FirstRunHint : Behaviour
{
    public const float ShowSeconds = 12f;
    private const float Width = 720;

    public SceneObject? card;

    /// <summary>Shows the hint of the mode <paramref name="scene"/> belongs to, unless it was shown before; returns it, or null.</summary>
    public static FirstRunHint? ShowFor(Scene scene)
    {
        if (ModeHelp.ForScene(scene.Name) is not { } mode || StoredSettings.GetInt(mode.HintKey) != 0) return null;
        StoredSettings.SetInt(mode.HintKey, 1);
        Log.Info($"First-run hint of '{mode.Title}' shown");

        var canvas = UIFactory.Canvas("FirstRunHint", sortOrder: 40);
        var back = UIFactory.Image(canvas, "Card", Theme.Panel.WithAlpha(0.97f), new Vector2(Width, 112), 18);
        back.Rect!.PlaceAt(new(0.5f, 1), new(0, -92), new(Width, 112));
        back.RaycastTarget = false;
        back.OutlineWidth = 1.5f;
        back.OutlineColor = Theme.Accent.WithAlpha(0.6f);
        var title = UIFactory.Text(back, mode.Title, Theme.FontSmall + 2, TextAlign.MiddleLeft, Theme.Text, new Vector2(Width - 230, 34), "Title");
        title.Rect!.PlaceAt(new(0, 1), new(24, -14), new(Width - 230, 34));
        title.Bold = true;
        title.RaycastTarget = false;
        var text = UIFactory.Text(back, mode.Controls, Theme.FontSmall - 2, TextAlign.UpperLeft, Theme.TextMuted, new Vector2(Width - 48, 56), "Controls");
        text.Rect!.PlaceAt(new(0, 1), new(24, -52), new(Width - 48, 56));
        text.RaycastTarget = false;
        var hint = canvas.SceneObject.AddComponent<FirstRunHint>(h => h.card = back.SceneObject);
        var close = UIFactory.Button(back, "Entendido", hint.Close, new Vector2(150, 38), UIFactory.ButtonStyle.Quiet, "CloseHint");
        close.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-14, -10), new(150, 38));
        close.Label!.FontSize = Theme.FontSmall;
        return hint;
    }

    public bool IsShown => card.Exists() && card!.ActiveSelf;

    public void Close() => card?.SetActive(false);

    protected override void OnStart() => StartRoutine(CloseLater());

    private IEnumerator<Wait> CloseLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Close();
    }
}

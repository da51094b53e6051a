using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Recovery;

/// <summary>
/// The question asked when a mode is left (or the window closed) with unsaved work: save, discard or stay. It
/// covers the whole view on a canvas of its own, so nothing behind it can be pressed until it is answered.
/// </summary>
public sealed class LeavePrompt : Behaviour
{
    public const string Question = "Hay cambios sin guardar";
    public const string SaveText = "Guardar", KeepText = "Guardar para después", DiscardText = "Descartar", StayText = "Quedarme";

    [NotCloned] public UIText? detail;
    [NotCloned] public UIButton? saveButton, discardButton, stayButton;

    /// <summary>The prompt on screen in the active scene, if any.</summary>
    public static LeavePrompt? Shown => Scenes.Active.FindFirst<LeavePrompt>() is { } p && p.Exists() && !p.SceneObject.IsMarkedForDestroy ? p : null;

    /// <summary>Shows the question; each answer runs its action once and closes the prompt.</summary>
    public static LeavePrompt Show(SaveKind kind, string detailText, Action save, Action discard, Action? stay = null)
    {
        Shown?.SceneObject.Destroy();
        var root = UIFactory.Canvas("LeavePrompt", sortOrder: 250);
        var overlay = UIFactory.Node(root, "Overlay").Stretch();
        Overlay.Backdrop(overlay, 0.78f);
        var card = Overlay.Card(overlay, "Window", new Vector2(860, 330), accentBarWidth: 120);

        var title = UIFactory.Text(card, Question, Theme.FontTitle, TextAlign.MiddleCenter, Theme.Text, new Vector2(800, 50), "Question");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -40), new(800, 50));
        title.Bold = true;
        var line = UIFactory.Text(card, detailText, Theme.FontBody - 2, TextAlign.MiddleCenter, Theme.TextMuted, new Vector2(780, 90), "Detail");
        line.Rect!.PlaceAt(new(0.5f, 1), new(0, -100), new(780, 90));
        line.RichText = false;

        var prompt = root.SceneObject.AddComponent<LeavePrompt>();
        prompt.detail = line;
        float width = 250, gap = 20;
        prompt.saveButton = Answer(card, kind == SaveKind.Project ? SaveText : KeepText, UIFactory.ButtonStyle.Primary, -(width + gap), width, prompt, save);
        prompt.discardButton = Answer(card, DiscardText, UIFactory.ButtonStyle.Danger, 0, width, prompt, discard);
        prompt.stayButton = Answer(card, StayText, UIFactory.ButtonStyle.Quiet, width + gap, width, prompt, stay ?? (() => { }));
        return prompt;
    }

    public void Close() => SceneObject.Destroy();

    private static UIButton Answer(Component card, string text, UIFactory.ButtonStyle style, float x, float width, LeavePrompt prompt, Action action)
    {
        var button = UIFactory.Button(card, text, null, new Vector2(width, 66), style, text);
        button.GetComponent<UIRect>()!.Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(x, 36), new(width, 66));
        button.OnClick.Add(() =>
        {
            if (prompt.SceneObject.IsMarkedForDestroy) return;
            prompt.Close();
            action();
        });
        return button;
    }
}

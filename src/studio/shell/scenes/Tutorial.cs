/*
 * Builds the help overlay in code and returns its root inactive. Create lays a backdrop and a card
 * under the canvas, has Steps fill the left column and Controls the right, then wires the
 * animator. Both columns stand at fixed offsets from the card's top left corner, so the size
 * constants and the offsets in the methods must change together. Closing goes through the
 * animator: the button plays "Hide", and the end of that state deactivates the root.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// The main menu's "Cómo se usa" overlay, with "Show" and "Hide" states: the three steps of getting
/// started beside every mode's mouse and keyboard controls (<see cref="ModeHelp"/>).
/// </summary>
public static class Tutorial
{
    /// <summary>
    /// Three steps fill the left column: the last text ends 496 below the card's top and the close
    /// button begins at 568 (660 - 32 - 60). A fourth step would start at 494 and its text would
    /// run into the button.
    /// </summary>
    private static readonly (string title, string text)[] s_steps =
    [
        ("Coloca el marcador", "Deja la imagen impresa sobre una mesa y apunta la cámara hacia ella."),
        ("Elige un modo", "Construye con cubos, dibuja líneas o pinta en el espacio sobre el marcador."),
        ("Guarda tu trabajo", "Cada proyecto tiene nombre propio; guárdalo antes de salir de un modo."),
    ];

    /// <summary>
    /// ControlsWidth works out at 1160 - 420 - 40 = 700, which leaves 40 free at the right edge.
    /// The step texts end at 370 (64 + 306), before the rule at 390 and the controls at 420.
    /// </summary>
    private const float PanelWidth = 1160, PanelHeight = 660, StepsWidth = 330, ControlsX = 420, ControlsWidth = PanelWidth - ControlsX - 40;

    /// <summary>Builds the overlay, hidden, under <paramref name="canvas"/>; the root carries the animator.</summary>
    public static UIRect Create(Component canvas)
    {
        var root = UIFactory.Node(canvas, "Tutorial").Stretch();
        // Both clips animate GroupAlpha on the root, which needs this group.
        root.SceneObject.AddComponent<CanvasGroup>();
        Overlay.Backdrop(root, 0.8f);
        var panel = Overlay.Card(root, "Panel", new Vector2(PanelWidth, PanelHeight));
        var title = UIFactory.Text(panel, "Cómo se usa Studio", Theme.FontTitle, TextAlign.MiddleLeft, Theme.Text, new Vector2(PanelWidth - 80, 50), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -30), new(PanelWidth - 80, 50));
        title.Bold = true;

        Steps(panel);
        Controls(panel);

        var close = UIFactory.Button(panel, "Entendido", null, new Vector2(240, 60), UIFactory.ButtonStyle.Primary, "CloseButton");
        close.GetComponent<UIRect>()!.PlaceAt(new(0, 0), new(40, 32), new(240, 60));

        // The empty path addresses the root and "Panel" the card, by the name given to it above;
        // renaming the card means changing both clips.
        var show = new AnimationClip("Show")
            .Add("", AnimatedProperty.GroupAlpha, (0f, 0f), (0.25f, 1f))
            .Add("Panel", AnimatedProperty.LocalScale, (0f, new Vector3(0.94f, 0.94f, 1)), (0.25f, Vector3.One));
        var hide = new AnimationClip("Hide")
            .Add("", AnimatedProperty.GroupAlpha, (0f, 1f), (0.2f, 0f))
            .Add("Panel", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.2f, new Vector3(0.96f, 0.96f, 1)));
        var animator = root.SceneObject.AddComponent<Animator>();
        animator.AddState("Show", show).AddState("Hide", hide);
        // Deactivation waits for the end of "Hide" so that the 0.2 second fade is seen; the end of
        // "Show" leaves the root active.
        animator.OnStateFinished.Add(state => { if (state == "Hide") root.SceneObject.SetActive(false); });
        close.OnClick.Add(() => animator.Play("Hide"));

        root.SceneObject.SetActive(false);
        return root;
    }

    private static void Steps(UIImage panel)
    {
        for (int i = 0; i < s_steps.Length; i++)
        {
            // Offsets run down from the top edge: -104, -234 and -364. Each text sits 52 lower
            // than its heading, clearing that 44 high line by 8.
            float y = -104 - i * 130;
            var badge = UIFactory.Image(panel, "Step", Theme.Accent, new Vector2(44, 44), 22);
            badge.Rect!.PlaceAt(new(0, 1), new(40, y), new(44, 44));
            badge.RaycastTarget = false;
            UIFactory.Label(badge, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.FontSmall + 2, TextAlign.MiddleCenter, Theme.OnAccent).Bold = true;
            var head = UIFactory.Text(panel, s_steps[i].title, Theme.FontSmall + 2, TextAlign.MiddleLeft, Theme.Text, new Vector2(StepsWidth - 64, 44), "StepTitle");
            head.Rect!.PlaceAt(new(0, 1), new(100, y), new(StepsWidth - 64, 44));
            head.Bold = true;
            var body = UIFactory.Text(panel, s_steps[i].text, Theme.FontSmall - 2, TextAlign.UpperLeft, Theme.TextMuted, new Vector2(StepsWidth - 24, 80), "StepText");
            body.Rect!.PlaceAt(new(0, 1), new(40 + 24, y - 52), new(StepsWidth - 24, 80));
        }
        var rule = UIFactory.Image(panel, "Rule", Theme.SurfaceAlt, new Vector2(2, PanelHeight - 200));
        rule.Rect!.PlaceAt(new(0, 1), new(ControlsX - 30, -100), new(2, PanelHeight - 200));
        rule.RaycastTarget = false;
    }

    private static void Controls(UIImage panel)
    {
        var caption = UIFactory.Text(panel, "CONTROLES DE CADA MODO", Theme.FontSmall - 4, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(ControlsWidth, 24), "Caption");
        caption.Rect!.PlaceAt(new(0, 1), new(ControlsX, -96), new(ControlsWidth, 24));
        caption.Bold = true;
        // Each row takes the lines its text needs at the column's width, measured as it is drawn.
        var column = UIFactory.Node(panel, "Controls", new Vector2(ControlsWidth, PanelHeight - 150));
        column.PlaceAt(new(0, 1), new(ControlsX, -128), new(ControlsWidth, PanelHeight - 150));
        var rows = column.SceneObject.AddComponent<UIVerticalLayout>(l => l.Spacing = 12);
        foreach (var mode in ModeHelp.Modes) Row(rows, mode.Title, mode.Controls);
        Row(rows, "En todos los modos", ModeHelp.Everywhere);
    }

    private static void Row(Component rows, string title, string text)
    {
        // Title and text share one element so that they wrap as one paragraph, with tags setting
        // the title apart.
        var line = UIFactory.Text(rows, $"<b><color=#{Theme.Text.ToHex()}>{title}</color></b>   {text}", Theme.FontSmall - 3,
            TextAlign.UpperLeft, Theme.TextMuted, new Vector2(ControlsWidth, 48), "ModeControls");
        line.SceneObject.AddComponent<UILayoutElement>(e => e.FitToText = true);
    }
}

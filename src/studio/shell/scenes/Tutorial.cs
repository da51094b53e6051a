/*
 * Builds an overlay of numbered steps and returns its root switched off. The Animator on the root
 * holds two states: "Show" fades the overlay in while the panel grows, and "Hide" fades it out
 * while the panel shrinks. To display it, a caller activates the returned object and plays "Show".
 * The close button plays "Hide", and the handler for finished states then switches the root off
 * again.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>The first-run tutorial overlay of the main menu, with "Show" and "Hide" states.</summary>
public static class Tutorial
{
    private static readonly (string title, string text)[] s_steps =
    [
        ("Coloca el marcador", "Deja la imagen impresa sobre una mesa y apunta la cámara hacia ella."),
        ("Elige un modo", "Construye con cubos, dibuja líneas o pinta en el espacio sobre el marcador."),
        ("Guarda tu trabajo", "Cada proyecto tiene nombre propio; guárdalo antes de salir de un modo."),
    ];

    /// <summary>Builds the overlay, hidden, under <paramref name="canvas"/>; the root carries the animator.</summary>
    public static UIRect Create(Component canvas)
    {
        var root = UIFactory.Node(canvas, "Tutorial").Stretch();
        // The GroupAlpha tracks of both clips, whose path is empty, act on this group on the root.
        root.SceneObject.AddComponent<CanvasGroup>();
        Overlay.Backdrop(root, 0.8f);
        var panel = Overlay.Card(root, "Panel", new Vector2(820, 500));
        var title = UIFactory.Text(panel, "Cómo se usa Studio", Theme.FontTitle, TextAlign.MiddleLeft, Theme.Text, new Vector2(740, 50), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -34), new(740, 50));
        title.Bold = true;

        for (int i = 0; i < s_steps.Length; i++)
        {
            // Rows lie 100 units apart, at -112, -212 and -312. A fourth step would start at -412
            // in a panel 500 high, where the close button sits, so adding one needs a taller
            // panel.
            float y = -112 - i * 100;
            var badge = UIFactory.Image(panel, "Step", Theme.Accent, new Vector2(52, 52), 26);
            badge.Rect!.PlaceAt(new(0, 1), new(40, y), new(52, 52));
            badge.RaycastTarget = false;
            UIFactory.Label(badge, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.FontBody, TextAlign.MiddleCenter, Theme.OnAccent).Bold = true;
            var head = UIFactory.Text(panel, s_steps[i].title, Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, new Vector2(640, 32), "StepTitle");
            head.Rect!.PlaceAt(new(0, 1), new(116, y + 2), new(640, 32));
            head.Bold = true;
            var body = UIFactory.Text(panel, s_steps[i].text, Theme.FontSmall, TextAlign.UpperLeft, Theme.TextMuted, new Vector2(640, 52), "StepText");
            body.Rect!.PlaceAt(new(0, 1), new(116, y - 34), new(640, 52));
        }

        var close = UIFactory.Button(panel, "Entendido", null, new Vector2(240, 64), UIFactory.ButtonStyle.Primary, "CloseButton");
        close.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(0, 32), new(240, 64));

        // Each key is a time in seconds and a value. The path "Panel" has to match the name given
        // to the card above, or the scale track loses its object.
        var show = new AnimationClip("Show")
            .Add("", AnimatedProperty.GroupAlpha, (0f, 0f), (0.25f, 1f))
            .Add("Panel", AnimatedProperty.LocalScale, (0f, new Vector3(0.94f, 0.94f, 1)), (0.25f, Vector3.One));
        var hide = new AnimationClip("Hide")
            .Add("", AnimatedProperty.GroupAlpha, (0f, 1f), (0.2f, 0f))
            .Add("Panel", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.2f, new Vector3(0.96f, 0.96f, 1)));
        var animator = root.SceneObject.AddComponent<Animator>();
        animator.AddState("Show", show).AddState("Hide", hide);
        // Switching off waits for the end of "Hide" so that the fade is seen; the end of "Show"
        // changes nothing.
        animator.OnStateFinished.Add(state => { if (state == "Hide") root.SceneObject.SetActive(false); });
        close.OnClick.Add(() => animator.Play("Hide"));

        root.SceneObject.SetActive(false);
        return root;
    }
}

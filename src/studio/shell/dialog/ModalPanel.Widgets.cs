using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using System.Numerics;

namespace Studio.Shell;

// The dialog's widgets and how it is built in code.
public sealed partial class ModalPanel
{
    /// <summary>The question shown.</summary>
    public UIText? question;
    /// <summary>The dialog's icon.</summary>
    public UIImage? iconImage;
    /// <summary>The icon every dialog kind shows.</summary>
    public Sprite? saveIconSprite;
    public UIButton? yesButton;
    public UIButton? noButton;

    /// <summary>The text of the question on screen.</summary>
    public string QuestionText => question?.Text ?? "";

    private readonly Listeners _detached = new();
    private Listeners YesListeners => yesButton?.OnClick ?? _detached;
    private Listeners NoListeners => noButton?.OnClick ?? _detached;

    private void ShowQuestion(string text, Sprite? icon)
    {
        if (question.Exists()) question!.Text = text;
        if (iconImage.Exists())
        {
            iconImage!.Sprite = icon;
            iconImage.SceneObject.SetActive(true);
        }
        yesButton?.SceneObject.SetActive(true);
        noButton?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Builds a hidden confirm dialog and returns it: under <paramref name="parent"/> (an element of a canvas),
    /// or, without one, on a canvas of its own drawn over the scene's other canvases.
    /// </summary>
    public static ModalPanel Create(Component? parent = null)
    {
        Component host = parent is null ? UIFactory.Canvas("ModalPanel", sortOrder: 100) : UIFactory.Node(parent, "ModalPanel");
        if (parent is not null)
        {
            host.GetComponent<UIRect>()!.Stretch();
            host.Transform.SetAsLastSibling();
        }

        var dialog = UIFactory.Node(host, "Dialog").Stretch();
        Overlay.Backdrop(dialog, 0.74f);
        var window = Overlay.Card(dialog, "Window", new Vector2(780, 430), accentBarWidth: 120);

        var iconBack = UIFactory.Image(window, "IconBack", Theme.Surface, new Vector2(100, 100), 50);
        iconBack.Rect!.PlaceAt(new(0.5f, 1), new(0, -34), new(100, 100));
        var icon = UIFactory.Image(iconBack, "Icon", ShellIcons.Save, new Vector2(60, 60));
        icon.Color = Theme.Accent;
        icon.RaycastTarget = false;

        var text = UIFactory.Text(window, "", 30, TextAlign.MiddleCenter, Theme.Text, null, "Question");
        text.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, 4), new(-80, -276));
        text.LineSpacing = 1.1f;

        var no = UIFactory.Button(window, "No", null, new Vector2(240, 68), UIFactory.ButtonStyle.Quiet, "NoButton");
        no.GetComponent<UIRect>()!.Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(-134, 36), new(240, 68));
        var yes = UIFactory.Button(window, "Sí", null, new Vector2(240, 68), UIFactory.ButtonStyle.Primary, "YesButton");
        yes.GetComponent<UIRect>()!.Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(134, 36), new(240, 68));

        dialog.SceneObject.SetActive(false);
        return host.SceneObject.AddComponent<ModalPanel>(p =>
        {
            p.modalPanelObject = dialog.SceneObject;
            p.question = text;
            p.iconImage = icon;
            p.saveIconSprite = ShellIcons.Save;
            p.yesButton = yes;
            p.noButton = no;
        });
    }
}

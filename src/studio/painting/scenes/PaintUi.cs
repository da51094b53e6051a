using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Painting;

/// <summary>The widgets both painting canvases are made of, in the house style.</summary>
internal static class PaintUi
{
    public const float RowHeight = 56f, ToolWidth = 220f;

    /// <summary>A row with an icon at its left edge and a word after it.</summary>
    public static UIButton IconButton(Component parent, Sprite icon, string text, Vector2 size, string? name = null)
    {
        var button = UIFactory.Button(parent, text, null, size, UIFactory.ButtonStyle.Normal, name ?? text);
        IconBeforeLabel(button, icon, button.Label!);
        return button;
    }

    /// <summary>"Deshacer" and "Rehacer" side by side in one row of <paramref name="size"/>.</summary>
    public static (UIButton undo, UIButton redo) UndoRedoRow(Component parent, Vector2 size)
    {
        var row = UIFactory.Node(parent, "UndoRow", size);
        float half = (size.X - 8) / 2;
        var undo = UIFactory.Button(row, "Deshacer", null, new Vector2(half, size.Y), UIFactory.ButtonStyle.Normal, "Undo");
        undo.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), Vector2.Zero, new(half, size.Y));
        var redo = UIFactory.Button(row, "Rehacer", null, new Vector2(half, size.Y), UIFactory.ButtonStyle.Normal, "Redo");
        redo.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), Vector2.Zero, new(half, size.Y));
        undo.Label!.FontSize = redo.Label!.FontSize = Theme.FontSmall;
        return (undo, redo);
    }

    /// <summary>A toggle row lit with the accent while on.</summary>
    public static UIToggle IconToggle(Component parent, Sprite icon, string text, Vector2 size, UIToggleGroup? group, bool isOn, Color? iconColor = null)
    {
        var toggle = UIFactory.AccentRowToggle(parent, text, size, group, isOn);
        var img = IconBeforeLabel(toggle, icon, toggle.Label!);
        if (iconColor is { } c) img.Color = c;
        return toggle;
    }

    /// <summary>
    /// A button whose only children are two captions (icon and word), the first shown: the caller swaps them.
    /// Its label is the caption shown.
    /// </summary>
    public static UIButton TwoCaptionButton(Component parent, string name, Vector2 size, (Sprite Icon, string Text, string Name) first, (Sprite Icon, string Text, string Name) second)
    {
        var bg = UIFactory.Image(parent, name, Theme.Control, size, Theme.Radius);
        var shown = IconLabel(bg, first.Icon, first.Text, first.Name);
        IconLabel(bg, second.Icon, second.Text, second.Name).SetActive(false);
        return bg.SceneObject.AddComponent<UIButton>(b => { b.TargetGraphic = bg; b.Label = shown.GetComponentInChildren<UIText>(); });
    }

    /// <summary>An icon and a word filling <paramref name="parent"/>, taking no presses (the content of a button).</summary>
    public static SceneObject IconLabel(Component parent, Sprite icon, string text, string name)
    {
        var node = UIFactory.Node(parent, name).Stretch();
        var label = UIFactory.Label(node, text, Theme.FontBody, TextAlign.MiddleLeft, Theme.Text);
        IconBeforeLabel(node, icon, label);
        return node.SceneObject;
    }

    private static UIImage IconBeforeLabel(Component row, Sprite icon, UIText label)
    {
        label.Alignment = TextAlign.MiddleLeft;
        label.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(28, 0), new(-72, 0));
        var img = UIFactory.Image(row, "Icon", icon, new Vector2(34, 34));
        img.Rect!.PlaceAt(new(0, 0.5f), new(14, 0), new(34, 34));
        img.Color = Theme.Text;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A painting canvas over the scene, with its level manager and the "Menú" button at the top left, which asks before leaving.</summary>
    public static (Canvas Root, UIButton Back) CanvasWithBackButton(string name)
    {
        var root = UIFactory.Canvas(name, sortOrder: 10);
        var levels = root.SceneObject.AddComponent<LevelManager>();
        var back = IconButton(root, PaintIcons.Back, "Menú", new Vector2(150, RowHeight), "BackButton");
        back.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -20), new(150, RowHeight));
        back.OnClick.Add(() => levels.LoadLevelWithConfirmDialog(MenuModes.MainMenuScene));
        return (root, back);
    }

    /// <summary>A centred card with a message, hidden; child text is the first label.</summary>
    public static SceneObject MessagePanel(Component root, string name, string message, string? detail = null, bool backdrop = false)
    {
        var panel = UIFactory.Node(root, name).Stretch();
        if (backdrop) Overlay.Backdrop(panel, 0.35f);
        float height = detail is null ? 110 : 160;
        var card = Overlay.Card(panel, "Card", new Vector2(520, height), accentBarWidth: 120);
        var text = UIFactory.Text(card, message, Theme.FontTitle, TextAlign.MiddleCenter, Theme.Text, new Vector2(480, 56), "Message");
        text.Rect!.PlaceAt(new(0.5f, 1), new(0, detail is null ? -28 : -30), new(480, 56));
        text.Bold = true;
        if (detail is not null)
        {
            var more = UIFactory.Text(card, detail, Theme.FontSmall, TextAlign.MiddleCenter, Theme.TextMuted, new Vector2(480, 56), "Detail");
            more.Rect!.PlaceAt(new(0.5f, 1), new(0, -88), new(480, 56));
        }
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>The hint line at the bottom of the screen.</summary>
    public static void Hint(Component root, string text)
    {
        var back = UIFactory.Image(root, "HintBack", Theme.Panel.WithAlpha(0.82f), new Vector2(900, 40), 20);
        back.Rect!.PlaceAt(new(0.5f, 0), new(0, 14), new(900, 40));
        back.RaycastTarget = false;
        UIFactory.Label(back, text, Theme.FontSmall, TextAlign.MiddleCenter, Theme.TextMuted).SceneObject.Name = "Hint";
    }

    /// <summary>A notice card above the hint line, for failures the user can act on.</summary>
    public static Notice Notice(Component root)
    {
        var card = UIFactory.Image(root, "Notice", Theme.Panel, new Vector2(720, 56), Theme.Radius);
        card.Rect!.PlaceAt(new(0.5f, 0), new(0, 70), new(720, 56));
        card.OutlineWidth = 2;
        card.OutlineColor = Theme.Danger;
        card.RaycastTarget = false;
        var text = UIFactory.Label(card, "", Theme.FontBody, TextAlign.MiddleCenter, Theme.Text, 10);
        card.SceneObject.SetActive(false);
        return root.SceneObject.AddComponent<Notice>(n => { n.panel = card.SceneObject; n.text = text; });
    }

    /// <summary>A sprite of a brush tip for the interface.</summary>
    public static Sprite TipSprite(Texture2D tip) => Sprite.Whole(tip, tip.Name);
}

/*
 * Builds interface elements by nesting scene objects, keeping no state between calls. A tree
 * starts at a canvas, and other elements go through Node, which creates the object, parents it and
 * gives it a rect. Image and Text add one graphic to such a node. Buttons, toggles, sliders, input
 * fields and scroll views stack those graphics, then put the widget component on the outermost
 * object and hand it references to its parts. Decorative parts have RaycastTarget turned off, so
 * the pointer reaches the graphic behind them.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.UI;

/// <summary>
/// Builds the common widgets in the house style, so scene builders stay short. Sizes are canvas units;
/// every element comes with a <see cref="UIRect"/> centred in its parent, to be placed by the caller
/// (<see cref="UIRect.PlaceAt"/>, <see cref="UIRect.Stretch"/>) or by a layout container.
/// </summary>
public static class UIFactory
{
    /// <summary>A screen canvas with a 1280×720 reference resolution.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        // Added before the canvas, whose OnCreated adds a rect only when it finds none. The rect's
        // Size then comes from the canvas, not from SizeDelta.
        o.AddComponent<UIRect>();
        return o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty element.</summary>
    public static UIRect Node(Component parent, string name, Vector2? size = null)
    {
        var o = new SceneObject(name);
        // The parent's object needs a UIRect of its own: UIRect.Parent looks only one level up,
        // and without one the anchors span nothing and the element maps to the screen as a root.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var r = o.AddComponent<UIRect>();
        // Both anchors start at the parent's centre, so SizeDelta is the size itself. Without a
        // size the rect keeps its default 100×100.
        if (size is { } s) r.SizeDelta = s;
        return r;
    }

    /// <summary>The background that takes the presses no widget takes (the editors' touch area).</summary>
    public static TouchSurface TouchSurface(Component parent, string name = "TouchSurface")
    {
        var r = Node(parent, name);
        // Goes ahead of the siblings already there, so the surface can be created after them and
        // still be the background.
        r.SceneObject.Transform.SetAsFirstSibling();
        return r.SceneObject.AddComponent<TouchSurface>();
    }

    /// <summary>
    /// A null size leaves Node's 100×100, which suits callers that stretch or place the rect
    /// straight afterwards.
    /// </summary>
    public static UIImage Image(Component parent, string name, Color color, Vector2? size = null, float radius = 0)
    {
        var r = Node(parent, name, size);
        return r.SceneObject.AddComponent<UIImage>(i => { i.Color = color; i.CornerRadius = radius; });
    }

    /// <summary>
    /// Color is not set here, so a caller wanting a tinted sprite sets it on the result, as the
    /// toggle's tick does.
    /// </summary>
    public static UIImage Image(Component parent, string name, Sprite sprite, Vector2 size)
    {
        var r = Node(parent, name, size);
        return r.SceneObject.AddComponent<UIImage>(i => { i.Sprite = sprite; i.PreserveAspect = true; });
    }

    /// <summary>A rounded panel in the panel colour, with a canvas group for fading it.</summary>
    public static UIImage Panel(Component parent, string name, Vector2 size)
    {
        // The corner radius is 12 × 1.5 = 18, rounder than the 12 of the controls placed on it.
        var img = Image(parent, name, Theme.Panel, size, Theme.Radius * 1.5f);
        img.SceneObject.AddComponent<CanvasGroup>();
        return img;
    }

    /// <summary>
    /// Without a box the text gets 400 units by 1.6 times its font size: 400×41.6 at the body size
    /// of 26. It never takes the pointer, so a press on a caption reaches the widget under it.
    /// </summary>
    public static UIText Text(Component parent, string text, float size = Theme.FontBody, TextAlign align = TextAlign.MiddleLeft,
        Color? color = null, Vector2? box = null, string name = "Text")
    {
        var r = Node(parent, name, box ?? new Vector2(400, size * 1.6f));
        return r.SceneObject.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = color ?? Theme.Text;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A label filling its parent less a margin.</summary>
    public static UIText Label(Component parent, string text, float size = Theme.FontBody, TextAlign align = TextAlign.MiddleCenter,
        Color? color = null, float margin = 0)
    {
        var t = Text(parent, text, size, align, color, null, "Label");
        t.Rect!.Stretch(margin);
        return t;
    }

    /// <summary>
    /// Normal has no arm of its own in Button's switch; it takes the default one, as would an
    /// undefined value.
    /// </summary>
    public enum ButtonStyle { Normal, Primary, Danger, Quiet }

    /// <summary>
    /// The caption also names the object unless a name is given. A null onClick adds no handler.
    /// </summary>
    public static UIButton Button(Component parent, string text, Action? onClick = null, Vector2? size = null,
        ButtonStyle style = ButtonStyle.Normal, string? name = null)
    {
        var (fill, ink) = style switch
        {
            ButtonStyle.Primary => (Theme.Accent, Theme.OnAccent),
            ButtonStyle.Danger => (Theme.Danger, Theme.OnAccent),
            ButtonStyle.Quiet => (Theme.Surface, Theme.Text),
            _ => (Theme.Control, Theme.Text),
        };
        var bg = Image(parent, name ?? text, fill, size ?? new Vector2(220, Theme.ControlHeight), Theme.Radius);
        // The margin of 8 applies on every side, so a 220×64 button leaves its label 204×48.
        var label = Label(bg, text, Theme.FontBody, TextAlign.MiddleCenter, ink, 8);
        label.Bold = style == ButtonStyle.Primary;
        var button = bg.SceneObject.AddComponent<UIButton>(b => { b.TargetGraphic = bg; b.Label = label; });
        // The accent's green is already at FF, so this style uses a gentler highlight than the
        // shared 1.18, which is meant for dark surfaces.
        if (style == ButtonStyle.Primary)
            button.Colors = Theme.ControlStates with { Highlighted = new Color(1.06f, 1.06f, 1.06f), Pressed = new Color(0.85f, 0.85f, 0.85f) };
        if (onClick is not null) button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A square toggle with a check mark and a label on its right.</summary>
    public static UIToggle Toggle(Component parent, string label, bool isOn = false, UIToggleGroup? group = null, Vector2? size = null)
    {
        // The transparent root spans box and label and keeps RaycastTarget on, so it can take the
        // pointer across the whole row.
        var root = Image(parent, label, Color.Clear, size ?? new Vector2(280, Theme.ControlHeight));
        float box = 40;
        var background = Image(root, "Background", Theme.Control, new Vector2(box, box), 10);
        background.Rect!.PlaceAt(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(box, box));
        var check = Image(background, "Checkmark", Theme.Accent, null, 10);
        check.Rect!.Stretch();
        check.RaycastTarget = false;
        var tick = Image(check, "Tick", Checks.Tick, new Vector2(box - 12, box - 12));
        tick.Color = Theme.OnAccent;
        tick.RaycastTarget = false;
        var text = Text(root, label, Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, null, "Label");
        // Insets the label on the left only: width shrinks by 40 + 24 = 64 and the centre moves
        // right by half of that. In a 280-wide row the box covers 8 to 48 and the label 64 to 280.
        text.Rect!.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((box + 24) / 2, 0), new Vector2(-(box + 24), 0));
        return ToggleOn(root, background, check, text, isOn, group);
    }

    /// <summary>
    /// A row toggle the size of a button, lit while on with an accent tint and outline over its fill; its label
    /// is left-aligned, and the caller adds what else the row shows (an icon before the word).
    /// </summary>
    public static UIToggle AccentRowToggle(Component parent, string text, Vector2 size, UIToggleGroup? group, bool isOn)
    {
        var bg = Image(parent, text, Theme.Control, size, Theme.Radius);
        // Lies over the fill at 22% opacity, so the row's own colour still shows through while it
        // is on.
        var on = Image(bg, "Checkmark", Theme.Accent.WithAlpha(0.22f), null, Theme.Radius);
        on.Rect!.Stretch();
        on.OutlineWidth = 2.5f;
        on.OutlineColor = Theme.Accent;
        on.RaycastTarget = false;
        var label = Label(bg, text, Theme.FontBody, TextAlign.MiddleLeft, Theme.Text);
        // The row is both root and background, so the state tint colours the whole row.
        return ToggleOn(bg, bg, on, label, isOn, group);
    }

    /// <summary>Makes a toggle of parts the caller built: the background takes the presses, the check shows while on.</summary>
    public static UIToggle ToggleOn(UIGraphic root, UIGraphic background, UIGraphic check, UIText? label, bool isOn = false, UIToggleGroup? group = null)
    {
        var toggle = root.SceneObject.AddComponent<UIToggle>(t =>
        {
            t.TargetGraphic = background;
            t.Background = background;
            t.Checkmark = check;
            t.Label = label;
        });
        // Sets the starting state without notifying, and before the group is assigned.
        toggle.SetIsOnWithoutNotify(isOn);
        if (group is not null) toggle.Group = group;
        return toggle;
    }

    public static UISlider Slider(Component parent, float min, float max, float value, Vector2? size = null, Action<float>? onChanged = null)
    {
        var root = Image(parent, "Slider", Color.Clear, size ?? new Vector2(360, 48));
        var track = Image(root, "Track", Theme.Track, null, 5);
        // The track is 28 narrower than the root, 14 at each end. That is half the handle, so a
        // handle centred on either end of the track stays inside the root.
        track.Rect!.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-28, 10));
        track.RaycastTarget = false;
        var fill = Image(track, "Fill", Theme.Accent, null, 5);
        // Starts with no width at the track's left edge, at full track height; the left pivot
        // makes any added width extend to the right.
        fill.Rect!.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.RaycastTarget = false;
        var handle = Image(track, "Handle", Theme.Text, null, 14);
        // A radius of 14 on a 28-unit square makes the handle round.
        handle.Rect!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        handle.RaycastTarget = false;
        var slider = root.SceneObject.AddComponent<UISlider>(s =>
        {
            s.TargetGraphic = handle;
            s.TrackRect = track.Rect;
            s.FillRect = fill.Rect;
            s.HandleRect = handle.Rect;
            s.Colors = Theme.ControlStates with { Highlighted = new Color(0.92f, 1f, 0.8f), Pressed = Theme.Accent };
        });
        // The range goes in before the value, and the handler is added last, so building the
        // slider does not call onChanged.
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(value);
        if (onChanged is not null) slider.OnValueChanged.Add(onChanged);
        return slider;
    }

    public static UIInputField InputField(Component parent, string placeholder, Vector2? size = null, Action<string>? onEndEdit = null)
    {
        var bg = Image(parent, "InputField", Theme.Surface, size ?? new Vector2(420, Theme.ControlHeight), Theme.Radius);
        bg.OutlineWidth = 2;
        bg.OutlineColor = Theme.Track;
        var hint = Label(bg, placeholder, Theme.FontBody, TextAlign.MiddleLeft, Theme.TextMuted, 0);
        hint.Rect!.Stretch();
        // Must follow Stretch, which overwrites SizeDelta. The inset is 18 on each side and none
        // in height: a 420-wide field leaves 384 for text.
        hint.Rect.SizeDelta = new Vector2(-36, 0);
        hint.Wrap = false;
        var text = Label(bg, "", Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, 0);
        text.Rect!.Stretch();
        text.Rect.SizeDelta = new Vector2(-36, 0);
        text.Wrap = false;
        var field = bg.SceneObject.AddComponent<UIInputField>(f =>
        {
            f.TargetGraphic = bg;
            f.TextComponent = text;
            f.Placeholder = hint;
        });
        // Clips the unwrapped text to its inset rectangle, so a long entry does not run over the
        // field's border.
        text.SceneObject.AddComponent<UIMask>();
        if (onEndEdit is not null) field.OnEndEdit.Add(onEndEdit);
        return field;
    }

    /// <summary>A vertical scroll view whose content is a vertical layout that grows with its rows.</summary>
    public static UIScrollView ScrollView(Component parent, Vector2 size, out UIVerticalLayout content, string name = "ScrollView")
    {
        var bg = Image(parent, name, Theme.Surface, size, Theme.Radius);
        var viewport = Image(bg, "Viewport", Color.Clear);
        viewport.Rect!.Stretch(6);
        viewport.SceneObject.AddComponent<UIMask>();
        content = ContentPanel(viewport.Rect, "Content");
        // A lambda cannot capture an out parameter, so the local copy stands in for it.
        var c = content;
        return bg.SceneObject.AddComponent<UIScrollView>(s => { s.Viewport = viewport.Rect; s.Content = c.Rect(); });
    }

    /// <summary>A top-anchored content panel with a vertical layout, for a scroll view's viewport.</summary>
    public static UIVerticalLayout ContentPanel(UIRect viewport, string name)
    {
        var r = Node(viewport, name);
        // Spans the viewport's width and starts with no height. The pivot is on the top edge, so
        // added height extends downwards and the first row stays at the top.
        r.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        return r.SceneObject.AddComponent<UIVerticalLayout>(l => { l.FitHeight = true; l.Padding = 6; l.Spacing = 8; });
    }

    /// <summary>A vertical layout container filling its parent.</summary>
    public static UIVerticalLayout VerticalLayout(Component parent, string name = "Layout", float spacing = Theme.Spacing, float padding = 0)
    {
        var r = Node(parent, name);
        r.Stretch();
        return r.SceneObject.AddComponent<UIVerticalLayout>(l => { l.Spacing = spacing; l.Padding = padding; });
    }

    /// <summary>
    /// Reaches the rect of components that have no Rect property, such as layouts. The object must
    /// already have a UIRect, as those made by Node do.
    /// </summary>
    private static UIRect Rect(this Component c) => c.GetComponent<UIRect>()!;
}

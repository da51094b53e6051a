/*
 * Puts the ribbon-painting scene together in code. Build takes the world and the strokes folder
 * from PaintingStage, makes a trail and a tip template, and gives the same two objects to the
 * ThreeDPaint painter and to the PlayerCanvasP canvas. BuildCanvas then creates the controls and
 * connects them: undo, redo, clear, guides, photo and share act on the painter, while the menu,
 * colour, ribbon and rubber go through the canvas. The painter exists before its buttons, so
 * BuildCanvas fills in those references afterwards. The menu and its pop-ups stay active while
 * closed and are only parked far to the left.
 */
using System.Numerics;
using Studio.Exports;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Painting;

/// <summary>
/// The trail painting scene: the AR workspace with its paintable surfaces and guides, the ribbon painter
/// with its trail and tip templates, and its canvas (tool menu with colour, ribbon, size and rubber, undo,
/// clear, guides, photo and share).
/// </summary>
public static class TrailPaintScene
{
    public const string SceneName = "TrailPaint";
    /// <summary>
    /// Off is the x position at which closed panels are parked, far outside the picture; the clips
    /// below begin there as well.
    /// </summary>
    private const float MenuWidth = 240f, Off = -2000f;

    public static void Build(Scene scene)
    {
        var (world, strokes) = PaintingStage.Build();
        var trail = TrailTemplate(world.Templates);
        var tip = TipTemplate(world.Templates);
        var painter = new SceneObject("ThreeDPaint");
        var paint = painter.AddComponent<ThreeDPaint>(p =>
        {
            p.trailTemplate = trail;
            p.brushTemplate = tip;
            p.trailContainer = world.Container("Stroke");
            p.container = strokes;
            // The array comes in the order grid, then frame. The grid is switched by its renderer
            // and the frame by showing or hiding the object, so the order must be kept.
            p.guides = world.Guides;
            p.layerMask = PaintingWorld.PaintMask;
        });
        painter.AddComponent<TestShare>();
        BuildCanvas(paint, trail, tip);
    }

    private static Trail TrailTemplate(SceneObject templates)
    {
        var o = new SceneObject("Trail");
        o.Transform.SetParent(templates.Transform, false);
        o.AddComponent<TrailRenderer>(r =>
        {
            r.NeverFade = true;
            r.MinVertexDistance = 0.05f;
            r.TextureMode = LineTextureMode.Tile;
            // A material of the trail's own, built from the default sprite material, so that
            // changing it does not alter the one other sprites draw with.
            r.SharedMaterial = new Material(SpriteRenderer.DefaultSpriteMaterial) { Name = "trail" };
        });
        return o.AddComponent<Trail>();
    }

    private static Brush TipTemplate(SceneObject templates)
    {
        var o = new SceneObject("BrushTip");
        o.Transform.SetParent(templates.Transform, false);
        // No sprite is set here: the tip's picture depends on the ribbon, and each ribbon row
        // carries its own in brushSprite.
        o.AddComponent<SpriteRenderer>(r => r.Size = new Vector2(TrailArt.CapSize));
        return o.AddComponent<Brush>(b => b.isBillboard = true);
    }

    private static void BuildCanvas(ThreeDPaint paint, Trail trail, Brush tip)
    {
        var (root, back) = PaintUi.CanvasWithBackButton("PlayerCanvasP");

        // Left: the tool button and the menu it opens.
        var toolPanel = UIFactory.Node(root, "ToolPanel").Stretch();
        // Exactly two children, the captions the canvas swaps: child 0 while the menu is closed, child 1 while open.
        var toolButton = PaintUi.TwoCaptionButton(toolPanel, "ToolButton", new Vector2(MenuWidth, PaintUi.RowHeight),
            (PaintIcons.Tools, "Herramientas", "Closed"), (PaintIcons.Close, "Cerrar menú", "Open"));
        toolButton.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -96), new(MenuWidth, PaintUi.RowHeight));

        // Counts colour, ribbon, rubber, undo with redo (one row), clear, export and guides. The
        // size label and the slider are not among them; the 80 in the height is for those. Keep
        // this number in step with the rows added below.
        const int rows = 7;
        float menuHeight = rows * PaintUi.RowHeight + (rows - 1) * 8 + 20 + 80;
        var menu = UIFactory.Panel(toolPanel, "ToolMenu", new Vector2(MenuWidth, menuHeight));
        menu.Rect!.PlaceAt(new(0, 1), new(Off, -164), new(MenuWidth, menuHeight));
        // The first 0.01 s jumps from the parking place to x = -10, so the visible slide is only
        // the 30 units to x = 20 and not the whole 2020, while the alpha fades in over the same
        // 0.2 s.
        menu.SceneObject.AddComponent<ClipAnimation>(a => a.Clip = new AnimationClip("menu")
            .Add("", AnimatedProperty.AnchoredPosition, (0f, new Vector2(Off, -164)), (0.01f, new Vector2(-10, -164)), (0.2f, new Vector2(20, -164)))
            .Add("", AnimatedProperty.GroupAlpha, (0f, 0f), (0.2f, 1f)));
        var items = UIFactory.VerticalLayout(menu, "Items", 8, 10);
        var size = new Vector2(MenuWidth - 20, PaintUi.RowHeight);
        // One pop-up at a time: opening one closes the other.
        var popups = items.SceneObject.AddComponent<UIToggleGroup>(g => g.AllowSwitchOff = true);
        var (colorButton, colorHolder) = PopupToggle(items, GameIconsPalette(), "Color", size, new Vector2(300, UIColorPicker.Size.Y + 40), popups);
        // Each ribbon takes 64, its row of 56 and a gap of 8, plus 2 * 12 of padding. Five ribbons
        // give 5 * 64 + 24 = 344. The width follows the same way: 276 + 24 = 300.
        var (brushButton, brushHolder) = PopupToggle(items, PaintIcons.Brush, "Trazo", size, new Vector2(300, TrailArt.All.Count * 64 + 24), popups);
        // Belongs to no group, so switching the rubber neither closes an open pop-up nor is undone
        // by opening one.
        var rubber = PaintUi.IconToggle(items, PaintIcons.Rubber, "Goma", size, null, false);
        var (undo, redo) = PaintUi.UndoRedoRow(items, size);
        var clear = PaintUi.IconButton(items, PaintIcons.Clear, "Limpiar", size, "Clear");
        var export = PaintUi.IconButton(items, PaintIcons.Export, "Exportar glTF", size, "ExportGltf");
        export.OnClick.Add(() => PaintModeExports.Trails(paint));
        var guides = PaintUi.IconToggle(items, PaintIcons.Guides, "Guías", size, null, true);
        var sizeLabel = UIFactory.Text(items, "Grosor", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(MenuWidth - 20, 26), "SizeLabel");
        sizeLabel.Rect!.SizeDelta = new Vector2(MenuWidth - 20, 26);
        var slider = UIFactory.Slider(items, 0.1f, 1.2f, 0.5f, new Vector2(MenuWidth - 20, 44));
        slider.SceneObject.Name = "SizeSlider";

        var picker = UIColorPicker.Create(colorHolder);
        picker.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0.5f), Vector2.Zero, UIColorPicker.Size);
        // A group apart from the pop-ups' one: were the ribbons in that group, choosing one would
        // switch off the toggle that holds their panel open.
        var ribbonGroup = brushHolder.SceneObject.AddComponent<UIToggleGroup>();
        var ribbons = new List<UIToggle>();
        var ribbonList = UIFactory.VerticalLayout(brushHolder, "Ribbons", 8, 12);
        for (int i = 0; i < TrailArt.All.Count; i++)
        {
            var kind = TrailArt.All[i];
            var t = PaintUi.IconToggle(ribbonList, Sprite.Whole(kind.Texture, kind.Name), kind.Title, new Vector2(276, 56), ribbonGroup, i == 0, Color.White);
            // The row carries all that sets its ribbon apart, so BrushToggle needs only the
            // toggle. The lambda reads the loop's shared i, so it must run before the next pass to
            // get the right index.
            t.SceneObject.AddComponent<ToggleBrush>(b => { b.brushId = i; b.brushSprite = kind.Tip; b.trailTexture = kind.Texture; });
            ribbons.Add(t);
        }

        // Right: photo and share.
        var photo = PaintUi.IconButton(root, PaintIcons.Photo, "Foto", new Vector2(170, PaintUi.RowHeight), "Photo");
        // Share is 200 wide and ends 20 from the right edge, so it begins at -220; ending photo at
        // -232 leaves a gap of 12. Widening share means moving photo.
        photo.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-232, -20), new(170, PaintUi.RowHeight));
        var share = PaintUi.IconButton(root, PaintIcons.Share, "Compartir", new Vector2(200, PaintUi.RowHeight), "Share");
        share.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -20), new(200, PaintUi.RowHeight));
        PaintUi.Hint(toolPanel, "Arrastra para pintar · Clic derecho + arrastrar: mirar · W/A/S/D/Q/E: moverse");

        var startPanel = PaintUi.MessagePanel(root, "StartPanel", "¡A pintar!", "Arrastra sobre la mesa o el caballete para pintar cintas");
        var savingPanel = PaintUi.MessagePanel(root, "SavingPanel", "Guardando...", backdrop: true);
        var (endPanel, percent, fill, send) = EndPanel(root);
        var notice = PaintUi.Notice(root);
        ModalPanel.Create(root);
        ScreenVideoControl.Create(root, new(-20, 84));

        var canvas = root.SceneObject.AddComponent<PlayerCanvasP>(c =>
        {
            c.sizeSlider = slider;
            // The same row that was created switched on. TrailArt.All must hold at least one
            // ribbon, or this index throws.
            c.defaultBrush = ribbons[0];
            c.brush = tip;
            c.trail = trail;
            c.percent = percent;
            c.percentImage = fill;
            c.sendButton = send;
            c.startPanel = startPanel;
            c.savingPanel = savingPanel;
            c.endPanel = endPanel;
            c.backButton = back.SceneObject;
            c.toolButton = toolButton.SceneObject;
            c.colorButton = colorButton;
            c.brushButton = brushButton;
            c.saveButton = photo;
            c.notice = notice;
        });
        // Set here and not in the painter's own AddComponent callback, because the buttons did not
        // exist then. Code that runs when the painter is created cannot count on these four.
        paint.backButton = back.SceneObject;
        paint.photoButton = photo.SceneObject;
        paint.shareButton = share.SceneObject;
        paint.toolPanel = toolPanel.SceneObject;

        // Must stay ahead of the handler below, which reads canvas.toolIsOn and expects the state
        // after this click.
        toolButton.OnClick.Add(() => canvas.SimulateOnChangeValue(menu.SceneObject));
        // The sub-panels close with the menu, so nothing is left open beside a closed menu.
        toolButton.OnClick.Add(() =>
        {
            // True means the menu has just opened, and there is nothing to close. Otherwise both
            // toggles are offered, and CloseQuietly passes over the one that is off.
            if (canvas.toolIsOn) return;
            foreach (var t in new[] { colorButton, brushButton }) CloseQuietly(canvas, t);
        });
        // Alpha is forced to 1, so a half-transparent choice in the picker still reaches the
        // canvas as an opaque colour.
        picker.SetOnValueChangeCallback(c => canvas.ChangeColor(new Color(c.R, c.G, c.B, 1)));
        foreach (var t in ribbons)
        {
            var toggle = t;
            toggle.OnValueChanged.Add(_ => canvas.BrushToggle(toggle));
        }
        rubber.OnValueChanged.Add(_ => canvas.ChangeTool(rubber));
        undo.OnClick.Add(paint.GoBack);
        redo.OnClick.Add(paint.RedoTrail);
        // ClearAll is handed to the dialog as its action and is not called here. If there is no
        // ModalPanel instance, the click does nothing.
        clear.OnClick.Add(() => ModalPanel.Instance()?.ShowConfirmDialog(DialogKinds.Discard, paint.ClearAll));
        guides.OnValueChanged.Add(_ => paint.ChangeVisibility(guides));
        // The saving panel shows once the picture is taken, so it is never in it.
        photo.OnClick.Add(paint.SaveCurrentPhoto);
        share.OnClick.Add(paint.SharePhoto);
    }

    /// <summary>
    /// Closes a pop-up without raising OnValueChanged. The toggle is switched off first and the
    /// canvas's two methods are then called by hand, so they find it already off; a toggle that is
    /// off is left alone, so its closing does not run twice.
    /// </summary>
    private static void CloseQuietly(PlayerCanvasP canvas, UIToggle toggle)
    {
        if (!toggle.IsOn) return;
        toggle.SetIsOnWithoutNotify(false);
        canvas.OnChangeValue(toggle);
        canvas.OnChangeValueWithAnimation(toggle);
    }

    /// <summary>A toggle row whose parent slides a panel out beside the menu while it is on.</summary>
    private static (UIToggle toggle, UIImage panel) PopupToggle(Component parent, Sprite icon, string text, Vector2 size, Vector2 panelSize, UIToggleGroup group)
    {
        // The holder has the size of one row, so the layout counts it as a row and the larger
        // panel does not push the others down. The clip sits on the holder and finds its target by
        // the child name "Panel"; renaming that child breaks the link.
        var holder = UIFactory.Node(parent, text + "Holder", size);
        var toggle = PaintUi.IconToggle(holder, icon, text, size, group, false);
        toggle.GetComponent<UIRect>()!.Stretch();
        var panel = UIFactory.Panel(holder, "Panel", panelSize);
        // Measured from the holder's left edge. With a row of 220 this is 250; the menu's right
        // edge lies at 230, as the holder is inset by 10, so the panel stands 20 clear of it.
        var shown = new Vector2(size.X + 30, 0);
        panel.Rect!.Place(new(0, 1), new(0, 1), new(0, 1), new(Off, 0), panelSize);
        holder.SceneObject.AddComponent<ClipAnimation>(a => a.Clip = new AnimationClip("popup")
            .Add("Panel", AnimatedProperty.AnchoredPosition, (0f, new Vector2(Off, 0)), (0.01f, shown - new Vector2(20, 0)), (0.18f, shown))
            .Add("Panel", AnimatedProperty.GroupAlpha, (0f, 0f), (0.18f, 1f)));
        return (toggle, panel);
    }

    private static (SceneObject panel, UIText percent, UIImage fill, UIButton send) EndPanel(Component root)
    {
        var panel = UIFactory.Node(root, "EndPanel").Stretch();
        Overlay.Backdrop(panel, 0.5f);
        var card = Overlay.Card(panel, "Card", new Vector2(560, 260), accentBarWidth: 120);
        var title = UIFactory.Text(card, "Obra terminada", Theme.FontTitle, TextAlign.MiddleCenter, Theme.Text, new Vector2(520, 56), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -28), new(520, 56));
        title.Bold = true;
        var track = UIFactory.Image(card, "Progress", Theme.Track, new Vector2(400, 18), 9);
        // Shifted 30 left of centre to make room for the figure: the track spans -230 to 170 and
        // the percent text 180 to 260, which leaves 10 between them and 20 to the card's edge at
        // 280.
        track.Rect!.PlaceAt(new(0.5f, 1), new(-30, -112), new(400, 18));
        var fill = UIFactory.Image(track, "Fill", Theme.Accent, null, 9);
        fill.Rect!.Stretch();
        // The fill image is stretched over the whole track, so progress shows through FillAmount
        // and not through its width.
        fill.FillAmount = 0;
        var percent = UIFactory.Text(card, "0 %", Theme.FontSmall, TextAlign.MiddleRight, Theme.TextMuted, new Vector2(80, 30), "Percent");
        percent.Rect!.PlaceAt(new(0.5f, 1), new(220, -106), new(80, 30));
        var send = UIFactory.Button(card, "Enviar", null, new Vector2(200, 56), UIFactory.ButtonStyle.Primary, "SendButton");
        send.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(0, 28), new(200, 56));
        // The panel starts at 0 % with the button locked, and hidden; the parts returned here are
        // what the canvas needs to change that.
        send.Interactable = false;
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, percent, fill, send);
    }

    private static Sprite GameIconsPalette() => Studio.Game.GameIcons.Palette;
}

/*
 * Puts the point-brush scene together in code. Build takes the world and the strokes folder from
 * PaintingStage, fills a MultiPool with one template per brush, makes the CurveHandler, and ends
 * with the canvas, which needs both of them. The order of BrushKinds.All ties these together: pool
 * i, brush row i and brushId i mean the same brush. Undo, redo and clear go straight to the
 * CurveHandler, while photo, share, size and brush changes go through NewPlayerCanvas, so those
 * handlers can be added only once that component exists.
 */
using System.Numerics;
using Studio.Exports;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Painting;

/// <summary>
/// The point-brush painting scene: the AR workspace with its paintable surfaces, the stroke builder with a
/// pool per brush, and its canvas (tool bar, brush and colour panels, photo commands).
/// </summary>
public static class PointPaintScene
{
    public const string SceneName = "PointPaint";
    /// <summary>
    /// Given to each brush's pool separately, so the brushes do not draw on one common stock of
    /// points.
    /// </summary>
    public const int PoolSize = 100;
    /// <summary>World size of a brush point at size 1 (the size slider scales it).</summary>
    public const float DabSize = 2f;
    private const float PanelWidth = 340f, PanelHeight = 560f;

    public static void Build(Scene scene)
    {
        var (world, strokes) = PaintingStage.Build();
        var pool = new SceneObject("MultiPool").AddComponent<MultiPool>(p => p.pools = Pools(world.Templates));
        var curves = new SceneObject("CurveHandler").AddComponent<CurveHandler>(c =>
        {
            // Kept in the inactive templates folder. CurveHandler.Rebuild clones it under
            // mainContainer for a stroke that is laid again, so anything added to it turns up in
            // those strokes too.
            c.containerPref = world.Container("Stroke");
            c.mainContainer = strokes;
            // The mask holds the single bit of layer 10 (1 << 10 = 1024), which the table and the
            // easel are on; a new surface must be on that layer to match it.
            c.layerMask = PaintingWorld.PaintMask;
        });
        BuildCanvas(curves, pool);
    }

    /// <summary>One pool per brush; each template is one camera-facing sprite point.</summary>
    public static List<IndividualPool> Pools(SceneObject templates)
    {
        var pools = new List<IndividualPool>();
        for (int i = 0; i < BrushKinds.All.Length; i++)
        {
            var kind = BrushKinds.All[i];
            var point = new SceneObject("Point " + kind.Name);
            point.Transform.SetParent(templates.Transform, false);
            point.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = PaintUi.TipSprite(BrushKinds.Tip(i));
                r.Size = new Vector2(DabSize);
            });
            point.AddComponent<BillboardSprite>();
            // Added after the sprite renderer and the billboard because BrushDefinition.OnCreated
            // looks both up; a renderer it did not find would leave SetBrushColor without effect
            // on the sprite.
            point.AddComponent<BrushDefinition>(b =>
            {
                // Must equal the name given to the pool below: a recorded point keeps only this
                // string, and Rebuild skips points for which no pool has that tag.
                b.brushName = kind.Name;
                b.maxDistance = kind.MaxDistance;
                b.brushMultiplier = kind.Multiplier;
                // Spacing is a share of the dab's width: 0.5 gives 0.5 * 2 = 1 world unit at size
                // 1. A spacing of 0 stays 0, which selects the density of brushMultiplier instead.
                b.pointSpacing = kind.Spacing * DabSize;
                b.randomOrientation = kind.RandomOrientation;
            });
            pools.Add(new IndividualPool(kind.Name, point, PoolSize));
        }
        return pools;
    }

    private static void BuildCanvas(CurveHandler curves, MultiPool pool)
    {
        var (root, back) = PaintUi.CanvasWithBackButton("NewPlayerCanvas");

        // Every control but the back button sits under one node, so a photo hides them together.
        var controls = UIFactory.Node(root, "ToolBar").Stretch();

        // Left: the tools.
        var bar = UIFactory.Panel(controls, "Tools", new Vector2(PaintUi.ToolWidth + 20, 6 * PaintUi.RowHeight + 5 * 8 + 20));
        bar.Rect!.PlaceAt(new(0, 1), new(20, -96), bar.Rect.SizeDelta);
        // Gap 8 and padding 10 are the figures in the bar's height: six rows (undo and redo share
        // one), 5 * 8 between them and 2 * 10 round them. A further row has to raise the 6 and the
        // 5.
        var tools = UIFactory.VerticalLayout(bar, "Tools", 8, 10);
        var size = new Vector2(PaintUi.ToolWidth, PaintUi.RowHeight);
        var (undo, redo) = PaintUi.UndoRedoRow(tools, size);
        var clear = PaintUi.IconButton(tools, PaintIcons.Clear, "Limpiar", size, "Clear");
        var colorToggle = PaintUi.IconToggle(tools, GameIconsPalette(), "Color", size, null, false);
        var photo = PaintUi.IconButton(tools, PaintIcons.Photo, "Foto", size, "Photo");
        var share = PaintUi.IconButton(tools, PaintIcons.Share, "Compartir", size, "Share");
        var export = PaintUi.IconButton(tools, PaintIcons.Export, "Exportar glTF", size, "ExportGltf");
        export.OnClick.Add(PaintModeExports.BrushPoints);
        undo.OnClick.Add(curves.UndoLine);
        redo.OnClick.Add(curves.RedoLine);
        clear.OnClick.Add(curves.ClearLines);

        // Right: the scroll view with the brush panel or the colour panel.
        var side = UIFactory.Panel(controls, "SidePanel", new Vector2(PanelWidth, PanelHeight));
        side.Rect!.PlaceAt(new(1, 1), new(-20, -20), new(PanelWidth, PanelHeight));
        var title = UIFactory.Text(side, "Pinceles", Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, new Vector2(PanelWidth - 40, 44), "Title");
        title.Rect!.PlaceAt(new(0, 1), new(20, -10), new(PanelWidth - 40, 44));
        title.Bold = true;
        var scroll = UIFactory.ScrollView(side, new Vector2(PanelWidth - 24, PanelHeight - 70), out var toolContent, "Scroll");
        // The view is 560 - 70 = 490 high and starts 12 above the panel's bottom, which leaves 58
        // at the top; the title takes 54 of that (10 down, 44 high).
        scroll.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(0, 12), new(PanelWidth - 24, PanelHeight - 70));
        var toolPanel = toolContent.SceneObject;
        toolPanel.Name = "ToolPanel";
        var optionContent = UIFactory.ContentPanel(scroll.Viewport!, "OptionPanel");
        var optionPanel = optionContent.SceneObject;
        // Both panels share one viewport, so one of them has to be hidden. The brushes show first,
        // in step with the title's text and with the colour toggle, which starts off.
        optionPanel.SetActive(false);

        var brushGroup = toolPanel.AddComponent<UIToggleGroup>(g => g.AllowSwitchOff = true);
        var brushToggles = new List<UIToggle>();
        for (int i = 0; i < BrushKinds.All.Length; i++)
        {
            var t = PaintUi.IconToggle(toolContent, PaintUi.TipSprite(BrushKinds.Tip(i)), BrushKinds.All[i].Title,
                new Vector2(PanelWidth - 48, PaintUi.RowHeight), brushGroup, i == 0, Color.White);
            // A for loop has one i for all its passes, so a lambda run later would read the final
            // value; the copy keeps this row's index.
            int id = i;
            t.SceneObject.AddComponent<ToggleBrush>(b => b.brushId = id);
            brushToggles.Add(t);
        }
        UIFactory.Text(toolContent, "Tamaño", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(PanelWidth - 48, 30), "SizeLabel");
        // Runs from 0.1 to 1.5 and starts at 0.5. As a scale on the dab of 2 units, that is 0.2 to
        // 3 units, and 1 unit at the start.
        var slider = UIFactory.Slider(toolContent, 0.1f, 1.5f, 0.5f, new Vector2(PanelWidth - 48, 48));
        slider.SceneObject.Name = "SizeSlider";

        optionPanel.AddComponent<UIToggleGroup>(g => g.AllowSwitchOff = true);
        var pickerHolder = UIFactory.Node(optionContent, "PickerHolder", new Vector2(PanelWidth - 48, UIColorPicker.Size.Y + 10));
        var picker = UIColorPicker.Create(pickerHolder);
        picker.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0.5f), Vector2.Zero, UIColorPicker.Size);

        // The colour toggle's animation pulses the side panel's title as the panels change.
        var titleAnim = title.SceneObject.AddComponent<ClipAnimation>(a => a.Clip = new AnimationClip("swap")
            .Add("", AnimatedProperty.AnchoredPosition, (0f, new Vector2(20, -10)), (0.2f, new Vector2(32, -10))));
        // The clip starts at (20, -10), exactly where the title was placed above; move one without
        // the other and the title jumps when the clip begins.
        colorToggle.SceneObject.AddComponent<ButtonWithAnimation>(b => b.oAnim = titleAnim.SceneObject);

        var startPanel = PaintUi.MessagePanel(root, "StartPanel", "¡A pintar!", "Arrastra sobre la mesa o el caballete para pintar");
        var savePanel = PaintUi.MessagePanel(root, "SavePanel", "Guardando...", backdrop: true);
        var endPanel = PaintUi.MessagePanel(root, "EndPanel", "Obra terminada");
        PaintUi.Hint(controls, "Arrastra para pintar · Clic derecho + arrastrar: mirar · W/A/S/D/Q/E: moverse");
        var notice = PaintUi.Notice(root);
        ModalPanel.Create(root);
        ScreenVideoControl.Create(root, new(-20, 84));

        var canvas = root.SceneObject.AddComponent<NewPlayerCanvas>(c =>
        {
            c.gameMode = GAMEMODE.PAINT;
            c.backButton = back.SceneObject;
            c.toolBar = controls.SceneObject;
            c.startPanel = startPanel;
            c.savePanel = savePanel;
            c.endPanel = endPanel;
            c.toolPanel = toolPanel;
            c.optionPanel = optionPanel;
            c.scrollRect = scroll;
            // The groups are the panel objects themselves, since each panel carries its own
            // UIToggleGroup.
            c.toolGroup = toolPanel;
            c.optionGroup = optionPanel;
            c.toolOne = undo;
            c.toolTwo = clear;
            c.notice = notice;
        });
        photo.OnClick.Add(canvas.TakeAndSavePhoto);
        share.OnClick.Add(canvas.TakeSaveAndSharePhoto);
        slider.OnValueChanged.Add(_ => canvas.ChangePointSize(slider));
        foreach (var t in brushToggles)
        {
            var toggle = t;
            // The new state is dropped and the toggle itself is passed, so ChangeBrush is also
            // called when a row is switched off.
            toggle.OnValueChanged.Add(_ => canvas.ChangeBrush(toggle));
        }
        // Runs both ways, on for colour and off for brushes. The row to relight comes from
        // pool.currentPool, clamped to the list (-1 would give row 0), and is set without
        // notifying so that ChangeBrush does not run again.
        colorToggle.OnValueChanged.Add(on =>
        {
            canvas.ChangeToolAnimation(colorToggle.SceneObject);
            title.Text = on ? "Color" : "Pinceles";
            // Back on the brushes, the brush in use is lit again.
            if (!on) brushToggles[Math.Clamp(pool.currentPool, 0, brushToggles.Count - 1)].SetIsOnWithoutNotify(true);
        });
    }

    private static Sprite GameIconsPalette() => Studio.Game.GameIcons.Palette;
}

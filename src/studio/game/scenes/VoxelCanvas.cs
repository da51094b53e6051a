/*
 * Assembles the user interface of a voxel scene in one pass and links its parts by reference, with
 * the level as the switch: a null level means free building, with colour and undo tools, while a
 * level brings a cube counter and, if there is a manager, an end screen. Build creates the editor
 * first because the tools and the project panel bind to it, then the widgets, and last the canvas
 * and controls components that receive those widgets. Handlers that need the canvas are therefore
 * bound at the end. The private helpers build single cards or rows and leave showing and hiding
 * them to the components that get the references.
 */
using System.Numerics;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Voxel;

namespace Studio.Game;

/// <summary>
/// Builds the canvas of a voxel scene: the touch surface with the editor and the gestures, the tool bar on
/// the left, the project panel on the right, the game's counter and end screen, the notices and the
/// confirm dialog over everything.
/// </summary>
public static class VoxelCanvas
{
    /// <summary>
    /// RowHeight and PanelWidth also size the project panel in ProjectPanelLayout, so changing them
    /// moves both sides of the screen. The tool bar's own panel is ToolWidth + 20 wide, which
    /// leaves 10 on each side of the rows.
    /// </summary>
    public const float ToolWidth = 210f, RowHeight = 56f, PanelWidth = 440f;

    /// <summary>"Deshacer" and "Rehacer" side by side in one row of the tool bar.</summary>
    private static void UndoRow(Component tools, WorldController editor)
    {
        var row = UIFactory.Node(tools, "UndoRow", new Vector2(ToolWidth, RowHeight));
        // The 8 is the gap between the buttons: (210 - 8) / 2 gives 101 each. They are pinned to
        // opposite edges of the row, so the gap falls in the middle without being placed.
        float half = (ToolWidth - 8) / 2;
        var undo = UIFactory.Button(row, "Deshacer", editor.Undo, new Vector2(half, RowHeight), UIFactory.ButtonStyle.Normal, "UndoButton");
        undo.Label!.FontSize = Theme.FontSmall;
        undo.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), new(0, 0), new(half, RowHeight));
        var redo = UIFactory.Button(row, "Rehacer", editor.Redo, new Vector2(half, RowHeight), UIFactory.ButtonStyle.Normal, "RedoButton");
        redo.Label!.FontSize = Theme.FontSmall;
        redo.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(0, 0), new(half, RowHeight));
    }

    /// <summary>
    /// Expects a finished world: GameScenes calls AddLevel before this, since world.Level is read
    /// below for the controls. Level and manager are both null for free building; a level without a
    /// manager still gets its counter card but no end screen.
    /// </summary>
    public static StacklePlayerCanvas Build(VoxelWorld world, LevelLayout? level, StackleGameManager? manager)
    {
        bool freeMode = level is null;
        var root = UIFactory.Canvas("StacklePlayerCanvas", sortOrder: 10);
        var levelManager = root.SceneObject.AddComponent<LevelManager>();

        // The background: taps edit, drags turn, pinches zoom.
        var surface = UIFactory.TouchSurface(root);
        // The editor shares the scene object of the touch surface with the swipe and zoom
        // components, so they all work from the same input area. Its freeMode has to be set before
        // ProjectPanel.Build, which reads it to choose the export and import buttons.
        var editor = surface.SceneObject.AddComponent<WorldController>(w =>
        {
            w.target = world.Workspace;
            w.cubes = world.CubeTemplates;
            w.layerMask = VoxelLayers.TapMask;
            w.freeMode = freeMode;
            w.mat = world.ColorCarrier;
            w.auxiliar = world.Auxiliar;
            w.placeClip = ClipGenerator.Tick();
            w.deleteClip = ClipGenerator.Chime([587.33f], ring: 0.1f, volume: 0.3f, name: "delete");
            w.refuseClip = ClipGenerator.Refuse();
        });
        editor.audioSource = surface.SceneObject.AddComponent<AudioSource>();
        surface.SceneObject.AddComponent<SwipeDetector>();
        surface.SceneObject.AddComponent<SwipeRotator>(r => { r.target = world.Workspace; r.rotationSpeed = 6f; });
        surface.SceneObject.AddComponent<TouchZoom>(z =>
        {
            z.target = world.Workspace;
            z.scaleMultiply = 0.08f;
            // The limits are multiples of the cube size, so they follow if that constant changes:
            // the workspace can shrink to 0.4 and grow to 2.5 times CubeSize.
            z.minSize = VoxelWorld.CubeSize * 0.4f;
            z.maxSize = VoxelWorld.CubeSize * 2.5f;
        });

        // Top left: back to the menu and the open project.
        var back = IconButton(root, ShellIcons.Back, "Menú", new Vector2(150, RowHeight));
        back.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -20), new(150, RowHeight));
        // Leaving from here asks first, because building may be in progress; the end screen's menu
        // button loads the same scene without a question.
        back.OnClick.Add(() => levelManager.LoadLevelWithConfirmDialog(MenuModes.MainMenuScene));
        var projectCard = UIFactory.Image(root, "CurrentProject", Theme.Panel, new Vector2(420, RowHeight), Theme.Radius);
        projectCard.Rect!.PlaceAt(new(0, 1), new(184, -20), new(420, RowHeight));
        var caption = UIFactory.Text(projectCard, "Proyecto", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(110, RowHeight), "Caption");
        caption.Rect!.PlaceAt(new(0, 0.5f), new(18, 0), new(110, RowHeight));
        var current = UIFactory.Text(projectCard, "", Theme.FontBody, TextAlign.MiddleLeft, Theme.Accent, new Vector2(290, RowHeight), "CurProjectText");
        current.Rect!.PlaceAt(new(0, 0.5f), new(118, 0), new(290, RowHeight));
        current.Wrap = false;
        current.Bold = true;
        current.RichText = false; // the name as typed
        current.Ellipsis = true;
        // Takes exactly the rectangle of the project name, so the two would print over each other
        // if both had something to show. VoxelControls receives this object along with the canvas.
        var noProject = UIFactory.Text(projectCard, "ninguno abierto", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(290, RowHeight), "NoProject");
        noProject.Rect!.PlaceAt(new(0, 0.5f), new(118, 0), new(290, RowHeight));
        noProject.Wrap = false;

        // Left: the tools.
        int rows = freeMode ? 8 : 6;
        // Rows, the gaps of 8 between them and 20 for the padding of 10 at top and bottom: 8 rows
        // give 448 + 56 + 20 = 524, and 6 rows give 336 + 40 + 20 = 396. The 8 and 10 passed to
        // the vertical layout must match.
        float barHeight = rows * RowHeight + (rows - 1) * 8 + 20;
        var bar = UIFactory.Panel(root, "ToolBar", new Vector2(ToolWidth + 20, barHeight));
        bar.Rect!.PlaceAt(new(0, 1), new(20, -96), new(ToolWidth + 20, barHeight));
        var tools = UIFactory.VerticalLayout(bar, "Tools", 8, 10);
        // With switching off disallowed, pressing the lit tool again leaves it lit, so the editor
        // is in either create or delete mode and not in neither.
        var group = tools.SceneObject.AddComponent<UIToggleGroup>(g => g.AllowSwitchOff = false);
        var create = ToolToggle(tools, GameIcons.Create, "Crear", group, isOn: true);
        var delete = ToolToggle(tools, GameIcons.Delete, "Borrar", group, isOn: false);
        create.OnValueChanged.Add(editor.SelectCreateAction);
        delete.OnValueChanged.Add(editor.SelectDeleteAction);

        // Keeps the order of CubeKinds.All, because the canvas uses currentType as an index both
        // into these icons and into the editor's cube templates. Index 0 is the starting kind, so
        // there must be at least one kind.
        var sprites = CubeKinds.All.Select(CubeArt.Icon).ToArray();
        var kindButton = IconButton(tools, sprites[0], CubeKinds.All[0].Name, new Vector2(ToolWidth, RowHeight), "KindButton");
        // Relies on IconBeforeLabel naming its image "Icon"; renaming it there would make this
        // lookup fail. That helper also tints the icon with the text colour, so it is set back to
        // white to show the cube art in its own colours.
        var kindIcon = kindButton.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<UIImage>()!;
        kindIcon.Color = Color.White;

        UIToggle? colorToggle = null;
        UIImage? swatch = null;
        if (freeMode)
        {
            // No group is passed, so opening the colour panel does not switch off the create or
            // delete tool. In a level the toggle and swatch stay null, and the code that uses the
            // toggle checks for that.
            colorToggle = ToolToggle(tools, GameIcons.Palette, "Color", null, isOn: false);
            swatch = UIFactory.Image(colorToggle, "Swatch", Color.White, new Vector2(28, 28), 8);
            swatch.Rect!.PlaceAt(new(1, 0.5f), new(-16, 0), new(28, 28));
            swatch.OutlineWidth = 2;
            swatch.OutlineColor = Theme.Text;
            // The swatch lies on top of the toggle; without this it would catch presses meant for
            // the toggle.
            swatch.RaycastTarget = false;
        }
        var left = IconButton(tools, GameIcons.RotateLeft, "Girar izq.", new Vector2(ToolWidth, RowHeight));
        left.OnClick.Add(() => editor.RotateWorld(-1));
        var right = IconButton(tools, GameIcons.RotateRight, "Girar der.", new Vector2(ToolWidth, RowHeight));
        right.OnClick.Add(() => editor.RotateWorld(1));
        var sight = ToolToggle(tools, GameIcons.Sight, "Mira", null, isOn: false);
        // The handler ignores the new value and hands over the toggle itself, from which the
        // editor can read the state.
        sight.OnValueChanged.Add(_ => editor.ChangeToTargetMode(sight));
        if (freeMode) UndoRow(tools, editor);

        var crosshair = UIFactory.Image(root, "Crosshair", GameIcons.Sight, new Vector2(56, 56));
        crosshair.Color = Theme.Accent;
        crosshair.RaycastTarget = false;
        crosshair.SceneObject.SetActive(false);

        // The game's counter, beside the project button.
        UIText? counter = null, floorInfo = null;
        if (level is not null)
        {
            var card = UIFactory.Image(root, "LevelCard", Theme.Panel, new Vector2(360, 122), Theme.Radius);
            // Measured from the right edge, the project button covers 20 to 230, so a card
            // starting at 244 leaves a gap of 14 beside it.
            card.Rect!.PlaceAt(new(1, 1), new(-244, -20), new(360, 122));
            var name = UIFactory.Text(card, $"Nivel {level.Number} · {level.Title}", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(320, 30), "LevelTitle");
            name.Rect!.PlaceAt(new(0, 1), new(20, -10), new(320, 30));
            floorInfo = UIFactory.Text(card, "", Theme.FontSmall, TextAlign.MiddleLeft, Theme.Text, new Vector2(320, 30), "FloorInfo");
            floorInfo.Rect!.PlaceAt(new(0, 1), new(20, -38), new(320, 30));
            floorInfo.Wrap = false;
            var label = UIFactory.Text(card, "Cubos restantes", Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, new Vector2(230, 48), "CubesCaption");
            label.Rect!.PlaceAt(new(0, 0), new(20, 8), new(230, 48));
            counter = UIFactory.Text(card, "0", Theme.FontTitle + 8, TextAlign.MiddleRight, Theme.Accent, new Vector2(100, 52), "CubesText");
            counter.Rect!.PlaceAt(new(1, 0), new(-20, 6), new(100, 52));
            counter.Bold = true;
        }

        var hintBack = UIFactory.Image(root, "HintBack", Theme.Panel.WithAlpha(0.82f), new Vector2(960, 40), 20);
        hintBack.Rect!.PlaceAt(new(0.5f, 0), new(0, 14), new(960, 40));
        hintBack.RaycastTarget = false;
        var hint = UIFactory.Label(hintBack,
            freeMode
                ? "Toca para colocar o borrar · Arrastra para girar · Rueda o Ctrl + arrastrar: acercar"
                : "Rellena cada casilla con un cubo de su tipo · Arrastra para girar · Rueda o Ctrl + arrastrar: acercar",
            Theme.FontSmall, TextAlign.MiddleCenter, Theme.TextMuted);
        hint.SceneObject.Name = "Hint";

        // Why a placement was refused, just above the hint line.
        var (noticeCard, noticeText) = NoticeCard(root, Theme.Danger);

        var (picker, colorAnim) = ColorPanel(root, freeMode);
        var projects = ProjectPanel.Build(root, editor);
        var loadPanel = LoadPanel(root);
        if (level is not null && manager is not null) EndScreen(root, level, manager, levelManager);
        ModalPanel.Create(root);
        Toast.Create(root);

        // Gathers the widgets made above, so it has to come after them. In a level toggleObject is
        // null, and OnToggleChange then returns at once; in free building cubesText is null and
        // SetCubesText does nothing.
        var canvas = root.SceneObject.AddComponent<StacklePlayerCanvas>(c =>
        {
            c.cubesText = counter;
            c.toggleObject = colorToggle;
            c.toggleAnim = colorAnim;
            c.loadPanel = loadPanel;
            // Matches currentType, which starts at 0, so the first cube's colour agrees with the
            // icon on the kind button.
            c.cColor = CubeKinds.All[0].Color;
            c.newProjectInputField = projects.Input;
            c.curProjectText = current;
            c.currentSpriteIcon = kindIcon;
            c.sprites = sprites;
            // This is the same toggle that Wire binds to ShowProjectList, so when the editor
            // switches it off the rows are cleared as well.
            c.auxiliarToggle = projects.ListToggle;
            c.projectUIContainer = projects.Container;
            c.projectUITemplate = projects.RowTemplate;
            // ProjectPanel.Build leaves this button disabled; GetRowNumber enables it through this
            // reference once a stored project is found.
            c.loadButton = projects.RefreshButton;
            c.noticeText = noticeText;
            c.noticePanel = noticeCard.SceneObject;
        });
        ProjectPanel.Wire(projects, canvas);
        var controls = root.SceneObject.AddComponent<VoxelControls>(v =>
        {
            v.editor = editor;
            v.canvas = canvas;
            v.createToggle = create;
            v.kindLabel = kindButton.Label;
            v.swatch = swatch;
            v.crosshair = crosshair.SceneObject;
            v.picker = picker;
            v.noProject = noProject.SceneObject;
            v.floorInfo = floorInfo;
            v.counter = counter;
            v.level = world.Level;
        });
        // Bound before ShowKind because this step advances currentType and swaps the icon. With
        // three kinds the index runs 0, 1, 2 and back to 0.
        kindButton.OnClick.Add(canvas.ChangeSprite);
        kindButton.OnClick.Add(controls.ShowKind);
        // Runs both for a press and when the canvas closes the panel by itself after the delay,
        // since that also sets the toggle off. OnToggleChange reads IsOn, so the value passed is
        // not needed.
        colorToggle?.OnValueChanged.Add(_ => canvas.OnToggleChange());
        return canvas;
    }

    /// <summary>A row with an icon and a word.</summary>
    internal static UIButton IconButton(Component parent, Studio.Platform.Render.Sprite icon, string text, Vector2 size, string? name = null)
    {
        var button = UIFactory.Button(parent, text, null, size, UIFactory.ButtonStyle.Normal, name ?? text);
        IconBeforeLabel(button, icon, button.Label!);
        return button;
    }

    /// <summary>A tool that stays chosen: lit with the accent while on.</summary>
    internal static UIToggle ToolToggle(Component parent, Studio.Platform.Render.Sprite icon, string text, UIToggleGroup? group, bool isOn)
    {
        var toggle = UIFactory.AccentRowToggle(parent, text, new Vector2(ToolWidth, RowHeight), group, isOn);
        IconBeforeLabel(toggle, icon, toggle.Label!);
        return toggle;
    }

    // The icon sits at the row's left edge and the word follows it, left-aligned.
    private static void IconBeforeLabel(Component row, Studio.Platform.Render.Sprite icon, UIText label)
    {
        label.Alignment = TextAlign.MiddleLeft;
        // The label stretches with the row: it is 68 narrower and shifted right by 26, which
        // leaves 34 + 26 = 60 free on the left and 34 - 26 = 8 on the right. The icon covers 14 to
        // 46, so the word starts 14 after it.
        label.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(26, 0), new(-68, 0));
        var img = UIFactory.Image(row, "Icon", icon, new Vector2(32, 32));
        img.Rect!.PlaceAt(new(0, 0.5f), new(14, 0), new(32, 32));
        img.Color = Theme.Text;
        img.RaycastTarget = false;
    }

    /// <summary>A hidden one-line card just above the hint line, outlined in <paramref name="outline"/>, for short notices.</summary>
    internal static (UIImage card, UIText text) NoticeCard(Component root, Color outline)
    {
        var card = UIFactory.Image(root, "Notice", Theme.Panel, new Vector2(820, 52), Theme.Radius);
        // The hint line ends at 14 + 40 = 54, so a bottom edge at 66 leaves 12 between them.
        card.Rect!.PlaceAt(new(0.5f, 0), new(0, 66), new(820, 52));
        // The card floats over the touch surface, so taps must pass through it while a notice is
        // showing.
        card.RaycastTarget = false;
        card.OutlineWidth = 2;
        card.OutlineColor = outline;
        var text = UIFactory.Label(card, "", Theme.FontBody, TextAlign.MiddleCenter, Theme.Text);
        text.SceneObject.Name = "NoticeText";
        card.SceneObject.SetActive(false);
        return (card, text);
    }

    // The colour panel slides out beside the tool bar; "Hide" leaves it off screen, where it takes no press.
    internal static (UIColorPicker? picker, Animator anim) ColorPanel(Component root, bool freeMode)
    {
        // The tool bar ends at 20 + 230 = 250 and shownX is 254, so the open panel stands 4 to its
        // right. Both hang at -96 from the top, which keeps their upper edges level.
        const float width = 320, height = 364, shownX = ToolWidth + 44;
        var panel = UIFactory.Panel(root, "ColorPanel", new Vector2(width, height));
        panel.Rect!.PlaceAt(new(0, 1), new(-width - 40, -96), new(width, height));
        var title = UIFactory.Text(panel, "Color del cubo", Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, new Vector2(width - 32, 40), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -12), new(width - 32, 40));
        title.Bold = true;
        var picker = freeMode ? UIColorPicker.Create(panel) : null;
        picker?.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(0, 20), UIColorPicker.Size);
        var group = panel.GetComponent<CanvasGroup>()!;
        // Starts in the state that "Hide" ends in, transparent and at -360, where a panel 320 wide
        // has its right edge at -40. The panel stays active there, so "Show" can play on it
        // directly.
        group.Alpha = 0;
        var anim = panel.SceneObject.AddComponent<Animator>();
        anim.AddState("Show", new AnimationClip("Show")
            .Add("", AnimatedProperty.AnchoredPosition, (0f, new Vector2(shownX - 30, -96)), (0.22f, new Vector2(shownX, -96)))
            .Add("", AnimatedProperty.GroupAlpha, (0f, 0f), (0.22f, 1f)));
        // The panel slides back 30 while fading and then leaps off screen between 0.17 and 0.18
        // seconds, when it is almost transparent. If the fade time changes, the last two position
        // keys must move with it, or the leap becomes visible.
        anim.AddState("Hide", new AnimationClip("Hide")
            .Add("", AnimatedProperty.GroupAlpha, (0f, 1f), (0.18f, 0f))
            .Add("", AnimatedProperty.AnchoredPosition, (0f, new Vector2(shownX, -96)), (0.17f, new Vector2(shownX - 30, -96)), (0.18f, new Vector2(-width - 40, -96))));
        if (!freeMode) panel.SceneObject.SetActive(false);
        return (picker, anim);
    }

    // A notice over the scene: child 0 carries the message, child 1 other content.
    private static SceneObject LoadPanel(Component root)
    {
        var loading = UIFactory.Node(root, "LoadPanel").Stretch();
        // Must remain the first child: SetLoadTextPanel takes child 0 and writes into the first
        // text it finds there. That search includes inactive objects, so the message can be set
        // before the panel is shown.
        var card = UIFactory.Panel(loading, "Card", new Vector2(460, 120));
        UIFactory.Label(card, "Cargando proyecto…", Theme.FontBody, TextAlign.MiddleCenter, Theme.Text);
        UIFactory.Node(loading, "Other").SceneObject.SetActive(false);
        loading.SceneObject.SetActive(false);
        return loading.SceneObject;
    }

    private static LevelEndScreen EndScreen(Component root, LevelLayout level, StackleGameManager manager, LevelManager levels)
    {
        var end = UIFactory.Node(root, "EndScreen").Stretch();
        Overlay.Backdrop(end, 0.6f);
        var card = Overlay.Card(end, "Card", new Vector2(640, 360), accentBarWidth: 140);
        var badge = UIFactory.Image(card, "Badge", ShellIcons.Cleared, new Vector2(84, 84));
        badge.Rect!.PlaceAt(new(0.5f, 1), new(0, -30), new(84, 84));
        badge.Color = Theme.Accent;
        var title = UIFactory.Text(card, LevelEndScreen.CompletedTitle, Theme.FontTitle + 6, TextAlign.MiddleCenter, Theme.Text, new Vector2(600, 56), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -124), new(600, 56));
        title.Bold = true;
        var message = UIFactory.Text(card, "", Theme.FontBody, TextAlign.MiddleCenter, Theme.TextMuted, new Vector2(580, 40), "Message");
        message.Rect!.PlaceAt(new(0.5f, 1), new(0, -186), new(580, 40));

        // The three buttons share the bottom edge of a card 640 wide, which reaches from -320 to
        // 320 around its centre. They cover -295 to -105, -95 to 75 and 95 to 305, so a wider
        // button needs the offsets worked out again.
        var menu = UIFactory.Button(card, "Menú principal", () => levels.LoadLevel(MenuModes.MainMenuScene), new Vector2(190, 60), UIFactory.ButtonStyle.Quiet, "MenuButton");
        menu.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(-200, 30), new(190, 60));
        var again = UIFactory.Button(card, "Repetir", () => levels.LoadLevel(LevelProgress.SceneName(level.Number)), new Vector2(170, 60), UIFactory.ButtonStyle.Normal, "RetryButton");
        again.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(-10, 30), new(170, 60));
        var next = UIFactory.Button(card, "Siguiente nivel", () => levels.LoadLevel(LevelProgress.SceneName(level.Number + 1)), new Vector2(210, 60), UIFactory.ButtonStyle.Primary, "NextButton");
        next.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(200, 30), new(210, 60));

        // Sits on the canvas root and not on the end node, so switching that node off does not
        // switch off the component that has to bring it up.
        return root.SceneObject.AddComponent<LevelEndScreen>(s =>
        {
            s.manager = manager;
            s.levelNumber = level.Number;
            s.panel = end.SceneObject;
            s.title = title;
            s.message = message;
            s.nextButton = next;
        });
    }
}

/*
 * Assembles the shared building scene in code: services first, then the voxel world, then one
 * canvas whose parts are handed to the components that run them. The shared interface is made
 * early because the buttons, the project panel and the load prompt call its methods. The player
 * canvas comes late because it takes references to widgets built before it, and the project panel
 * is wired to it after that. Once built, presses reach the interface or the canvas through the
 * listeners added here, while a status component polls the interface for the ready count, the
 * crosshair and the tool bar.
 */
using System.Numerics;
using Studio.Game;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;

namespace Studio.SharedVoxels;

/// <summary>
/// The shared voxel scene: the AR workspace (tagged "Container") that every participant builds on, the
/// shared interface on the touch surface, the tools on the left, the ready button and the way back at the
/// top, the shared project panel on the right, and the load prompt every device shows during a vote.
/// </summary>
public static class SharedCubesScene
{
    /// <summary>
    /// Sizes are taken from the voxel canvas, so rows made here match the toggles and buttons that
    /// VoxelCanvas builds.
    /// </summary>
    public const float Row = VoxelCanvas.RowHeight, ToolWidth = VoxelCanvas.ToolWidth;

    /// <summary>
    /// Order matters here: the helpers below receive the interface or the root as arguments, and
    /// the player canvas near the end collects what they return.
    /// </summary>
    public static void Build(Scene scene)
    {
        // A manager that is already alive is reused. The project list looks it up through Instance
        // and, without one, logs a warning instead of filling its rows.
        if (!DatabaseManager.Instance.Exists()) new SceneObject("DatabaseManager").AddComponent<DatabaseManager>();
        // Before the host makes any game player here: every peer must know the variant that is spawned.
        if (LobbyManager.s_Singleton is { } lobby && lobby.Exists())
            SharedVoxelPlayers.Prepare(lobby, lobby.playersTemplate.Length > 0 ? lobby.playersTemplate[0] : null);

        // Comes before the interface and the tracking component, since both take their target from
        // this world.
        var world = VoxelWorld.Build();
        world.Workspace.Tag = MPCubeHandler.ContainerTag;
        new SceneObject("Tracking").AddComponent<TrackingEventManager>(t =>
        {
            t.target = world.WorkspaceRoot;
            t.registerOnStart = true;
        });

        var root = UIFactory.Canvas("StacklePlayerCanvas", sortOrder: 10);
        var surface = UIFactory.TouchSurface(root);
        // The ready button, tools, project panel and load prompt bind to this object's methods, so
        // it must exist before them. Its notice is filled in further down, once the card has been
        // made.
        var ui = surface.SceneObject.AddComponent<MPUserInterface>(u =>
        {
            u.target = world.Workspace.Transform;
            u.cubes = world.CubeTemplates;
            // Half a cube out of the face in world units: one over the workspace's scale.
            u.scaleFactor = 1f / VoxelWorld.CubeSize;
        });

        // The game manager is looked up when the button is pressed, not while building, so one
        // that appears later is still found; with none, the press does nothing.
        var back = UIFactory.Button(root, "Salir", () => MPGameManager.s_instance?.BackToLobby(), new Vector2(150, Row),
            UIFactory.ButtonStyle.Quiet, "BackToLobby");
        // The top row is laid out by hand from the left: back covers 20 to 170, the project card
        // 184 to 604, and ready starts at 618, leaving gaps of 14. Changing one width means moving
        // what follows it.
        back.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -20), new(150, Row));
        var (current, noProject) = ProjectCard(root);
        // This caption is a starting value: SharedCubesStatus replaces it with the ready count as
        // soon as the interface has a game.
        var ready = UIFactory.Button(root, "Listo", ui.Ready, new Vector2(230, Row), UIFactory.ButtonStyle.Primary, "ReadyButton");
        ready.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(618, -20), new(230, Row));

        var tools = Tools(root, ui, out var kindButton, out var colorToggle, out var swatch);
        // The crosshair ignores raycasts so that it does not take taps meant for the touch surface
        // beneath it. It starts hidden, and SharedCubesStatus shows it while the interface's sight
        // mode is on.
        var crosshair = UIFactory.Image(root, "Crosshair", GameIcons.Sight, new Vector2(56, 56));
        crosshair.Color = Theme.Accent;
        crosshair.RaycastTarget = false;
        crosshair.SceneObject.SetActive(false);

        var hintBack = UIFactory.Image(root, "HintBack", Theme.Panel.WithAlpha(0.82f), new Vector2(960, 40), 20);
        hintBack.Rect!.PlaceAt(new(0.5f, 0), new(0, 14), new(960, 40));
        hintBack.RaycastTarget = false;
        UIFactory.Label(hintBack, "Toca para colocar o borrar · Todos ven los mismos cubos · Para cargar, todos pulsan «Listo»",
            Theme.FontSmall, TextAlign.MiddleCenter, Theme.TextMuted).SceneObject.Name = "Hint";
        ui.notice = Notice(root);
        // Top right, under "Proyectos": clear of the board; the project panel covers it while open.
        MarkerLegend.Create(root, new(1, 1), new(-16, -96));

        var (picker, colorAnim) = VoxelCanvas.ColorPanel(root, freeMode: true);
        var projects = SharedProjectPanel.Build(root, ui);
        var prompt = LoadPrompt(root, ui);
        ModalPanel.Create(root);
        Toast.Create(root);
        ScreenVideoControl.Create(root, new(-20, 84), projects.Panel);

        // Same order as CubeKinds.All, so a sprite's index is also the index of its cube kind.
        var sprites = CubeKinds.All.Select(CubeArt.Icon).ToArray();
        // Joins the canvas logic to widgets made above. The starting colour is that of kind 0, the
        // same kind the button's icon and label were built with, so the three agree before the
        // first press.
        var canvas = root.SceneObject.AddComponent<StacklePlayerCanvas>(c =>
        {
            c.toggleObject = colorToggle;
            c.toggleAnim = colorAnim;
            c.loadPanel = prompt;
            c.cColor = CubeKinds.All[0].Color;
            c.newProjectInputField = projects.Input;
            c.curProjectText = current;
            // Relies on the kind button having a child named exactly "Icon"; renaming that child
            // makes this line throw while the scene is being built.
            c.currentSpriteIcon = kindButton.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<UIImage>();
            c.sprites = sprites;
            c.auxiliarToggle = projects.ListToggle;
            c.projectUIContainer = projects.Container;
            c.projectUITemplate = projects.RowTemplate;
            c.loadButton = projects.RefreshButton;
        });
        canvas.currentSpriteIcon!.Color = Color.White;
        // Done in a second step because the two need each other: the canvas takes the panel's
        // container and row template, and the panel's list listeners need the finished canvas.
        SharedProjectPanel.Wire(projects, canvas);
        var controls = root.SceneObject.AddComponent<VoxelControls>(v =>
        {
            v.canvas = canvas;
            v.kindLabel = kindButton.Label;
            v.swatch = swatch;
            v.picker = picker;
            v.noProject = noProject;
        });
        // ChangeSprite is added before ShowKind, so that the label is refreshed after the kind has
        // changed rather than before.
        kindButton.OnClick.Add(canvas.ChangeSprite);
        kindButton.OnClick.Add(controls.ShowKind);
        // The new value can be dropped because the canvas already holds this toggle as
        // toggleObject.
        colorToggle.OnValueChanged.Add(_ => canvas.OnToggleChange());
        // Polls the interface on update, which is why nothing here subscribes to the player or the
        // ready count. The tool bar stays hidden until the interface has a live player.
        root.SceneObject.AddComponent<SharedCubesStatus>(s =>
        {
            s.ui = ui;
            s.readyLabel = ready.Label;
            s.crosshair = crosshair.SceneObject;
            s.tools = tools;
        });
    }

    /// <summary>
    /// Returns two texts that share one spot on the card, 118 from its left edge: the open
    /// project's name, and the words shown when there is none. The first goes to the player canvas,
    /// the second to VoxelControls.
    /// </summary>
    private static (UIText current, SceneObject noProject) ProjectCard(Component root)
    {
        var card = UIFactory.Image(root, "CurrentProject", Theme.Panel, new Vector2(420, Row), Theme.Radius);
        card.Rect!.PlaceAt(new(0, 1), new(184, -20), new(420, Row));
        var caption = UIFactory.Text(card, "Proyecto", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(110, Row), "Caption");
        caption.Rect!.PlaceAt(new(0, 0.5f), new(18, 0), new(110, Row));
        var current = UIFactory.Text(card, "", Theme.FontBody, TextAlign.MiddleLeft, Theme.Accent, new Vector2(290, Row), "CurProjectText");
        current.Rect!.PlaceAt(new(0, 0.5f), new(118, 0), new(290, Row));
        // One line, cut with an ellipsis: a long name must stay within its 290 units, since the
        // ready button begins just past the card.
        current.Wrap = false;
        current.Bold = true;
        current.RichText = false; // the name as typed
        current.Ellipsis = true;
        var none = UIFactory.Text(card, "ninguno abierto", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(290, Row), "NoProject");
        none.Rect!.PlaceAt(new(0, 0.5f), new(118, 0), new(290, Row));
        none.Wrap = false;
        return (current, none.SceneObject);
    }

    /// <summary>
    /// Builds the bar and hands back the kind button, the colour toggle and its swatch, which the
    /// player canvas and VoxelControls need later.
    /// </summary>
    private static UIRect Tools(Component root, MPUserInterface ui, out UIButton kindButton, out UIToggle colorToggle, out UIImage swatch)
    {
        // Must equal the number of entries added to the layout below: create, delete, kind,
        // colour, two turns and sight.
        const int rows = 7;
        // Seven rows, six gaps of 8 and a padding of 10 at both ends: 7 × Row + 48 + 20.
        float height = rows * Row + (rows - 1) * 8 + 20;
        var bar = UIFactory.Panel(root, "ToolBar", new Vector2(ToolWidth + 20, height));
        bar.Rect!.PlaceAt(new(0, 1), new(20, -96), new(ToolWidth + 20, height));
        var tools = UIFactory.VerticalLayout(bar, "Tools", 8, 10);
        // One of create and delete stays on, because the group does not let the active one be
        // switched off.
        var group = tools.SceneObject.AddComponent<UIToggleGroup>(g => g.AllowSwitchOff = false);
        VoxelCanvas.ToolToggle(tools, GameIcons.Create, "Crear", group, isOn: true);
        var delete = VoxelCanvas.ToolToggle(tools, GameIcons.Delete, "Borrar", group, isOn: false);
        // Listening to delete alone is enough: choosing create turns delete off through the group,
        // which raises this event too.
        delete.OnValueChanged.Add(_ => ui.ChangeCubeAction(delete));

        kindButton = VoxelCanvas.IconButton(tools, CubeArt.Icon(CubeKinds.All[0]), CubeKinds.All[0].Name, new Vector2(ToolWidth, Row), "KindButton");
        // No group, so opening the colours leaves the create or delete choice as it was. The sight
        // toggle below works the same way.
        colorToggle = VoxelCanvas.ToolToggle(tools, GameIcons.Palette, "Color", null, isOn: false);
        swatch = UIFactory.Image(colorToggle, "Swatch", Color.White, new Vector2(28, 28), 8);
        swatch.Rect!.PlaceAt(new(1, 0.5f), new(-16, 0), new(28, 28));
        swatch.OutlineWidth = 2;
        swatch.OutlineColor = Theme.Text;
        // The swatch lies on top of the toggle and must let presses through to it.
        swatch.RaycastTarget = false;

        var left = VoxelCanvas.IconButton(tools, GameIcons.RotateLeft, "Girar izq.", new Vector2(ToolWidth, Row));
        left.OnClick.Add(() => ui.RotateWorld(-1));
        var right = VoxelCanvas.IconButton(tools, GameIcons.RotateRight, "Girar der.", new Vector2(ToolWidth, Row));
        right.OnClick.Add(() => ui.RotateWorld(1));
        var sight = VoxelCanvas.ToolToggle(tools, GameIcons.Sight, "Mira", null, isOn: false);
        sight.OnValueChanged.Add(_ => ui.ChangeToTargetMode(sight));
        return bar.Rect;
    }

    /// <summary>
    /// The component goes on the canvas root rather than on the card, so hiding the card leaves the
    /// object that runs the hide timer active.
    /// </summary>
    private static SharedNotice Notice(Component root)
    {
        var (card, text) = VoxelCanvas.NoticeCard(root, Theme.Accent);
        return root.SceneObject.AddComponent<SharedNotice>(n => { n.text = text; n.card = card.SceneObject; });
    }

    // The prompt of a shared load: child 0 a plain message, child 1 the question that opening shows.
    private static SceneObject LoadPrompt(Component root, MPUserInterface ui)
    {
        // The message must be created before the question, as the two are told apart by child
        // index. A new child belongs after them.
        var overlay = UIFactory.Node(root, "LoadPanel").Stretch();
        var message = UIFactory.Panel(overlay, "Message", new Vector2(460, 120));
        UIFactory.Label(message, "Cargando proyecto…", Theme.FontBody, TextAlign.MiddleCenter, Theme.Text);
        var question = UIFactory.Node(overlay, "Question").Stretch();
        Overlay.Backdrop(question, 0.5f);
        var card = Overlay.Card(question, "Card", new Vector2(620, 250), accentBarWidth: 140);
        var title = UIFactory.Text(card, "Cargar un proyecto para todos", Theme.FontTitle - 4, TextAlign.MiddleCenter, Theme.Text, new Vector2(580, 50), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -26), new(580, 50));
        title.Bold = true;
        var text = UIFactory.Text(card, "Los cubos compartidos se sustituirán por los del proyecto. Se carga solo si todos aceptan.",
            Theme.FontBody, TextAlign.MiddleCenter, Theme.TextMuted, new Vector2(560, 70), "Text");
        text.Rect!.PlaceAt(new(0.5f, 1), new(0, -84), new(560, 70));
        var decline = UIFactory.Button(card, "Rechazar", ui.DeclineLoad, new Vector2(200, 60), UIFactory.ButtonStyle.Quiet, "DeclineButton");
        decline.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(-110, 26), new(200, 60));
        var accept = UIFactory.Button(card, "Aceptar", ui.AcceptLoad, new Vector2(200, 60), UIFactory.ButtonStyle.Primary, "AcceptButton");
        accept.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(110, 26), new(200, 60));
        // The question is switched off by itself as well as through the overlay, whereas the
        // message is hidden by the overlay alone.
        question.SceneObject.SetActive(false);
        overlay.SceneObject.SetActive(false);
        return overlay.SceneObject;
    }
}

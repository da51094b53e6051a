using System.Numerics;
using Studio.Lan;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Exports;
using Studio.Shell;
using Studio.Storage;

namespace Studio.SharedStrokes;

/// <summary>
/// The shared stroke scene: the device camera with the drawing cursor in front of its lens, the printed
/// target with the workspace, the stroke controller, the project canvas with the session's tools, the load
/// prompt every device answers, and the line button of the host-grown lines.
/// </summary>
public static class MPStrokesScene
{
    public const string SceneName = GameModes.StrokesScene;
    /// <summary>The folder under the data folder that holds the exported strokes' folders.</summary>
    public const string FolderName = "Trazos";
    public const float CursorDistance = 8f;
    public const float ToolWidth = 220f, RowHeight = 42f;
    public const string Hint = "Mantén pulsado el fondo sin moverlo y mueve la cámara (W/A/S/D/Q/E o clic derecho) para dibujar";
    public const string PromptText = "Un participante quiere cargar un proyecto.\n<size=24>Se borrarán los trazos de todos.</size>";

    public static void Build(Scene scene)
    {
        if (!DatabaseManager.Instance.Exists()) new SceneObject("DatabaseManager").AddComponent<DatabaseManager>();

        var rig = DrawingRig.Build(CursorDistance);
        var (cursor, marker, cursorRenderer) = (rig.Cursor, rig.Marker, rig.CursorRenderer);
        new SceneObject("Workspace") { Tag = MPStrokeHandler.ContainerTag }.Transform.SetParent(rig.Target.Transform, false);

        var canvas = PlayerCanvas.Create(deleteUsableInTemplate: true);
        var root = canvas.GetComponent<Canvas>()!;
        var controller = new SceneObject("MPStrokesController").AddComponent<MPStrokesController>(c =>
        {
            c.folderName = FolderName;
            c.canvas = canvas;
            c.strokeComponents = [marker, cursor, StrokeSessionTemplates.StrokeTemplateOf(null), canvas.widthSlider?.SceneObject];
        });
        Interface(canvas, root, controller, cursorRenderer);
    }

    private static void Interface(PlayerCanvas canvas, Canvas root, MPStrokesController controller, Renderer cursor)
    {
        var surface = UIFactory.TouchSurface(root);
        controller.BindBackground(surface);

        var back = UIFactory.Button(root, "Salir", () => MPGameManager.s_instance?.BackToLobby(), new Vector2(150, 56),
            UIFactory.ButtonStyle.Quiet, "BackToLobby");
        back.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -20), new(150, 56));
        canvas.MakeRoomForBackButton();

        if (canvas.widthSlider is { } width)
        {
            width.Min = Lines.LinesCanvas.WidthMin;
            width.Max = Lines.LinesCanvas.WidthMax;
            width.SetValueWithoutNotify(Lines.LinesCanvas.WidthStart);
        }
        // Both list buttons list the stored stroke projects; their rows start the shared load.
        if (canvas.auxiliarToggle is { } toggle)
        {
            toggle.OnValueChanged.RemoveAll();
            toggle.OnValueChanged.Add(_ => canvas.MPShowStrokeProjectList(toggle));
        }
        if (canvas.loadButton is { } list) list.Interactable = true;

        controller.undoButton = Tools(root, controller);
        Prompt(canvas, controller);

        var strip = MyColorPicker.Create(root, 340, 40);
        strip.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.PlaceAt(new(0, 0), new(456, 20), new(356, 56));
        strip.rendererTarget = cursor;
        var hint = UIFactory.Image(root, "HintBack", Theme.Panel.WithAlpha(0.82f), new Vector2(356, 76), 14);
        hint.Rect!.PlaceAt(new(0, 0), new(456, 84), new(356, 76));
        hint.RaycastTarget = false;
        UIFactory.Label(hint, Hint, Theme.FontSmall - 5, TextAlign.MiddleCenter, Theme.TextMuted, 8).SceneObject.Name = "Hint";

        MarkerLegend.Create(root, new(0, 1), new(276, -128));

        canvas.FoldProjectPanel("Proyectos de trazos");
        // The load prompt comes from another device at any moment: it shows over the tools and the folded
        // panel alike, and nothing behind it can be pressed until it is answered.
        canvas.RaiseLoadPanel();
        ModalPanel.Create(root);
        ScreenVideoControl.Create(root, new(-20, 84), canvas.projectPanel?.SceneObject);
        LineModeExports.TopButton(root, () => LineModeExports.Gltf(controller));
    }

    /// <summary>The tool bar; returns the undo button, which the player's handler binds.</summary>
    private static UIButton Tools(Component root, MPStrokesController controller)
    {
        // Eight buttons and the ready count, six apart, inside ten of padding.
        const int rows = 8;
        const float readyHeight = 30;
        float height = rows * RowHeight + readyHeight + rows * 6 + 2 * 10;
        var bar = UIFactory.Panel(root, "ToolBar", new Vector2(ToolWidth + 20, height));
        bar.Rect!.PlaceAt(new(0, 1), new(20, -128), new(ToolWidth + 20, height));
        var tools = UIFactory.VerticalLayout(bar, "Tools", 6, 10);
        // The column ends above the width slider whatever rows it gains; the panel takes the rows' height.
        tools.FitParentAbove = 92;

        var undo = UndoRow(tools, controller);
        Button(tools, "Limpiar", controller.ClearStrokeProject);
        Button(tools, "Estoy listo", controller.Ready, UIFactory.ButtonStyle.Primary);
        var ready = UIFactory.Text(tools, "", Theme.FontSmall - 3, TextAlign.MiddleCenter, Theme.TextMuted, new Vector2(ToolWidth, 30), "ReadyCount");
        ready.SceneObject.AddComponent<ReadyCount>(r => { r.text = ready; r.controller = controller; });
        Button(tools, "Crear", controller.MPCreateProject);
        Button(tools, "Guardar", controller.MPSaveProject);
        Button(tools, "Cerrar proyecto", controller.CloseProject);
        Button(tools, "Exportar OBJ", controller.ExportObject);
        LineButtonMode.AddTo(tools, new Vector2(ToolWidth, RowHeight));
        return undo;
    }

    /// <summary>The load prompt, a second child of the canvas's load panel beside its "loading" card.</summary>
    private static void Prompt(PlayerCanvas canvas, MPStrokesController controller)
    {
        if (canvas.loadPanel?.GetComponent<UIRect>() is not { } panel) return;
        var card = Overlay.Card(panel, "LoadPrompt", new Vector2(560, 250), 120);
        UIFactory.Text(card, PromptText, Theme.FontBody, TextAlign.MiddleCenter, Theme.Text, new Vector2(520, 120), "Question")
            .Rect!.PlaceAt(new(0.5f, 1), new(0, -24), new(520, 120));
        var accept = UIFactory.Button(card, "Aceptar", controller.AcceptLoad, new Vector2(200, 56), UIFactory.ButtonStyle.Primary, "Accept");
        accept.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(-110, 24), new(200, 56));
        var decline = UIFactory.Button(card, "Rechazar", controller.DeclineLoad, new Vector2(200, 56), UIFactory.ButtonStyle.Danger, "Decline");
        decline.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 0), new(110, 24), new(200, 56));
        card.SceneObject.SetActive(false);
        controller.loadPanel = canvas.loadPanel;
        controller.loadingCard = panel.SceneObject.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "Card")?.SceneObject;
        controller.loadPrompt = card.SceneObject;
    }

    /// <summary>"Deshacer" (bound by this device's handler) and "Rehacer" side by side in one row; the undo button.</summary>
    private static UIButton UndoRow(Component parent, MPStrokesController controller)
    {
        var row = UIFactory.Node(parent, "UndoRow", new Vector2(ToolWidth, RowHeight));
        float half = (ToolWidth - 6) / 2;
        var undo = UIFactory.Button(row, "Deshacer", null, new Vector2(half, RowHeight), UIFactory.ButtonStyle.Normal, "Deshacer");
        undo.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), Vector2.Zero, new(half, RowHeight));
        var redo = UIFactory.Button(row, "Rehacer", controller.Redo, new Vector2(half, RowHeight), UIFactory.ButtonStyle.Normal, "Rehacer");
        redo.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), Vector2.Zero, new(half, RowHeight));
        undo.Label!.FontSize = redo.Label!.FontSize = Theme.FontSmall;
        return undo;
    }

    private static UIButton Button(Component parent, string text, Action? action, UIFactory.ButtonStyle style = UIFactory.ButtonStyle.Normal) =>
        UIFactory.Button(parent, text, action, new Vector2(ToolWidth, RowHeight), style, text);

    /// <summary>How many devices have said they are ready: a shared load starts only when all have.</summary>
    private sealed class ReadyCount : Behaviour
    {
        public UIText? text;
        public MPStrokesController? controller;
        private string _last = "";

        protected override void OnUpdate()
        {
            if (text is null) return;
            var game = controller?.myHandler is { } h ? SharedStrokeSession.GameOf(h) : MPGameManager.s_instance;
            string s = game is null ? "" : $"Listos: {game.clientsReady.Value} de {game.currentClients}";
            if (s == _last) return;
            _last = s;
            text.Text = s;
        }
    }
}

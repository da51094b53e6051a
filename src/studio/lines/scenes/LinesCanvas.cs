/*
 * Assembles the line scene's controls in code and wires them to a CubicLinesController, keeping no
 * state of its own. LinesScene calls Build last, because the canvas, the controller and the
 * cursor's renderer must already exist. Build places the background, slider settings, colour strip
 * and overlays, and leaves the left-hand column to Tools, whose buttons take controller methods as
 * their actions. The nested StartUp component puts off the database query until the scene starts.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Exports;
using Studio.Shell;

namespace Studio.Lines;

/// <summary>
/// The line scene's interface around the project canvas: the background that draws, the back button, the
/// tool bar (free or straight, undo, clear, the project commands, OBJ export and import), the width and
/// the colour strip, and the confirm dialog over everything.
/// </summary>
public static class LinesCanvas
{
    public const float ToolWidth = 220f, RowHeight = 48f;
    public const float WidthMin = 0.1f, WidthMax = 1f, WidthStart = 0.3f;
    public const string Hint = "Mantén pulsado el fondo y mueve la cámara (arrastrar, clic derecho o W/A/S/D/Q/E) para dibujar";

    public static void Build(PlayerCanvas canvas, CubicLinesController controller, Renderer cursor)
    {
        var root = canvas.GetComponent<Canvas>()!;

        // One surface feeds two listeners: the controller takes the background input, while
        // DragToLook turns the camera from the same drags.
        var surface = UIFactory.TouchSurface(root);
        controller.BindBackground(surface);
        surface.SceneObject.AddComponent<DragToLook>().Bind(surface);

        BackToMenu.Create(root);
        canvas.MakeRoomForBackButton();

        // A canvas without a slider is skipped. The start value is set without notifying, so
        // change listeners do not run while the interface is being built; the controller was given
        // this same slider in LinesScene.
        if (canvas.widthSlider is { } width)
        {
            width.Min = WidthMin;
            width.Max = WidthMax;
            width.SetValueWithoutNotify(WidthStart);
        }

        Tools(root, controller);
        canvas.FoldProjectPanel("Proyectos de líneas");

        var strip = MyColorPicker.Create(root, 340, 40);
        // The strip's parent is the frame that gets placed: 356 by 56 around a 340 by 40 strip
        // leaves 8 on every side. Its top is at 20 + 56 = 76, so the hint at 84 starts 8 above it.
        strip.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.PlaceAt(new(0, 0), new(456, 20), new(356, 56));
        strip.rendererTarget = cursor;
        var hintBack = UIFactory.Image(root, "HintBack", Theme.Panel.WithAlpha(0.82f), new Vector2(356, 58), 14);
        hintBack.Rect!.PlaceAt(new(0, 0), new(456, 84), new(356, 58));
        // Presses on the hint must reach the drawing surface behind it.
        hintBack.RaycastTarget = false;
        UIFactory.Label(hintBack, Hint, Theme.FontSmall - 5, TextAlign.MiddleCenter, Theme.TextMuted, 8).SceneObject.Name = "Hint";

        ModalPanel.Create(root);
        ScreenVideoControl.Create(root, new(-20, 84), canvas.projectPanel?.SceneObject);
        LineModeExports.TopButton(root, () => LineModeExports.Gltf(controller));
        root.SceneObject.AddComponent<StartUp>(s => s.canvas = canvas);
    }

    private static void Tools(Component root, CubicLinesController controller)
    {
        // Counts the toggle, the undo pair and the seven full-width buttons, but not the gap, and
        // has to be kept in step with the calls below. The height comes to 9 × 48 + 8 × 6 + 20 +
        // 10 = 510.
        const int rows = 9;
        float height = rows * RowHeight + (rows - 1) * 6 + 20 + 10;
        var bar = UIFactory.Panel(root, "ToolBar", new Vector2(ToolWidth + 20, height));
        bar.Rect!.PlaceAt(new(0, 1), new(20, -128), new(ToolWidth + 20, height));
        var tools = UIFactory.VerticalLayout(bar, "Tools", 6, 10);
        // The column ends above the width slider whatever rows it gains; the panel takes the rows' height.
        tools.FitParentAbove = 92;

        var straight = UIFactory.Toggle(tools, "Línea recta", false, null, new Vector2(ToolWidth, RowHeight));
        straight.OnValueChanged.Add(_ => controller.SetLinesSpawnMode(straight));
        UndoRow(tools, controller);
        Button(tools, "Limpiar", controller.ClearProject);
        Gap(tools);
        Button(tools, "Crear", controller.CreateProject, UIFactory.ButtonStyle.Primary);
        Button(tools, "Guardar", controller.SaveProject);
        Button(tools, "Cerrar proyecto", controller.CloseProject);
        Button(tools, "Exportar OBJ", controller.ExportObj);
        Button(tools, "Importar OBJ", controller.ImportObj);
        Button(tools, "Borrar carpeta", controller.DeleteFile, UIFactory.ButtonStyle.Danger);
    }

    /// <summary>"Deshacer" and "Rehacer" side by side in one row.</summary>
    private static void UndoRow(Component parent, CubicLinesController controller)
    {
        var row = UIFactory.Node(parent, "UndoRow", new Vector2(ToolWidth, RowHeight));
        // (220 - 6) / 2 = 107, so two buttons and the 6 between them fill the row, one anchored to
        // its left edge and one to its right.
        float half = (ToolWidth - 6) / 2;
        var undo = UIFactory.Button(row, "Deshacer", controller.UndoLine, new Vector2(half, RowHeight), UIFactory.ButtonStyle.Normal, "Deshacer");
        undo.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), Vector2.Zero, new(half, RowHeight));
        var redo = UIFactory.Button(row, "Rehacer", controller.RedoLine, new Vector2(half, RowHeight), UIFactory.ButtonStyle.Normal, "Rehacer");
        redo.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), Vector2.Zero, new(half, RowHeight));
        undo.Label!.FontSize = redo.Label!.FontSize = Theme.FontSmall;
    }

    private static void Button(Component parent, string text, Action action, UIFactory.ButtonStyle style = UIFactory.ButtonStyle.Normal) =>
        UIFactory.Button(parent, text, action, new Vector2(ToolWidth, RowHeight), style, text);

    private static void Gap(Component parent) => UIFactory.Node(parent, "Gap", new Vector2(ToolWidth, 10));

    /// <summary>Once the database is up: the shared-stroke button is usable when a stored project exists.</summary>
    private sealed class StartUp : Behaviour
    {
        public PlayerCanvas? canvas;

        protected override void OnStart()
        {
            // A failed query is only logged, so the scene still opens for drawing; running out of
            // memory is let through.
            try { canvas?.GetRowNumber(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"Could not list the stored projects: {e.Message}"); }
        }
    }
}

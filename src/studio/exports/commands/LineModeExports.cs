using Studio.Lines;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.SharedStrokes;

namespace Studio.Exports;

/// <summary>The glTF export of the line mode and of the shared stroke mode.</summary>
public static class LineModeExports
{
    public const string LinesTitle = "Dibujo de líneas", StrokesTitle = "Trazos compartidos";

    public static void Gltf(CubicLinesController lines) =>
        ExportCommands.Gltf(() => ModeScenes.Lines(LinesTitle), ExportCommands.FileName(OpenProject(), LinesTitle));

    public static void Gltf(MPStrokesController strokes) =>
        ExportCommands.Gltf(() => ModeScenes.SharedStrokes(StrokesTitle), ExportCommands.FileName(OpenProject(), StrokesTitle));

    /// <summary>
    /// The "Exportar glTF" button of the line and stroke scenes, in the top bar left of the "Proyectos" toggle:
    /// always at hand, and the tool bar keeps its rows (it fills the height of a 720-pixel window).
    /// </summary>
    public static UIButton TopButton(Component root, Action export)
    {
        var size = new Vector2(200, PlayerCanvas.FoldToggleHeight);
        var button = UIFactory.Button(root, "Exportar glTF", export, size, UIFactory.ButtonStyle.Normal, "ExportGltf");
        button.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20 - PlayerCanvas.FoldToggleWidth - 16, -20), size);
        return button;
    }

    private static string OpenProject() => PlayerCanvas.canvas.Exists() ? PlayerCanvas.canvas!.GetCurProjectName() : "";
}

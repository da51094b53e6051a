using Studio.Lines;
using Studio.Platform.Core;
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

    private static string OpenProject() => PlayerCanvas.canvas.Exists() ? PlayerCanvas.canvas!.GetCurProjectName() : "";
}

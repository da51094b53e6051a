using Studio.Painting;

namespace Studio.Exports;

/// <summary>The glTF export of the two painting modes: what is painted, as the device camera sees it now.</summary>
public static class PaintModeExports
{
    public const string PointsTitle = "Pintura con pinceles", TrailsTitle = "Pintura con estelas";

    public static void BrushPoints() => ExportCommands.Gltf(() => ModeScenes.BrushPoints(PointsTitle), PointsTitle);

    public static void Trails(ThreeDPaint paint) => ExportCommands.Gltf(() => ModeScenes.Trails(TrailsTitle, paint), TrailsTitle);
}

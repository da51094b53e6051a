using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Recovery;

/// <summary>
/// The modes whose work is kept for recovery: scene name, title in the menu, how to find the work in the
/// scene, and the scene a recovered copy opens in (a shared session cannot be resumed alone, so shared work
/// opens in this device's own mode of the same kind).
/// </summary>
public static class RecoverableModes
{
    public static IEnumerable<(string Scene, string Title, Func<Scene, string, IRecoverableWork?> Find, string OpensIn)> All =>
    [
        ("FreeBuild", "Construcción libre", (s, mode) => s.FindFirst<WorldController>() is { freeMode: true } w ? new FreeBuildWork(w, mode) : null, "FreeBuild"),
        ("Lines", "Dibujo de líneas", (s, mode) => s.FindFirst<Studio.Lines.CubicLinesController>() is { } l ? new LinesWork(l, mode) : null, "Lines"),
        ("PointPaint", "Pintura con pinceles", (s, mode) => s.FindFirst<Studio.Painting.CurveHandler>() is { } c ? new PointPaintWork(c, mode) : null, "PointPaint"),
        ("TrailPaint", "Pintura con estelas", (s, mode) => s.FindFirst<Studio.Painting.ThreeDPaint>() is { } p ? new TrailPaintWork(p, mode) : null, "TrailPaint"),
        ("MPCubesGame", "Cubos compartidos", (s, mode) => s.FindFirst<Studio.SharedVoxels.MPUserInterface>() is { } u ? new SharedCubesWork(u, mode) : null, "FreeBuild"),
        ("MPStrokes", "Trazos compartidos", (s, mode) => s.FindFirst<Studio.SharedStrokes.MPStrokesController>() is { } c ? new SharedStrokesWork(c, mode) : null, "Lines"),
    ];
}

using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Recovery;

/// <summary>The modes whose work is kept for recovery: scene name, title in the menu, and how to find the work in the scene.</summary>
public static class RecoverableModes
{
    public static IEnumerable<(string Scene, string Title, Func<Scene, string, IRecoverableWork?> Find)> All =>
    [
        ("FreeBuild", "Construcción libre", (s, mode) => s.FindFirst<WorldController>() is { freeMode: true } w ? new FreeBuildWork(w, mode) : null),
        ("Lines", "Dibujo de líneas", (s, mode) => s.FindFirst<Studio.Lines.CubicLinesController>() is { } l ? new LinesWork(l, mode) : null),
        ("PointPaint", "Pintura con pinceles", (s, mode) => s.FindFirst<Studio.Painting.CurveHandler>() is { } c ? new PointPaintWork(c, mode) : null),
        ("TrailPaint", "Pintura con estelas", (s, mode) => s.FindFirst<Studio.Painting.ThreeDPaint>() is { } p ? new TrailPaintWork(p, mode) : null),
    ];
}

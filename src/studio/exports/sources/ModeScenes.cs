using Studio.Lines;
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.SharedStrokes;

namespace Studio.Exports;

/// <summary>What each mode exports: the thing it makes, named as the mode names it, in the sheet's frame.</summary>
public static class ModeScenes
{
    /// <summary>The cubes on a voxel workspace (free building, the levels, the shared cube mode).</summary>
    public static ExportScene Cubes(string title, Transform workspace) => new(title) { Cubes = CubeSource.Read(workspace) };

    /// <summary>Every drawn line of the line mode, numbered in the order the scene holds them.</summary>
    public static ExportScene Lines(string title) =>
        Meshes<LinesCreator>(title, "Línea", line => line.lineColor);

    /// <summary>Every shared stroke of the session as this device shows it.</summary>
    public static ExportScene SharedStrokes(string title) =>
        Meshes<MPLineCreator>(title, "Trazo", stroke => stroke.lineColor);

    // Each drawn mesh of the components of type T, named "Línea 1", "Línea 2"..., in its line's colour.
    private static ExportScene Meshes<T>(string title, string noun, Func<T, Color> colour) where T : Component
    {
        var scene = new ExportScene(title);
        var frame = SheetFrame.OfScene();
        foreach (var line in Scenes.Active.FindAll<T>())
            if (line.GetComponent<MeshFilter>() is { } filter && MeshSource.Read(filter, $"{noun} {scene.Meshes.Count + 1}", frame) is { } mesh)
                scene.Meshes.Add(mesh with { Color = colour(line).WithAlpha(1) });
        return scene;
    }

    /// <summary>Every brush point laid, one mesh of quads per brush.</summary>
    public static ExportScene BrushPoints(string title)
    {
        var scene = new ExportScene(title);
        var points = new PointSource(scene, SheetFrame.OfScene(), Camera.Main);
        foreach (var point in Scenes.Active.FindAll<BrushDefinition>())
            if (point.spriteRenderer is { Enabled: true } sprite) points.Add(sprite, BrushTitle(point.brushName));
        return scene;
    }

    /// <summary>Every trail: its ribbon and its two tips.</summary>
    public static ExportScene Trails(string title, ThreeDPaint paint)
    {
        var scene = new ExportScene(title);
        var frame = SheetFrame.OfScene();
        var camera = Camera.Main;
        var points = new PointSource(scene, frame, camera);
        if (paint.container is not { } container) return scene;
        int n = 0;
        foreach (var stroke in container.Transform.Children)
        {
            if (!stroke.SceneObject.ActiveInHierarchy) continue;
            var trail = stroke.SceneObject.GetComponentInChildren<TrailRenderer>();
            if (trail is not null && MeshSource.Read(trail, $"Estela {n + 1}", frame, camera) is { } ribbon)
            {
                scene.Meshes.Add(ribbon);
                n++;
            }
            foreach (var tip in stroke.SceneObject.GetComponentsInChildren<Brush>())
                if (tip.sprite is { } sprite) points.Add(sprite, "Punta de estela");
        }
        return scene;
    }

    private static string BrushTitle(string brushName) =>
        "Pincel " + (BrushKinds.All.FirstOrDefault(k => k.Name == brushName)?.Title ?? brushName);
}

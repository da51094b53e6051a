using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines;

/// <summary>
/// The line-drawing scene: the device camera with the drawing cursor held in front of its lens, the printed
/// target in the room picture, the line template, the controller and the canvas.
/// </summary>
public static class LinesScene
{
    public const string SceneName = "Lines";
    /// <summary>The folder under the data folder that holds the line projects' folders.</summary>
    public const string FolderName = "Lines";
    /// <summary>How far in front of the lens the cursor is held, in world units.</summary>
    public const float CursorDistance = 8f;

    public static void Build(Scene scene)
    {
        if (!DatabaseManager.Instance.Exists()) new SceneObject("DatabaseManager").AddComponent<DatabaseManager>();

        var rig = DrawingRig.Build(CursorDistance);
        var (cursor, marker, cursorRenderer) = (rig.Cursor, rig.Marker, rig.CursorRenderer);

        var lineMaterial = new Material(Color.White, "Line") { TwoSided = true };
        var templates = new SceneObject("LineTemplates");
        templates.SetActive(false);
        var template = new SceneObject("CubicLine");
        template.Transform.SetParent(templates.Transform, false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>(r => r.SharedMaterial = lineMaterial);
        template.AddComponent<LinesCreator>(l => l.mat = lineMaterial);

        var canvas = PlayerCanvas.Create();
        var controller = new SceneObject("CubicLinesController").AddComponent<CubicLinesController>(c =>
        {
            c.folderName = FolderName;
            c.cubicLineTemplate = template;
            c.lastTransformPoint = marker.Transform;
            c.curTransformPoint = cursor.Transform;
            c.widthSlider = canvas.widthSlider;
            c.mat = new Material(Color.White, "Imported line") { TwoSided = true };
        });
        LinesCanvas.Build(canvas, controller, cursorRenderer);
    }
}

using System.Numerics;
using Studio.Platform.AR;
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

        var camera = new SceneObject("ARCamera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<ARCamera>();
        var cursor = new SceneObject("DrawingCursor");
        cursor.Transform.SetParent(camera.Transform, false);
        cursor.Transform.LocalPosition = new Vector3(0, 0, CursorDistance);
        cursor.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
        var cursorRenderer = cursor.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(MyColorPicker.currentColor, "Cursor") { Unlit = true });
        // The pose a sample leaves for the ring that the next sample rebuilds.
        var cursorPose = new SceneObject("CursorPose");
        cursorPose.Transform.SetParent(cursor.Transform, false);
        var marker = new SceneObject("LastTransformPoint");
        marker.Transform.SetParent(camera.Transform, false);

        var target = new SceneObject("MyTarget");
        target.AddComponent<ImageTarget>();
        target.Transform.Position = ArSession.Room.TargetPosition;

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

using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;

namespace Studio.Lines;

/// <summary>
/// What every drawing scene stands on: the device camera, the drawing cursor held in front of its lens (with
/// the child whose pose a sample leaves behind), the saved pose marker and the printed target in the room.
/// </summary>
public sealed record DrawingRig(SceneObject Camera, SceneObject Cursor, MeshRenderer CursorRenderer, SceneObject Marker, SceneObject Target)
{
    public static DrawingRig Build(float cursorDistance)
    {
        var camera = new SceneObject("ARCamera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<ARCamera>();
        var cursor = new SceneObject("DrawingCursor");
        cursor.Transform.SetParent(camera.Transform, false);
        cursor.Transform.LocalPosition = new Vector3(0, 0, cursorDistance);
        cursor.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
        var cursorRenderer = cursor.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(MyColorPicker.currentColor, "Cursor") { Unlit = true });
        // The pose a sample leaves for the ring that the next sample rebuilds.
        new SceneObject("CursorPose").Transform.SetParent(cursor.Transform, false);
        var marker = new SceneObject("LastTransformPoint");
        marker.Transform.SetParent(camera.Transform, false);

        var target = new SceneObject("MyTarget");
        target.AddComponent<ImageTarget>();
        target.Transform.Position = ArSession.Room.TargetPosition;
        return new DrawingRig(camera, cursor, cursorRenderer, marker, target);
    }
}

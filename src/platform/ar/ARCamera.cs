using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// The AR view on the scene's camera (same object): the camera picture behind everything (the room drawn
/// by a backdrop camera from the device camera, then depth cleared), and the scene's camera put where the
/// device camera is, with its field of view, after every frame's updates, so what lies under a target is
/// drawn on the sheet in the picture. While one is in the scene the person's controls move the device camera.
/// </summary>
public sealed class ARCamera : Component
{
    internal static int Count { get; set; }

    [NotCloned] private Camera? _backdrop;

    protected override void OnCreated()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        camera.CullingMask &= ~(1 << RoomView.Layer);
        var backdrop = new SceneObject("AR backdrop camera") { Layer = RoomView.Layer };
        backdrop.Transform.SetParent(Transform, false);
        _backdrop = backdrop.AddComponent<Camera>(c =>
        {
            c.Depth = camera.Depth - 1f;
            c.CullingMask = 1 << RoomView.Layer;
            c.Background = new Color(0.05f, 0.05f, 0.06f);
            c.Near = 0.1f;
            c.Far = 500f;
        });
        // With a real camera the frame itself is the backdrop (set by the AR system each frame).
        if (ArSession.ShowsRoom) RoomView.Build(ArSession.Room);
        if (ArSession.CameraProblem is { } problem) CameraNotice.Show(problem);
    }

    protected override void OnEnabled() => Count++;
    protected override void OnDisabled() => Count--;

    protected override void OnStart() => Follow();
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        var device = ArSession.DeviceCamera;
        Transform.SetPositionAndRotation(device.Position, device.Rotation);
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = device.FieldOfView;
        if (_backdrop is not null) _backdrop.FieldOfView = device.FieldOfView;
    }
}

using Studio.Platform.AR.Frames;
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

    /// <summary>With a real camera, show what to point it at until a target is found (off where no target is looked for).</summary>
    public bool PointingHint { get; set; } = true;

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
        // In a window the tracker's frames of the room are drawn on the GPU too, from the same place.
        if (ArSession.ShowsRoom && Graphics.IsWindowed && ArSession.Tracker.Vision is { } vision)
            vision.FrameCamera = FrameCamera(backdrop.Transform, _backdrop);
        // With a real camera the frame itself is the backdrop (set by the AR system each frame).
        if (ArSession.ShowsRoom) RoomView.Build(ArSession.Room);
        else if (PointingHint) CameraHint.Show();
        if (ArSession.CameraProblem is { } problem) CameraNotice.Show(problem);
    }

    /// <summary>A camera like the backdrop's that draws the room into a frame-sized texture: the tracker's frame, read back.</summary>
    private static Camera FrameCamera(Transform backdrop, Camera like)
    {
        var device = ArSession.DeviceCamera;
        int width = RoomFrameSource.DefaultWidth, height = Math.Max(2, (int)MathF.Round(width / Math.Max(0.1f, device.Aspect)));
        var frame = new SceneObject("AR frame camera") { Layer = RoomView.Layer };
        frame.Transform.SetParent(backdrop, false);
        return frame.AddComponent<Camera>(c =>
        {
            c.CullingMask = like.CullingMask;
            c.Background = like.Background;
            c.Near = like.Near;
            c.Far = like.Far;
            c.FieldOfView = device.FieldOfView;
            c.TargetTexture = new Texture2D(width, height, TextureFormat.RGB24, "camera frame");
        });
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
        if (ArSession.Tracker.Vision?.FrameCamera is { } frame) frame.FieldOfView = device.FieldOfView;
    }
}

using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// Puts the scene's camera (on the same object) where the device camera is, with its field of view, after
/// every frame's updates: what is drawn under a target then lies on the sheet in the picture. While one is
/// in the scene the person's controls move the device camera.
/// </summary>
public sealed class ARCamera : Component
{
    internal static int Count { get; set; }

    protected override void OnEnabled() => Count++;
    protected override void OnDisabled() => Count--;

    protected override void OnStart() => Follow();
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        var device = ArSession.DeviceCamera;
        Transform.SetPositionAndRotation(device.Position, device.Rotation);
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = device.FieldOfView;
    }
}

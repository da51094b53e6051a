using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lines;

/// <summary>
/// With a mouse there is no phone to move: dragging the background turns the device camera, as the right
/// button does, so a press-and-drag sweeps the cursor and draws.
/// </summary>
public sealed class DragToLook : Component
{
    public void Bind(TouchSurface surface) => surface.Drag.Add(e => Turn(e.Delta));

    public static void Turn(System.Numerics.Vector2 delta)
    {
        var camera = ArSession.DeviceCamera;
        camera.Yaw += delta.X * camera.LookSpeed;
        camera.Pitch -= delta.Y * camera.LookSpeed;
    }
}

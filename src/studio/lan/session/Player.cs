using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;

namespace Studio.Lan;

/// <summary>
/// A participant's game player: on its own device it rides on the camera and raises the local events,
/// elsewhere the remote ones, so a scene can switch parts of the player on and off.
/// </summary>
public sealed class Player : SessionBehaviour
{
    public Listeners<bool> onToggleShared { get; private set; } = new();
    public Listeners<bool> onToggleLocal { get; private set; } = new();
    public Listeners<bool> onToggleRemote { get; private set; } = new();
    public SceneObject? mainCamera;

    public override void OnAuthorityGained()
    {
        if (Camera.Main is { } cam) mainCamera = cam.SceneObject;
        EnablePlayer();
    }

    public void EnablePlayer()
    {
        onToggleShared.Invoke(true);
        Log.Info($"Player enabled {(HasAuthority ? "with" : "without")} authority");
        if (HasAuthority)
        {
            onToggleLocal.Invoke(true);
            SetPlayerTransform();
        }
        else onToggleRemote.Invoke(true);
    }

    public void SetPlayerTransform()
    {
        if (mainCamera is null) return;
        Transform.SetParent(mainCamera.Transform, keepWorldPose: false);
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public void DisablePlayer()
    {
        onToggleShared.Invoke(false);
        if (HasAuthority) onToggleLocal.Invoke(false);
        else onToggleRemote.Invoke(false);
    }
}

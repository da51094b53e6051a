using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Shell;

/// <summary>Turns its object towards a target (the main camera when none is set) after every frame.</summary>
public sealed class LookAtCamera : Behaviour
{
    public SceneObject? MyCameraTransform;
    public SceneObject? MyTransform;
    /// <summary>Copy the target's forward axis rather than turning to look at it.</summary>
    public bool alignNotLook = true;
    public SceneObject? target;

    protected override void OnStart()
    {
        MyTransform = SceneObject;
        MyCameraTransform = Camera.Main?.SceneObject;
    }

    protected override void OnLateUpdate()
    {
        var aim = target.Exists() ? target : MyCameraTransform;
        if (!aim.Exists()) return;
        Facing.Turn(Transform, aim!.Transform, alignNotLook);
    }
}

/// <summary>The shared turn of <see cref="LookAtCamera"/> and <see cref="BillboardSprite"/>.</summary>
internal static class Facing
{
    public static void Turn(Transform self, Transform target, bool alignNotLook)
    {
        if (alignNotLook) self.Forward = target.Forward;
        else self.LookAt(target.Position, System.Numerics.Vector3.UnitY);
    }
}

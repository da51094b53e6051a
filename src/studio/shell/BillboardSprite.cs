using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Shell;

/// <summary>Keeps a sprite facing the main camera after every frame.</summary>
public sealed class BillboardSprite : Behaviour
{
    public SceneObject? MyCameraTransform;
    public SceneObject? MyTransform;
    public bool alignNotLook = true;

    protected override void OnStart()
    {
        MyTransform = SceneObject;
        MyCameraTransform = Camera.Main?.SceneObject;
    }

    protected override void OnLateUpdate()
    {
        if (!MyCameraTransform.Exists()) MyCameraTransform = Camera.Main?.SceneObject;
        if (!MyCameraTransform.Exists()) return;
        Facing.Turn(Transform, MyCameraTransform!.Transform, alignNotLook);
    }
}

using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Shell;

/// <summary>
/// Keeps a sprite facing the main camera after every frame. When it aligns with the camera and sits on a
/// sprite renderer (a brush point), it hands the turn to the renderer, which faces the quad to the camera as
/// it draws: the main camera is the only one that draws sprites, so the picture is the same, and thousands
/// of points then cost no transform updates each frame.
/// </summary>
public sealed class BillboardSprite : Behaviour
{
    public SceneObject? MyCameraTransform;
    public SceneObject? MyTransform;
    public bool alignNotLook = true;

    [NotCloned] private SpriteRenderer? _facingRenderer;

    protected override void OnStart()
    {
        MyTransform = SceneObject;
        MyCameraTransform = Camera.Main?.SceneObject;
    }

    protected override void OnEnabled()
    {
        if (!alignNotLook || SceneObject.GetComponent<SpriteRenderer>() is not { } sprite) return;
        _facingRenderer = sprite;
        sprite.FaceCamera = true;
    }

    protected override void OnDisabled()
    {
        if (_facingRenderer is null) return;
        _facingRenderer.FaceCamera = false;
        _facingRenderer = null;
    }

    protected override void OnLateUpdate()
    {
        if (_facingRenderer is not null) return;
        if (!MyCameraTransform.Exists()) MyCameraTransform = Camera.Main?.SceneObject;
        if (!MyCameraTransform.Exists()) return;
        Facing.Turn(Transform, MyCameraTransform!.Transform, alignNotLook);
    }
}

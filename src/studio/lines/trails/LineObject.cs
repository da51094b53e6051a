/*
 * Readies a pooled trail on each spawn, using the renderer found once at creation;
 * LinesPlayerController unparents it on release.
 */
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Voxel;

namespace Studio.Lines;

/// <summary>A pooled trail object: when handed out it follows the trail controller in the current colour.</summary>
public sealed class LineObject : Behaviour, IPooledObject
{
    public TrailRenderer? trailRenderer;

    protected override void OnCreated() => trailRenderer = SceneObject.GetComponentInChildren<TrailRenderer>(includeInactive: true);

    public void OnObjectSpawn()
    {
        if (Scenes.Active.FindFirst<LinesPlayerController>() is { } controller)
            Transform.SetParent(controller.Transform, keepWorldPose: true);
        if (trailRenderer is null) return;
        trailRenderer.StartColor = MyColorPicker.currentColor;
        trailRenderer.EndColor = MyColorPicker.currentColor;
        // Drops the points of the previous use before the renderer is enabled, so an old stroke
        // does not reappear.
        trailRenderer.Clear();
        trailRenderer.Enabled = true;
    }
}

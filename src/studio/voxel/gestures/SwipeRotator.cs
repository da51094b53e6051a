/*
 * Listens to the process-wide swipe event for as long as it lives and ignores vertical swipes.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Voxel;

/// <summary>Turns its target about the vertical axis by a fixed step on every horizontal swipe.</summary>
public sealed class SwipeRotator : Behaviour
{
    public SceneObject? target;
    public float rotationSpeed = 1f;

    protected override void OnCreated() => SwipeDetector.OnSwipe.Add(SwipeDetector_OnSwipe);

    /// <summary>
    /// The listener list is static and outlives this object, so without this removal it would keep
    /// calling a destroyed rotator.
    /// </summary>
    protected override void OnDestroyed() => SwipeDetector.OnSwipe.Remove(SwipeDetector_OnSwipe);

    public void SwipeDetector_OnSwipe(SwipeData data)
    {
        if (!target.Exists()) return;
        // Degrees per event, whatever the swipe's distance: a long drag turns further only because
        // it raises several events.
        var step = new Vector3(0, rotationSpeed, 0);
        if (data.Direction == SwipeDirection.Right) target!.Transform.LocalEulerAngles += step;
        else if (data.Direction == SwipeDirection.Left) target!.Transform.LocalEulerAngles -= step;
    }
}

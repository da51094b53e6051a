/*
 * Subscribes to the static zoom event for the component's lifetime and turns each step's
 * direction, ignoring its spread, into a new uniform scale on the target.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Voxel;

/// <summary>Scales its target up or down by a fixed step on every zoom step, within <see cref="minSize"/>..<see cref="maxSize"/>.</summary>
public sealed class TouchZoom : Behaviour
{
    public SceneObject? target;
    public float scaleMultiply = 1f;
    /// <summary>
    /// Must not exceed maxSize, or Math.Clamp throws; while both are 1, every step sets the scale
    /// to 1.
    /// </summary>
    public float minSize = 1f;
    public float maxSize = 1f;

    protected override void OnCreated() => SwipeDetector.OnZoom.Add(SwipeDetector_OnZoom);

    /// <summary>
    /// The event is static and outlives this component, so the handler must be taken off here.
    /// </summary>
    protected override void OnDestroyed() => SwipeDetector.OnZoom.Remove(SwipeDetector_OnZoom);

    public void SwipeDetector_OnZoom(ZoomData data)
    {
        if (!target.Exists()) return;
        // Only X is read; Y and Z are overwritten with the result, so a non-uniform scale is lost.
        float s = target!.Transform.LocalScale.X;
        s += data.Direction == ZoomDirection.Out ? scaleMultiply : -scaleMultiply;
        s = Math.Clamp(s, minSize, maxSize);
        Log.Debug(s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        target.Transform.LocalScale = new Vector3(s, s, s);
    }
}

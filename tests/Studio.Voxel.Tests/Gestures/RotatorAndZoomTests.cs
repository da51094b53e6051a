/*
 * Raises the static SwipeDetector events by hand and checks how SwipeRotator and TouchZoom change
 * their target, so no touch input or detector takes part. Both components are added with their
 * settings passed in the init callback and act as soon as an event is invoked. The events are
 * static and outlive a test, so each test destroys its component and steps the runner before it
 * ends.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Gestures;

public class RotatorAndZoomTests
{
    [Fact]
    public void Horizontal_swipes_turn_the_target_by_the_step_and_vertical_ones_are_ignored()
    {
        using var runner = new HeadlessRunner();
        var target = new SceneObject("Workspace");
        var rotator = new SceneObject("Rotator").AddComponent<SwipeRotator>(r => { r.target = target; r.rotationSpeed = 5; });

        void Swipe(SwipeDirection d) => SwipeDetector.OnSwipe.Invoke(new SwipeData(default, default, d, 30));
        Swipe(SwipeDirection.Right);
        Swipe(SwipeDirection.Right);
        Swipe(SwipeDirection.Up);
        Swipe(SwipeDirection.Down);
        Assert.Equal(10f, target.Transform.LocalEulerAngles.Y, 3);
        Swipe(SwipeDirection.Left);
        Swipe(SwipeDirection.Left);
        Swipe(SwipeDirection.Left);
        // Three left swipes of 5 degrees take 10 to -5, which is read back as 355.
        Assert.Equal(355f, target.Transform.LocalEulerAngles.Y, 3);

        // The destroyed rotator must no longer answer the static event, so the swipe after the
        // step leaves the angle at 355.
        rotator.SceneObject.Destroy();
        runner.Step();
        Swipe(SwipeDirection.Right);
        Assert.Equal(355f, target.Transform.LocalEulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(1.95f, ZoomDirection.Out, 2f)]
    [InlineData(2f, ZoomDirection.Out, 2f)]
    [InlineData(1f, ZoomDirection.In, 0.9f)]
    [InlineData(0.55f, ZoomDirection.In, 0.5f)]
    public void Zoom_steps_by_the_multiplier_within_the_limits(float start, ZoomDirection direction, float expected)
    {
        using var runner = new HeadlessRunner();
        var target = new SceneObject("Workspace");
        target.Transform.LocalScale = new Vector3(start);
        var zoom = new SceneObject("Zoom").AddComponent<TouchZoom>(z =>
        {
            z.target = target; z.minSize = 0.5f; z.maxSize = 2f; z.scaleMultiply = 0.1f;
        });
        var mark = Log.Mark();

        // From 1.95 a step out would pass maxSize and is held at 2; from 0.55 a step in would fall
        // below minSize and is held at 0.5.
        SwipeDetector.OnZoom.Invoke(new ZoomData(1, direction));

        Assert.Equal(expected, target.Transform.LocalScale.X, 4);
        Assert.Equal(target.Transform.LocalScale.X, target.Transform.LocalScale.Z);
        Assert.Single(Log.Since(mark));
        zoom.SceneObject.Destroy();
        runner.Step();
    }
}

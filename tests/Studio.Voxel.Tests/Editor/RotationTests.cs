/*
 * Requests turns through RotateWorld and runs frames until isRotating clears, then reads the
 * workspace's yaw. The yaw is compared exactly, so a turn must end on the precise angle and leave
 * no remainder for the next one.
 */
using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Editor;

public class RotationTests
{
    private static float Yaw(EditorFixture f) => f.Workspace.Transform.LocalEulerAngles.Y;

    [Fact]
    public void Two_quarter_turns_end_at_exactly_180_and_a_turn_back_from_0_at_270()
    {
        using var f = new EditorFixture(freeMode: true);
        f.World.RotateWorld(1);
        Assert.True(f.RunUntilIdle());
        Assert.Equal(90f, Yaw(f));
        // The size of the argument does not matter: 5 adds one quarter turn, just as 1 does.
        f.World.RotateWorld(5);
        Assert.True(f.RunUntilIdle());
        Assert.Equal(180f, Yaw(f));

        using var g = new EditorFixture(freeMode: true);
        g.World.RotateWorld(-1);
        Assert.True(g.RunUntilIdle());
        Assert.Equal(270f, Yaw(g));
        Assert.Equal(0f, g.Workspace.Transform.LocalEulerAngles.X);
    }

    [Fact]
    public void A_turn_at_60_frames_per_second_takes_29_frames_and_ignores_a_second_request()
    {
        using var f = new EditorFixture(freeMode: true);
        int start = Time.FrameCount;
        f.World.RotateWorld(1);
        // One frame puts the turn under way, so both later requests arrive in the middle of it;
        // the count of 29 includes this frame.
        f.Runner.Step();
        f.World.RotateWorld(1);
        f.World.RotateWorld(-1);
        Assert.True(f.RunUntilIdle());
        Assert.Equal(29, Time.FrameCount - start);
        Assert.Equal(90f, Yaw(f));
    }

    [Fact]
    public void RotateWorld_0_does_nothing()
    {
        using var f = new EditorFixture(freeMode: true);
        f.World.RotateWorld(0);
        Assert.False(f.World.isRotating);
        f.Runner.Step(5);
        Assert.Equal(0f, Yaw(f));
    }
}

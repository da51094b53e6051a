/*
 * Checks two behaviours of the voxel interface: how long a touch may last to count as a tap, and
 * how a device turns its own workspace by quarter turns. Both work on a SharedRoom, calling the
 * interface directly and advancing frames until its timed work has ended.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.SharedVoxels;

namespace Studio.SharedVoxels.Tests;

public class InterfaceTests
{
    /// <summary>
    /// The tap limit lies between the two held times: 0.1 places one cube, 0.2 none. Either way the
    /// interface must be back in WAITING afterwards.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.2f, 0)]
    public void A_touch_lifted_within_the_tap_window_places_and_a_longer_one_does_nothing(float held, int cubes)
    {
        using var room = new SharedRoom(clients: 0);
        var host = room.Host;
        var screen = room.Camera.WorldToScreenPoint(host.Workspace.TransformPoint(new Vector3(1, 0.5f, 1)));
        room.Runner.Input.Move(screen.X, screen.Y);
        room.Runner.Step();
        host.Ui.OnPress();
        room.Runner.Advance(held);
        host.Ui.OnRelease();
        room.Runner.Advance(0.3f);
        Assert.Equal(UserActionState.WAITING, host.Ui.userAction);
        Assert.Equal(cubes, host.Cubes.Count);
        Assert.Equal(new Vector3(screen.X, screen.Y, 0), host.Ui.mousePos);
    }

    [Fact]
    public void Quarter_turns_are_local_ignored_while_turning_and_four_return_to_the_start()
    {
        using var room = new SharedRoom(clients: 1);
        var (host, client) = (room.Host, room.Devices[1]);
        client.Workspace.LocalRotation = MathEx.FromEuler(0, 30, 0);

        client.Ui.RotateWorld(1);
        room.Runner.Step();
        Assert.True(client.Ui.isRotating);
        client.Ui.RotateWorld(1); // ignored: one turn at a time
        room.Runner.RunUntil(() => !client.Ui.isRotating);
        Assert.Equal(120f, client.Workspace.LocalEulerAngles.Y, 3);

        // From 120 the three turns pass 210 and 300 and reach 390, which reads as 30 again.
        for (int i = 0; i < 3; i++)
        {
            client.Ui.RotateWorld(1);
            Assert.True(room.Runner.RunUntil(() => !client.Ui.isRotating));
        }
        Assert.Equal(30f, client.Workspace.LocalEulerAngles.Y, 3);
        Assert.Equal(Quaternion.Identity, host.Workspace.LocalRotation);

        client.Ui.RotateWorld(0);
        Assert.False(client.Ui.isRotating);
        // The size of the argument does not matter, only its sign: -5 makes a single quarter turn
        // back, 30 - 90 = -60, read as 300.
        client.Ui.RotateWorld(-5);
        Assert.True(room.Runner.RunUntil(() => !client.Ui.isRotating));
        Assert.Equal(300f, client.Workspace.LocalEulerAngles.Y, 3);
    }
}

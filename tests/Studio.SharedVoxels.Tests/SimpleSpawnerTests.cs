using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.SharedVoxels;

namespace Studio.SharedVoxels.Tests;

/// <summary>The two simpler spawners, each carried by a game-player variant of its own.</summary>
public class SimpleSpawnerTests
{
    [Fact]
    public void The_cubes_controller_places_a_brick_of_the_template_colour_at_the_finger_down_position()
    {
        using var room = new SharedRoom(clients: 1, SharedCubeTool.Controller);
        var client = room.Devices[1];
        client.Workspace.LocalRotation = MathEx.FromEuler(0, 90, 0);
        client.Canvas.cColor = new Color(0, 0, 1);
        // The finger went down above cell (1, 1, 2) of the host's unturned workspace; the pointer has moved on since.
        var down = room.Camera.WorldToScreenPoint(room.Host.Workspace.TransformPoint(new Vector3(1, 0.5f, 2)));
        room.Runner.Input.Move(10, 10);
        client.Ui.mousePos = new Vector3(down.X, down.Y, 0);
        room.Alone(client, () => client.Ui.userAction = UserActionState.CLICKING);
        Assert.Equal(UserActionState.WAITING, client.Ui.userAction);

        // The position travels as a world point, so on the client's turned workspace it is another cell; the
        // host's copy rounds it in its own workspace and every device takes that local pose.
        Assert.True(room.WaitFor(() => room.AllHold(1)));
        foreach (var d in room.Devices)
        {
            var cube = d.Cubes.Single();
            Assert.Equal(CubeKinds.Brick, cube.currentType);
            Assert.Equal(cube.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial, CubeMaterials.Solid(CubeKinds.All[CubeKinds.Brick]));
        }
        Assert.Equal(room.Host.Cubes.Single().Transform.LocalPosition, client.Cubes.Single().Transform.LocalPosition);
    }

    [Fact]
    public void The_click_spawner_centres_its_cube_on_the_rounded_hit_point_without_a_face_offset()
    {
        using var room = new SharedRoom(clients: 0, SharedCubeTool.ClickSpawner);
        var hit = room.Host.Workspace.TransformPoint(new Vector3(1.2f, 0.5f, 2.1f));
        var screen = room.Camera.WorldToScreenPoint(hit);
        room.Runner.Input.Press(screen.X, screen.Y);
        room.Runner.Step();
        room.Runner.Input.Release();
        Assert.True(room.WaitFor(() => room.Host.Cubes.Count == 1));
        Assert.Equal(MathEx.RoundHalfEven(hit), room.Host.Cubes.Single().Transform.Position);
    }
}

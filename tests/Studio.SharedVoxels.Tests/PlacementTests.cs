/*
 * Exercises placing and deleting shared cubes in a room of one host and up to two clients, each
 * with its own workspace. Taps and direct commands go through a device's cube handler to the host,
 * which decides on cell, type and permission, and the result spreads back to all devices. AllHold
 * waits for that spread, while Settle gives unwanted effects time to show before a count is
 * checked again. Some tests write command frames by hand to reach the host's own checks without
 * passing through the sender's.
 */
using System.Numerics;
using Studio.Game;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.SharedVoxels;

namespace Studio.SharedVoxels.Tests;

public class PlacementTests
{
    /// <summary>
    /// A point in workspace units on the board's top, at height 0.5. A tap here fills the cell
    /// resting on it, (2, 1, -1).
    /// </summary>
    private static readonly Vector3 OnBoard = new(2, 0.5f, -1);

    [Fact]
    public void Cubes_placed_on_differently_turned_workspaces_land_in_the_same_cell_everywhere()
    {
        using var room = new SharedRoom(clients: 2);
        // The turns differ per device and are set before any tap, so a cell wrongly taken from
        // world coordinates would come out different on each device.
        room.Devices[1].Workspace.LocalRotation = MathEx.FromEuler(0, 90, 0);
        room.Devices[2].Workspace.LocalRotation = MathEx.FromEuler(0, 180, 0);

        // Each device taps above a cell of its own turned workspace (the board, then a cube's top): the
        // cells are the same on every device, wherever they lie in the world.
        room.Tap(room.Devices[1], OnBoard);
        Assert.True(room.WaitFor(() => room.AllHold(1)));
        room.Tap(room.Devices[2], new Vector3(-1, 0.5f, 2));
        Assert.True(room.WaitFor(() => room.AllHold(2)));
        room.Tap(room.Host, new Vector3(2, 1.5f, -1));
        Assert.True(room.WaitFor(() => room.AllHold(3)));

        // The third tap was at height 1.5, the top of the cube in (2, 1, -1), which spans 0.5 to
        // 1.5; its cube therefore stacks in (2, 2, -1).
        Vector3[] cells = [new(2, 1, -1), new(-1, 1, 2), new(2, 2, -1)];
        foreach (var d in room.Devices)
            foreach (var cell in cells)
            {
                var cube = d.CubeAt(cell);
                Assert.True(cube is not null, $"{d.Manager.SceneObject.Name} has no cube in cell {cell}");
                // Rotation and scale are compared in local terms, because in the world each cube
                // is turned along with its workspace.
                Assert.Equal(StackleGameManager.rotZero, cube!.Transform.LocalRotation);
                Assert.Equal(Vector3.One, cube.Transform.LocalScale);
            }
    }

    [Fact]
    public void A_device_ready_after_a_cube_was_placed_gets_it_in_its_cell_with_its_colour_and_kind()
    {
        using var room = new SharedRoom(clients: 2);
        var late = room.Devices[2];
        late.Workspace.LocalRotation = MathEx.FromEuler(0, 90, 0);
        // The type is set on the host and the colour on the tapping client, since those are the
        // sides each value is taken from.
        room.Host.Canvas.currentType = CubeKinds.Glass;
        room.Devices[1].Canvas.cColor = new Color(0.2f, 0.8f, 0.3f);
        room.Tap(room.Devices[1], OnBoard);
        Assert.True(room.WaitFor(() => room.AllHold(1)));

        // The late device drops its copy, as one does that builds the scene anew, and reports ready again:
        // the copy the host sends then is made from the spawn message alone.
        late.Cubes.Single().SceneObject.Destroy();
        room.Runner.Step();
        Assert.Empty(late.Cubes);
        room.Host.Manager.server!.MarkAllPeersNotReady();
        foreach (var d in room.Devices.Skip(1)) d.Manager.client!.Ready();
        Assert.True(room.WaitFor(() => room.AllHold(1)), "the late device did not get the cube in its workspace");
        var cube = late.Cubes.Single();
        // Local positions must agree although the late workspace is turned by 90 degrees, so a
        // copy placed in world terms would fail here.
        Assert.Equal(room.Host.Cubes.Single().Transform.LocalPosition, cube.Transform.LocalPosition);
        Assert.Equal(new Color(0.2f, 0.8f, 0.3f), MPCubeHandler.ColourOf(cube.SceneObject));
        Assert.Equal(CubeKinds.Glass, cube.currentType);
    }

    [Fact]
    public void A_clients_cube_takes_the_hosts_type_and_the_clients_colour()
    {
        using var room = new SharedRoom(clients: 1);
        var (host, client) = (room.Host, room.Devices[1]);
        host.Canvas.currentType = CubeKinds.Glass;
        host.Canvas.cColor = new Color(1, 0, 0);
        // Both devices choose a type and a colour, and all four choices differ, so the result
        // shows which side each value came from.
        client.Canvas.currentType = CubeKinds.Wood;
        client.Canvas.cColor = new Color(0.2f, 0.8f, 0.3f);

        room.Tap(client, OnBoard);
        Assert.True(room.WaitFor(() => room.AllHold(1)));
        foreach (var d in room.Devices)
        {
            var cube = d.Cubes.Single();
            Assert.Equal(CubeKinds.Glass, cube.currentType);
            Assert.Equal(new Color(0.2f, 0.8f, 0.3f), MPCubeHandler.ColourOf(cube.SceneObject));
        }
    }

    /// <summary>
    /// The rows cover halves on both sides of zero: 2.5 goes to 2, 3.5 to 4, -2.5 to -2, 0.5 to 0
    /// and -1.5 to -2. Values just off a half, 1.49 and 0.51, both go to 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 3.5f, 2f, 1f, 4f)]
    [InlineData(-2.5f, 1.4f, 0.5f, -2f, 1f, 0f)]
    [InlineData(1.49f, 0.51f, -1.5f, 1f, 1f, -2f)]
    public void The_host_rounds_a_placement_to_the_nearest_cell_halves_to_even(float x, float y, float z, float ex, float ey, float ez)
    {
        using var room = new SharedRoom(clients: 1);
        var client = room.Devices[1];
        // The command takes a world position, so the workspace point is converted first. Calling
        // it directly skips the tap, which would pick the point itself.
        var world = client.Workspace.TransformPoint(new Vector3(x, y, z));
        client.Ui.myPlayer!.CmdSpawnCube(world, client.Workspace.LocalEulerAngles, Color.White);
        Assert.True(room.WaitFor(() => room.AllHold(1)));
        Assert.All(room.Devices, d => Assert.NotNull(d.CubeAt(new Vector3(ex, ey, ez))));
    }

    [Fact]
    public void Sight_mode_places_where_the_centre_of_the_view_points_wherever_the_finger_is()
    {
        using var room = new SharedRoom(clients: 0);
        var host = room.Host;
        // The camera's centre line meets the board's top at the workspace's centre.
        var top = new Vector3(0, 0.5f * SharedRoom.CubeSize, 0);
        room.Camera.Transform.Rotation = MathEx.LookRotation(top - room.Camera.Transform.Position, Vector3.UnitY);
        host.Ui.sightActivated = true;
        // The finger is at (3, 0.5, 3), away from the centre; with sight mode on, the cube must
        // still land in (0, 1, 0), above the point the camera looks at.
        room.Tap(host, new Vector3(3, 0.5f, 3));
        Assert.True(room.WaitFor(() => room.AllHold(1)));
        Assert.NotNull(host.CubeAt(new Vector3(0, 1, 0)));
    }

    [Fact]
    public void A_tap_deletes_a_cube_everywhere_and_only_shared_cubes_can_be_deleted()
    {
        using var room = new SharedRoom(clients: 1);
        var client = room.Devices[1];
        room.Tap(client, OnBoard);
        Assert.True(room.WaitFor(() => room.AllHold(1)));

        // A delete tap on the bare board sends nothing that could be deleted.
        int mark = Log.Mark();
        room.Tap(client, new Vector3(-3, 0.5f, 3), delete: true);
        Assert.True(room.WaitFor(() => Log.Since(mark).Any(l => l.Text == "This object can't be deleted!")));

        // Asking to delete a player or the counters is refused by the host: those are not cubes.
        var players = room.Host.Manager.server!.Objects.Where(o => o.GetComponent<MPCubeObject>() is null).Select(o => o.SceneObject).ToList();
        var clientCopies = players.Select(p => room.Devices[1].Manager.client!.Find(p.GetComponent<NetObject>()!.NetId)!.SceneObject).ToList();
        foreach (var copy in clientCopies) client.Ui.myPlayer!.CmdDeleteCube(copy);
        room.Settle();
        // Existence is checked on the host's objects, not on the client's copies, since the host
        // is the one that would carry out a delete.
        Assert.All(players, p => Assert.True(p.Exists()));

        // This point is the centre of the cube placed at the start, so the same gesture that
        // failed on the board now removes it everywhere.
        room.Tap(client, new Vector3(2, 1, -1), delete: true);
        Assert.True(room.WaitFor(() => room.AllHold(0)));
    }

    [Fact]
    public void Commands_go_only_through_the_handler_a_device_owns()
    {
        using var room = new SharedRoom(clients: 2);
        var (first, second) = (room.Devices[1], room.Devices[2]);
        // The second client's copy of the first client's handler: it has no authority, so nothing is sent.
        var foreign = second.Manager.client!.Find(first.Ui.myPlayer!.NetId)!.SceneObject.GetComponent<MPCubeHandler>()!;
        Assert.False(foreign.HasAuthority);
        int mark = Log.Mark();
        foreign.CmdSpawnCube(second.Workspace.TransformPoint(OnBoard), Vector3.Zero, Color.White);
        foreign.CmdLoadCube(Vector3.One, Color.White, 0);
        foreign.MPDeleteCube(second.Workspace.SceneObject);
        room.Settle();
        Assert.True(room.AllHold(0));
        // Three calls were made but exactly two such lines are expected, so one of the calls must
        // end without this message.
        Assert.Equal(2, Log.Since(mark).Count(l => l.Text.Contains("without authority")));
    }

    [Fact]
    public void The_host_drops_cube_commands_written_by_hand_for_a_handler_the_sender_does_not_own()
    {
        using var room = new SharedRoom(clients: 2);
        var (first, second) = (room.Devices[1], room.Devices[2]);
        room.Tap(first, OnBoard);
        Assert.True(room.WaitFor(() => room.AllHold(1)));
        var foreign = second.Manager.client!.Find(first.Ui.myPlayer!.NetId)!.SceneObject.GetComponent<MPCubeHandler>()!;
        var connection = second.Manager.client.Connection!;
        // Builds the frame directly from the handler's identity and the command's id, so the
        // authority check on the sending side does not run and the host has to refuse it.
        // Arguments must then be written in the order the command reads them.
        NetWriter Forge(string call) =>
            CallFrame.Begin(foreign.Identity, foreign, RemoteCall.For(typeof(MPCubeHandler)).Values.Single(c => c.Name == call).Id);

        int mark = Log.Mark();
        var w = Forge("CmdSpawnCube");
        w.WriteVector3(second.Workspace.TransformPoint(new Vector3(-3, 0.5f, 3)));
        w.WriteVector3(Vector3.Zero);
        w.WriteColor(Color.White);
        connection.SendFrame(w);
        w = Forge("CmdDeleteCube");
        // An object argument travels as its network id in packed form, here that of the only cube
        // in the room.
        w.WritePackedUInt(second.Cubes.Single().GetComponent<NetObject>()!.NetId);
        connection.SendFrame(w);
        connection.SendFrame(Forge("CmdClientReady"));

        // An honest command after the forged ones: once it is done, so are they (one ordered channel).
        room.Tap(second, new Vector3(3, 0.5f, -3));
        Assert.True(room.WaitFor(() => room.AllHold(2)));
        room.Settle();
        Assert.True(room.AllHold(2));
        Assert.All(room.Devices, d => Assert.NotNull(d.CubeAt(new Vector3(OnBoard.X, 1, OnBoard.Z))));
        // The forged CmdClientReady would have raised this counter; zero shows it was dropped
        // along with the spawn and the delete.
        Assert.Equal(0, room.Host.Game!.clientsReady.Value);
        // Repeats of one refusal are written once a second with a count, so a flood cannot fill the log.
        Assert.Single(Log.Since(mark), l => l.Text.Contains("has no authority over it; dropped"));
    }

    /// <summary>
    /// Starts a frame for a named command of the given handler; the caller appends the arguments
    /// and sends it. Single makes a misspelt or ambiguous name fail at once.
    /// </summary>
    private static NetWriter Forge(MPCubeHandler handler, string call) =>
        CallFrame.Begin(handler.Identity, handler, RemoteCall.For(typeof(MPCubeHandler)).Values.Single(c => c.Name == call).Id);

    [Fact]
    public void Ten_thousand_spawns_from_one_participant_are_cut_to_its_pace_and_it_is_told()
    {
        using var room = new SharedRoom(clients: 2);
        var flooder = room.Devices[1];
        var notices = new SceneObject("Notice").AddComponent<SharedNotice>();
        flooder.Ui.notice = notices;
        var own = flooder.Ui.myPlayer!;
        var connection = flooder.Manager.client!.Connection!;
        for (int i = 0; i < 10_000; i++)
        {
            var w = Forge(own, "CmdSpawnCube");
            // The positions sweep a 9 by 9 field with X and Z from -4 to 4: i = 10 gives X = 10 %
            // 9 - 4 = -3 and Z = 1 % 9 - 4 = -3. No step runs between sends, so the frames pile
            // up.
            w.WriteVector3(flooder.Workspace.TransformPoint(new Vector3(i % 9 - 4, 0.5f, i / 9 % 9 - 4)));
            w.WriteVector3(Vector3.Zero);
            w.WriteColor(Color.White);
            connection.SendFrame(w);
        }
        Assert.True(room.WaitFor(() => notices.Shown == SessionLimits.TooFastText, 20));
        room.Settle(0.5);
        int held = room.Host.Cubes.Count;
        // At least one cube must get through, and no more than three seconds' worth of the allowed
        // pace. The exact number depends on timing, so it is read from the host and then required
        // of every device.
        Assert.InRange(held, 1, 3 * MPCubeHandler.CommandsPerSecond);
        Assert.True(room.AllHold(held));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 1f)]         // a colour that is not a number
    [InlineData(1e30f, 0f, 0f, 1f)]             // a position past any workspace
    [InlineData(0f, float.PositiveInfinity, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 7f)]                // a colour channel past 1
    public void Commands_with_numbers_no_cube_can_have_change_nothing(float x, float y, float red, float green)
    {
        using var room = new SharedRoom(clients: 1);
        var sender = room.Devices[1];
        var w = Forge(sender.Ui.myPlayer!, "CmdSpawnCube");
        w.WriteVector3(new Vector3(x, y, 0));
        w.WriteVector3(Vector3.Zero);
        // A NaN in x is used for red as well, so the first row spoils both position and colour;
        // the other rows use the red and green given.
        w.WriteColor(new Color(float.IsNaN(x) ? float.NaN : red, green, 0, 1));
        sender.Manager.client!.Connection!.SendFrame(w);
        // An honest cube after it: once that is everywhere, the forged one has been handled.
        room.Tap(sender, OnBoard);
        Assert.True(room.WaitFor(() => room.AllHold(1)));
        room.Settle();
        // The count is checked again after settling, so a cube from the forged frame that turned
        // up late would be noticed.
        Assert.True(room.AllHold(1));
        Assert.All(room.Devices, d => Assert.All(d.Cubes, c => Assert.True(float.IsFinite(MPCubeHandler.ColourOf(c.SceneObject).R))));
    }
}

/*
 * Takes a recovery copy of shared cubes from a client that has left its session and restores it
 * into a free-building scene. The first half builds cubes through the host, notes the change
 * stamp, stops the client and captures. The room is then disposed, and a separate headless runner
 * loads the editor that receives the copy, so nothing but the copy links the two halves.
 */
using System.Numerics;
using Studio.Game;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Recovery;
using Studio.Voxel;

namespace Studio.SharedVoxels.Tests;

/// <summary>A recovery copy of the shared cubes one device sees, opened in free building.</summary>
public class CubeRecoveryTests
{
    /// <summary>
    /// The fractional cells show that positions survive without rounding. Each X differs, so
    /// sorting by X gives one definite order.
    /// </summary>
    private static readonly (Vector3 cell, int type, Color colour)[] Built =
    [
        (new Vector3(1.25f, 1, -0.75f), CubeKinds.Wood, new Color(0.2f, 0.4f, 0.6f)),
        (new Vector3(-2, 3, 0.5f), CubeKinds.Glass, new Color(1, 0, 0)),
        (new Vector3(0, 0, 0), CubeKinds.Brick, new Color(0.5f, 0.5f, 0.1f)),
    ];

    [Fact]
    public void A_copy_of_the_shared_cubes_taken_even_after_the_session_dropped_opens_in_free_building_with_each_cubes_place_colour_and_kind()
    {
        RecoveryCopy copy;
        using (var room = new SharedRoom(clients: 1))
        {
            var client = room.Devices[1];
            var work = new SharedCubesWork(client.Ui, GameModes.CubesScene);
            Assert.False(work.HasWork);
            long empty = work.ChangeStamp;
            room.AgreeLoadBy(room.Host);
            foreach (var (cell, type, colour) in Built) room.Host.Ui.myPlayer!.CmdLoadCube(cell, colour, type);
            Assert.True(room.WaitFor(() => room.AllHold(Built.Length)));
            room.Runner.Step();
            Assert.True(work.HasWork);
            long built = work.ChangeStamp;
            Assert.NotEqual(empty, built);
            // The device drops out of the session and its copies of the cubes go: the work is what it saw.
            client.Manager.StopClient();
            room.Settle();
            Assert.Empty(client.Cubes);
            Assert.True(work.HasWork);
            Assert.Equal(built, work.ChangeStamp);
            // Capture returns a function and the second call produces the copy; both run after the
            // client's cubes are gone.
            copy = work.Capture()();
        }
        // Unsaved cubes: no project goes with them.
        Assert.Equal((GameModes.CubesScene, -1), (copy.Mode, copy.ProjectId));

        using var runner = new HeadlessRunner();
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Scenes.Register(GameScenes.FreeBuild, GameScenes.BuildFreeBuild);
        Scenes.LoadImmediately(GameScenes.FreeBuild);
        runner.Step(2);
        var editor = Scenes.Active.FindFirst<WorldController>()!;
        Assert.True(new FreeBuildWork(editor, GameScenes.FreeBuild).Restore(copy));
        runner.Step();
        Assert.Equal(-1, editor.projectId);
        // Sorting both sides makes the comparison independent of the order in which the editor
        // lists its cubes: X runs -2, 0, 1.25.
        Assert.Equal(Built.OrderBy(b => b.cell.X),
            editor.SampleCubes().Select(c => (c.Position, c.Type, c.Colour)).OrderBy(c => c.Position.X));
    }
}

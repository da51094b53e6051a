/*
 * Runs whole shared sessions, a host and its clients in one process, and follows cubes through
 * saving, proposing, voting and loading. Each test builds its own SharedRoom, acts through a
 * device's interface or player commands, then runs frames: WaitFor until a result has reached the
 * devices, Settle where nothing more is meant to happen. A shared load needs a fixed order:
 * participants press Ready, one proposes, the prompts open, and the answers come in. StoreProject,
 * ReadyAll and ProposedBy carry out the steps before the answers. Stored is the common expected
 * result, and a cube added after saving makes the count tell whether a load replaced the scene.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.SharedVoxels;
using Studio.Storage;

namespace Studio.SharedVoxels.Tests;

/// <summary>Shared projects: saved into one device's own database, loaded for everybody by agreement.</summary>
public class SharedProjectTests
{
    /// <summary>
    /// The cells have fractional and negative coordinates and the types and colours differ, so a
    /// position that gets rounded or a value swapped between the two cubes shows up in the
    /// comparisons.
    /// </summary>
    private static readonly (Vector3 cell, int type, Color colour)[] Stored =
    [
        (new Vector3(1.25f, 1, -0.75f), CubeKinds.Wood, new Color(0.2f, 0.4f, 0.6f)),
        (new Vector3(-2, 3, 0.5f), CubeKinds.Glass, new Color(1, 0, 0)),
    ];

    /// <summary>A project in the database holding <see cref="Stored"/>, saved through a device's commands.</summary>
    private static int StoreProject(SharedRoom room, Device saver)
    {
        // CmdLoadCube takes cubes only from a participant whose load was agreed, so the saver is
        // given a round of its own before the first command.
        room.AgreeLoadBy(saver);
        // Half alpha is sent on purpose: the tests later compare against the colours in Stored,
        // which were made without it.
        foreach (var (cell, type, colour) in Stored) saver.Ui.myPlayer!.CmdLoadCube(cell, colour.WithAlpha(0.5f), type);
        // The commands travel over the network, so the cubes are not there when the loop ends. The
        // project is created only once the saver and the other devices hold both.
        Assert.True(room.WaitFor(() => room.AllHold(Stored.Length)));
        saver.Canvas.newProjectInputField = null;
        var input = new SceneObject("Name").AddComponent<Studio.Platform.UI.UIInputField>();
        input.Text = "Torre";
        saver.Canvas.newProjectInputField = input;
        saver.Ui.MPCreateProjectCube();
        // Creating the project takes its name from the input field and makes it the saver's
        // current one, which is where the returned id comes from.
        Assert.Equal("Torre", saver.Ui.projectName);
        Assert.True(saver.Canvas.initialized);
        return saver.Ui.projectId;
    }

    /// <summary>
    /// The loader stores the project, the host builds something else meanwhile (the load replaces it),
    /// everyone is ready and the loader proposes the load: every prompt is open. Returns the project's id.
    /// </summary>
    private static int ProposedBy(SharedRoom room, Device loader)
    {
        int id = StoreProject(room, loader);
        // The board's top face lies at local height 0.5, so this tap puts a cube on it. The room
        // now holds three cubes against the project's two, and a later count of two proves that
        // the extra one went.
        room.Tap(room.Host, new Vector3(-3, 0.5f, -3));
        Assert.True(room.WaitFor(() => room.AllHold(Stored.Length + 1)));
        // Must come before the proposal, which is not taken until the ready count matches the
        // participants.
        ReadyAll(room);
        loader.Ui.tempProjId = id;
        loader.Ui.tempProjName = "Torre";
        loader.Ui.MPLoadCubeProject();
        Assert.True(room.WaitFor(() => room.Devices.All(d => d.PromptOpen)), "the prompt did not open everywhere");
        return id;
    }

    /// <summary>
    /// Waits for the counter on each device and not just on the host, so a test may go on from any
    /// of them without acting ahead of the count.
    /// </summary>
    private static void ReadyAll(SharedRoom room)
    {
        foreach (var d in room.Devices) d.Ui.Ready();
        Assert.True(room.WaitFor(() => room.Devices.All(d => d.Game!.clientsReady.Value == room.Devices.Count)));
    }

    [Fact]
    public void Saving_keeps_each_cubes_type_position_and_colour_without_alpha()
    {
        using var room = new SharedRoom(clients: 1);
        int id = StoreProject(room, room.Devices[1]);
        // LoadProject hands its result over through the static myProjectData, so that is read
        // straight afterwards.
        BinarySaveSystem.LoadProject(room.Database.GetProjectCubes(id));
        var saved = BinarySaveSystem.myProjectData!;
        Assert.Equal("Torre", saved.name);
        // The comparison goes by position in the sequence: the cubes must come back in the order
        // they were placed.
        Assert.Equal(Stored.Select(s => (s.cell, s.type, s.colour)),
            saved.cubesData!.Select(c => (c!.Position, c.curType, c.Color)));
    }

    [Fact]
    public void Three_participants_ready_and_accepting_replace_the_shared_cubes_for_everybody()
    {
        using var room = new SharedRoom(clients: 2);
        var loader = room.Devices[2];
        int id = ProposedBy(room, loader);
        // Child 1 of the panel is the Question object, added after Message when the device was
        // built.
        Assert.All(room.Devices, d => Assert.True(d.Canvas.loadPanel!.Transform.GetChild(1).SceneObject.ActiveSelf));
        foreach (var d in room.Devices) d.Ui.AcceptLoad();

        // Waits for the whole end state together: the loader has finished, three cubes have become
        // two, the prompts are shut and the vote count is back at zero for a next round.
        Assert.True(room.WaitFor(() => !loader.Ui.LoadRunning && room.AllHold(Stored.Length)
                                       && room.Devices.All(d => !d.PromptOpen && d.Game!.clientLoadProjectReady.Value == 0)));
        foreach (var d in room.Devices)
            foreach (var (cell, type, colour) in Stored)
            {
                // Exactly the stored place, unturned, with its type and its colour made opaque.
                var cube = d.CubeAt(cell);
                Assert.True(cube is not null, $"{d.Manager.SceneObject.Name} lacks the cube at {cell}");
                Assert.Equal((type, colour, Quaternion.Identity), (cube!.currentType, MPCubeHandler.ColourOf(cube.SceneObject), cube.Transform.LocalRotation));
            }
        // A shared load leaves the loader's current project as it was.
        Assert.Equal((id, "Torre"), (loader.Ui.projectId, loader.Ui.projectName));
    }

    [Fact]
    public void An_imported_files_cubes_accepted_by_everybody_replace_the_shared_cubes_for_everybody()
    {
        using var room = new SharedRoom(clients: 2);
        var loader = room.Devices[1];
        // One cube stands before the import and two after it, so the final count cannot be met by
        // the old scene.
        room.Tap(room.Host, new Vector3(-3, 0.5f, -3));
        Assert.True(room.WaitFor(() => room.AllHold(1)));
        ReadyAll(room);

        // These cubes come straight from memory, with no project saved first, yet they pass
        // through the same prompts and answers as a stored one.
        var imported = Stored.Select(s => new CubeData(s.cell, s.colour, s.type)).ToArray();
        loader.Ui.MPLoadImportedCubes("casa.vox", imported);
        Assert.True(room.WaitFor(() => room.Devices.All(d => d.PromptOpen)), "the prompt did not open everywhere");
        foreach (var d in room.Devices) d.Ui.AcceptLoad();

        Assert.True(room.WaitFor(() => !loader.Ui.LoadRunning && room.AllHold(Stored.Length)));
        foreach (var d in room.Devices)
            foreach (var (cell, type, colour) in Stored)
                Assert.Equal((type, colour), (d.CubeAt(cell)!.currentType, MPCubeHandler.ColourOf(d.CubeAt(cell)!.SceneObject)));
    }

    [Fact]
    public void A_participant_who_leaves_before_answering_holds_nobody_up()
    {
        using var room = new SharedRoom(clients: 2);
        var loader = room.Devices[1];
        ProposedBy(room, loader);
        room.Host.Ui.AcceptLoad();
        var leaver = room.Devices[2];
        leaver.Manager.StopClient();
        // AllHold and the waits below go through Devices, so a device that has left must be taken
        // out or its state would still be asked for.
        room.Devices.Remove(leaver);
        // Both counts have to drop from 3 to 2 before the last answer is given. The host has
        // already accepted, so the loader's vote then makes two of two.
        Assert.True(room.WaitFor(() => room.Devices.All(d => d.Game!.currentClients == 2 && d.Game.clientsReady.Value == 2)));
        loader.Ui.AcceptLoad();
        Assert.True(room.WaitFor(() => !loader.Ui.LoadRunning && room.AllHold(Stored.Length) && room.Devices.All(d => !d.PromptOpen)),
            "the load did not run for the two who stayed");
    }

    [Fact]
    public void Two_hundred_proposals_open_one_prompt_and_one_decline_closes_it_for_good()
    {
        using var room = new SharedRoom(clients: 2);
        var spammer = room.Devices[1];
        // Before everyone is ready no proposal is taken at all.
        for (int i = 0; i < 200; i++) spammer.Ui.myPlayer!.CmdOpenPanel();
        // That nothing happens cannot be waited for as a condition, so frames run for a set time
        // before the prompts are checked.
        room.Settle();
        Assert.All(room.Devices, d => Assert.False(d.PromptOpen));

        ReadyAll(room);
        // The mark limits the log search at the end to lines written from here on, leaving out the
        // proposals made before anyone was ready.
        int mark = Log.Mark();
        for (int i = 0; i < 200; i++) spammer.Ui.myPlayer!.CmdOpenPanel();
        Assert.True(room.WaitFor(() => room.Devices.All(d => d.PromptOpen)));
        room.Settle();
        // The voters stay at three, one per device, however many proposals arrived while the round
        // was open.
        Assert.Equal(room.Devices.Count, room.Host.Game!.loadVoters.Value);
        room.Devices[2].Ui.DeclineLoad();
        Assert.True(room.WaitFor(() => room.Devices.All(d => !d.PromptOpen)));
        // A longer run than usual, so that a proposal still under way would have time to open the
        // prompt again.
        room.Settle(0.5);
        Assert.All(room.Devices, d => Assert.False(d.PromptOpen));
        Assert.Contains(Log.Since(mark), l => l.Text.Contains("while another waits for its answers; refused"));
    }

    [Fact]
    public void One_decline_closes_every_prompt_and_changes_nothing()
    {
        using var room = new SharedRoom(clients: 2);
        var loader = room.Host;
        int id = StoreProject(room, loader);
        room.Tap(room.Devices[1], new Vector3(-3, 0.5f, -3));
        Assert.True(room.WaitFor(() => room.AllHold(Stored.Length + 1)));
        ReadyAll(room);

        loader.Ui.tempProjId = id;
        loader.Ui.MPLoadCubeProject();
        Assert.True(room.WaitFor(() => room.Devices.All(d => d.PromptOpen)));
        loader.Ui.AcceptLoad();
        room.Devices[1].Ui.DeclineLoad();
        // This accept follows the decline and must not rescue the round: two accepts and one
        // decline still load nothing.
        room.Devices[2].Ui.AcceptLoad();

        Assert.True(room.WaitFor(() => !loader.Ui.LoadRunning && room.Devices.All(d => !d.PromptOpen)
                                       && room.Devices.All(d => d.Game!.clientLoadProjectReady.Value == 0)),
            $"running {loader.Ui.LoadRunning}, prompts {string.Join(",", room.Devices.Select(d => d.PromptOpen))}, votes {string.Join(",", room.Devices.Select(d => d.Game!.clientLoadProjectReady.Value))}");
        room.Settle();
        Assert.True(room.AllHold(Stored.Length + 1));
        // The tapped cube is centred at height 1, half an edge above the board's top at 0.5.
        // Finding it on each device shows that the scene built after saving is still there.
        Assert.All(room.Devices, d => Assert.NotNull(d.CubeAt(new Vector3(-3, 1, -3))));
    }

    [Fact]
    public void Each_participant_counts_once_per_proposal_and_answers_outside_a_proposal_count_for_nothing()
    {
        using var room = new SharedRoom(clients: 2);
        var loader = room.Devices[1];
        int id = StoreProject(room, loader);
        ReadyAll(room);
        loader.Ui.tempProjId = id;
        loader.Ui.MPLoadCubeProject();
        Assert.True(room.WaitFor(() => room.Devices.All(d => d.PromptOpen)));

        // Two of three accept, one of them twice: still waiting for the third.
        loader.Ui.AcceptLoad();
        room.Host.Ui.AcceptLoad();
        room.Host.Ui.AcceptLoad();
        room.Settle();
        // Three accepts were sent but two devices sent them. Counting the host twice would give 3
        // of 3 and start the load without the third participant.
        Assert.Equal(2, room.Host.Game!.clientLoadProjectReady.Value);
        Assert.True(loader.Ui.LoadRunning);
        Assert.True(room.AllHold(Stored.Length));

        // The third declines; an accept that comes after the round is over is not kept for the next one.
        room.Devices[2].Ui.DeclineLoad();
        // The round must be over before the next accept is sent, or that accept would be an
        // ordinary answer within it.
        Assert.True(room.WaitFor(() => !loader.Ui.LoadRunning && room.Host.Game!.clientLoadProjectReady.Value == 0));
        room.Devices[2].Ui.AcceptLoad();
        room.Settle();
        Assert.Equal(0, room.Host.Game!.clientLoadProjectReady.Value);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "Para cargar, todos deben pulsar «Listo» (2 de 3)")]
    // One device pressing three times is one participant ready, not three.
    [InlineData(new[] { 1, 1, 1 }, "Para cargar, todos deben pulsar «Listo» (1 de 3)")]
    public void Without_exactly_every_participant_ready_no_load_starts(int[] readyDevices, string notice)
    {
        using var room = new SharedRoom(clients: 2);
        var notices = new SceneObject("Notice").AddComponent<SharedNotice>();
        room.Host.Ui.notice = notices;
        foreach (int i in readyDevices) room.Devices[i].Ui.Ready();
        // Repeated presses by one device count once: { 1, 1, 1 } has one distinct entry, so one
        // ready participant is expected.
        Assert.True(room.WaitFor(() => room.Host.Game!.clientsReady.Value == readyDevices.Distinct().Count()));
        room.Settle();
        // Checked again after settling, because a count that went on to 2 or 3 would have passed
        // through 1 and satisfied the wait above.
        Assert.Equal(readyDevices.Distinct().Count(), room.Host.Game!.clientsReady.Value);

        room.Host.Ui.tempProjId = room.Database.GetLastRowId();
        room.Host.Ui.MPLoadCubeProject();
        room.Settle();
        Assert.False(room.Host.Ui.LoadRunning);
        Assert.All(room.Devices, d => Assert.False(d.PromptOpen));
        Assert.Equal(notice, notices.Shown);
    }

    /// <summary>
    /// The two values lie just outside the valid range on either side: with 5 templates the types
    /// run from 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_load_naming_a_cube_type_outside_the_templates_is_refused_with_a_log_line(int type)
    {
        using var room = new SharedRoom(clients: 1);
        // With the load agreed, the type is the only ground left for refusing the command, and the
        // log line must say so.
        room.AgreeLoadBy(room.Devices[1]);
        int mark = Log.Mark();
        room.Devices[1].Ui.myPlayer!.CmdLoadCube(Vector3.One, Color.White, type);
        Assert.True(room.WaitFor(() => Log.Since(mark).Any(l => l.Text == $"CmdLoadCube with cube type {type} refused: there are 5 cube templates")));
        Assert.True(room.AllHold(0));
    }

    [Fact]
    public void Local_projects_keep_this_devices_own_cubes_and_send_nothing()
    {
        using var room = new SharedRoom(clients: 1);
        var d = room.Devices[1];
        // A template as the scene keeps one: active, in a folder that is not.
        var folder = new SceneObject("Templates");
        folder.SetActive(false);
        var template = new SceneObject("LocalCube");
        template.Transform.SetParent(folder.Transform, false);
        template.AddComponent<MeshFilter>(f => f.Mesh = Mesh.Cube());
        template.AddComponent<MeshRenderer>();
        template.AddComponent<Studio.Voxel.CubeObject>();
        d.Ui.cubes = [template];
        var input = new SceneObject("Name").AddComponent<Studio.Platform.UI.UIInputField>();
        input.Text = "Mío";
        d.Canvas.newProjectInputField = input;
        d.Ui.CreateProjectCube();
        room.Settle(0.1);
        Assert.Equal("Mío", d.Ui.projectName);
        int id = d.Ui.projectId;

        Vector3[] cells = [new(0, 1, 0), new(1, 1, 0), new(1, 2, 0)];
        foreach (var cell in cells)
        {
            // The clone's parent is the active workspace, not the inactive folder, so it is live
            // while the template stays out of the scene and out of the count below.
            var cube = SceneObject.Clone(template, d.Workspace);
            cube.Transform.LocalPosition = cell;
        }
        Assert.Equal(3, d.Workspace.SceneObject.GetComponentsInChildren<Studio.Voxel.CubeObject>().Count);
        d.Ui.SaveCubeProject();
        d.Ui.CloseProject();
        room.Settle(0.1);
        // The workspace has to be empty here, so that the cubes found after loading can only have
        // come from the saved project.
        Assert.Empty(d.Workspace.SceneObject.GetComponentsInChildren<Studio.Voxel.CubeObject>());

        d.Ui.tempProjId = id;
        d.Ui.tempProjName = "Mío";
        d.Ui.LoadCubeProject();
        room.Settle(0.3);
        var loaded = d.Workspace.SceneObject.GetComponentsInChildren<Studio.Voxel.CubeObject>();
        // Compared as sets, since the order in which the loaded cubes are found does not matter.
        // On failure the message shows the last 15 log lines.
        Assert.True(cells.ToHashSet().SetEquals(loaded.Select(c => c.Transform.LocalPosition)), string.Join("\n", Log.Since(0).Select(l => l.Text).TakeLast(15)));
        // Local cubes are this device's alone: no shared cube anywhere, nothing on the host's workspace.
        Assert.True(room.AllHold(0));
        Assert.Empty(room.Host.Workspace.SceneObject.GetComponentsInChildren<Studio.Voxel.CubeObject>());
    }
}

using System.Diagnostics;
using System.Numerics;
using Studio.Game;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.SharedVoxels;
using Studio.Storage;

namespace Studio.SharedVoxels.Tests;

/// <summary>
/// A shared voxel session in one program: a host and clients on loopback, each a device with its own
/// workspace, canvas and interface, all looked at by one camera. The peers share the engine's one scene, so
/// while a device taps, the other devices' workspaces are put away: its ray sees only its own, as on a phone.
/// </summary>
public sealed class SharedRoom : IDisposable
{
    /// <summary>World units per cube edge: placements must honour the interface's scale factor.</summary>
    public const float CubeSize = 1.5f;

    public readonly HeadlessRunner Runner = new();
    public readonly string Key = "shared-voxels-" + Guid.NewGuid().ToString("N");
    public readonly DatabaseManager Database;
    public readonly Camera Camera;
    public readonly SceneObject PlayerTemplate, CountersTemplate;
    public readonly List<Device> Devices = new();

    public Device Host => Devices[0];

    public SharedRoom(int clients, SharedCubeTool tool = SharedCubeTool.Handler)
    {
        Database = new SceneObject("Database").AddComponent<DatabaseManager>();
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 14, -14);
        cam.Transform.Rotation = MathEx.FromEuler(45, 0, 0);

        var kept = new SceneObject("SessionTemplates");
        kept.KeepAcrossLoads();
        PlayerTemplate = SharedVoxelPlayers.Variant(kept.Transform, null, tool);
        var folder = new SceneObject("Counters");
        folder.Transform.SetParent(kept.Transform, false);
        folder.SetActive(false);
        CountersTemplate = new SceneObject("MPGameManager");
        CountersTemplate.Transform.SetParent(folder.Transform, false);
        CountersTemplate.AddComponent<NetObject>(i => i.AssetName = "MPGameManager");
        CountersTemplate.AddComponent<MPGameManager>();

        Devices.Add(new Device(this, "host"));
        Assert.NotNull(Host.Manager.StartHost());
        var counters = SceneObject.Clone(CountersTemplate);
        Assert.True(Host.Manager.server!.Spawn(counters));
        for (int i = 0; i < clients; i++)
        {
            var d = new Device(this, "client" + (i + 1));
            d.Manager.hostPort = Host.Manager.hostPort;
            Assert.NotNull(d.Manager.StartClient());
            Devices.Add(d);
        }
        int participants = clients + 1;
        bool handler = tool == SharedCubeTool.Handler;
        Assert.True(WaitFor(() => Devices.All(d => d.Manager.client!.Objects.Count == participants + 1
                                                    && (!handler || d.Ui.myPlayer.Exists() && d.Game is not null))),
            "the session did not come together");
        // The host counts the participants present and every device hears the count.
        if (handler) Assert.True(WaitFor(() => Devices.All(d => d.Game!.currentClients == participants)), "the participant count did not arrive");
    }

    /// <summary>
    /// Opens a load round on the host that only <paramref name="loader"/> votes in and accepts, so its load
    /// steps are taken: tests place stored cubes this way without going through every prompt.
    /// </summary>
    public void AgreeLoadBy(Device loader)
    {
        var game = Host.Game!;
        var conn = Host.Manager.server!.Find(loader.Ui.myPlayer!.NetId)!.ConnectionToOwner!;
        var vote = LoadVote.Of(game);
        vote.Reset(game, vote.Proposer ?? conn);
        Assert.True(vote.Start(game, conn, [conn]));
        vote.Accept(game, conn);
        vote.Reset(game, conn);
        Assert.True(vote.MayLoad(conn));
    }

    /// <summary>Runs frames until the condition holds, bounded in real time (the network runs on real time).</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 10) => Runner.StepUntil(condition, seconds);

    /// <summary>Runs frames for a while, so what was sent has arrived everywhere.</summary>
    public void Settle(double seconds = 0.25) => Runner.StepFor(seconds);

    /// <summary>Runs <paramref name="act"/> and the next frame with only <paramref name="device"/>'s workspace in the world.</summary>
    public void Alone(Device device, Action act)
    {
        foreach (var d in Devices) d.Workspace.SceneObject.SetActive(d == device);
        try
        {
            act();
            Runner.Step();
        }
        finally
        {
            foreach (var d in Devices) d.Workspace.SceneObject.SetActive(true);
        }
    }

    /// <summary>A tap on <paramref name="device"/>'s screen above the workspace-local point, as its interface reports one.</summary>
    public void Tap(Device device, Vector3 localPoint, bool delete = false)
    {
        var screen = Camera.WorldToScreenPoint(device.Workspace.TransformPoint(localPoint));
        Runner.Input.Move(screen.X, screen.Y);
        device.Ui.deleteActivated = delete;
        device.Ui.mousePos = new Vector3(screen.X, screen.Y, 0);
        Alone(device, () => device.Ui.userAction = UserActionState.CLICKING);
        Assert.Equal(UserActionState.WAITING, device.Ui.userAction);
    }

    /// <summary>Every device holds exactly <paramref name="count"/> shared cubes, each fitted into its workspace.</summary>
    public bool AllHold(int count) => Devices.All(d => d.Cubes.Count == count && d.Cubes.All(c => c.Transform.Parent == d.Workspace));

    public void Dispose()
    {
        foreach (var d in Devices.AsEnumerable().Reverse()) { d.Manager.StopClient(); d.Manager.StopServer(); }
        Runner.Dispose();
    }
}

/// <summary>One device of the room: its peer, workspace on a board, canvas and interface.</summary>
public sealed class Device
{
    public readonly SessionManager Manager;
    public readonly Transform Workspace;
    public readonly StacklePlayerCanvas Canvas;
    public readonly MPUserInterface Ui;

    public Device(SharedRoom room, string name)
    {
        var managerObject = new SceneObject(name);
        Manager = managerObject.AddComponent<SessionManager>(m =>
        {
            m.hostAddress = "127.0.0.1";
            m.bindAddress = "127.0.0.1";
            m.hostPort = 0;
            m.connectionKey = room.Key;
            m.playerTemplate = room.PlayerTemplate;
            m.spawnTemplates.AddRange(SharedCubeTemplates.Get());
            m.spawnTemplates.Add(room.CountersTemplate);
            m.sceneLoader = (_, done) => done();
        });

        var workspace = new SceneObject("Workspace " + name) { Tag = MPCubeHandler.ContainerTag };
        workspace.Transform.LocalScale = new Vector3(SharedRoom.CubeSize);
        Workspace = workspace.Transform;
        var board = new SceneObject("Board " + name) { Layer = VoxelLayers.Cubes };
        board.Transform.SetParent(Workspace, false);
        board.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        board.Transform.LocalScale = new Vector3(9, 0.5f, 9);
        board.AddComponent<BoxCollider>();

        // Each device has a canvas of its own; the class-wide one is only the last made.
        StacklePlayerCanvas.stackleCanvas = null;
        var canvasObject = new SceneObject("Canvas " + name);
        var prompt = new SceneObject("LoadPanel " + name);
        prompt.Transform.SetParent(canvasObject.Transform, false);
        new SceneObject("Message").Transform.SetParent(prompt.Transform, false);
        new SceneObject("Question").Transform.SetParent(prompt.Transform, false);
        prompt.SetActive(false);
        Canvas = canvasObject.AddComponent<StacklePlayerCanvas>(c =>
        {
            c.loadPanel = prompt;
            c.sprites = new Sprite[CubeKinds.All.Count];
        });
        var canvas = Canvas;
        Ui = new SceneObject("Interface " + name).AddComponent<MPUserInterface>(u =>
        {
            u.network = Manager;
            u.target = Workspace;
            u.canvas = canvas;
            u.scaleFactor = 1f / SharedRoom.CubeSize;
        });
    }

    public MPGameManager? Game => SharedSession.GameOf(Ui.myPlayer!);

    public List<MPCubeObject> Cubes => SharedSession.CubesOf(Manager);

    public bool PromptOpen => Canvas.loadPanel!.ActiveSelf;

    /// <summary>This device's copy of the cube at workspace cell <paramref name="local"/>, if any.</summary>
    public MPCubeObject? CubeAt(Vector3 local) =>
        Cubes.FirstOrDefault(c => Vector3.Distance(c.Transform.LocalPosition, local) < 1e-4f && c.Transform.Parent == Workspace);
}

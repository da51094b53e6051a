using System.Numerics;
using Studio.Game;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Physics;
using Studio.Platform.Render;

namespace Studio.SharedVoxels;

/// <summary>
/// A participant's cube tools in a shared voxel session, on that participant's game player. Taps become
/// commands to the host, which creates and destroys the shared cubes for everybody; each device fits every
/// cube into its own copy of the workspace. Placements are converted through the workspace rotation, so a
/// cube lands in the same workspace cell on every device however each one has turned its view.
/// The load prompt, the votes and the cube-by-cube load are in the other half of this class.
/// </summary>
public sealed partial class MPCubeHandler : NetBehaviour
{
    /// <summary>Length of the tap ray in world units.</summary>
    public const float RayLength = 80f;
    public const string ContainerTag = "Container";

    /// <summary>This device's workspace root; shared cubes are its children.</summary>
    public SceneObject? container;
    public Camera? mainCamera;
    /// <summary>Not used: the interface's flag decides.</summary>
    public bool sightActivated;
    /// <summary>Layers the placement and deletion rays hit.</summary>
    public int layerMask = ~0;
    /// <summary>The shared cube templates, indexed by cube type (never reorder: projects store the index).</summary>
    public SceneObject[] cubes = [];
    /// <summary>Not used by the handler.</summary>
    public int curCubeType;
    /// <summary>The interface whose tool state this handler reads.</summary>
    public MPUserInterface? controller;
    /// <summary>The workspace's world Euler angles, refreshed every frame on the owner.</summary>
    public Vector3 currentRotation;

    private static readonly RemoteCall<MPCubeHandler, Vector3, Vector3, Color> s_CmdSpawnCube =
        RemoteCall.Command<MPCubeHandler, Vector3, Vector3, Color>("CmdSpawnCube", static (h, pos, rot, col) => h.SpawnOnServer(pos, rot, col));
    private static readonly RemoteCall<MPCubeHandler, SceneObject?, Color, Vector3, Quaternion, Vector3, int> s_RpcSpawnCube =
        RemoteCall.ClientCall<MPCubeHandler, SceneObject?, Color, Vector3, Quaternion, Vector3, int>("RpcSpawnCube", static (h, c, col, p, r, s, t) => h.Fit(c, col, p, r, s, t));
    private static readonly RemoteCall<MPCubeHandler, SceneObject?> s_CmdDeleteCube =
        RemoteCall.Command<MPCubeHandler, SceneObject?>("CmdDeleteCube", static (h, cube) =>
        {
            // The proposer of an agreed load clears every cube at once: that is not held to the pace of a hand.
            if (h.ClearingForLoad() || h.WithinRate("CmdDeleteCube")) h.DeleteOnServer(cube);
        });
    private static readonly RemoteCall<MPCubeHandler, string> s_TargetNotice =
        RemoteCall.TargetCall<MPCubeHandler, string>("TargetNotice", static (h, text) => MPUserInterface.For(h.Identity.Manager)?.ShowNotice(text));

    /// <summary>Commands of one kind a participant may send each second: far above any hand's pace.</summary>
    public const int CommandsPerSecond = 30;

    public void CmdSpawnCube(Vector3 pos, Vector3 rotContainer, Color col) => s_CmdSpawnCube.Send(this, pos, rotContainer, col);
    public void RpcSpawnCube(SceneObject cube, Color color, Vector3 localPos, Quaternion localRot, Vector3 localScl, int curType) =>
        s_RpcSpawnCube.Send(this, cube, color, localPos, localRot, localScl, curType);
    public void CmdDeleteCube(SceneObject? cube) => s_CmdDeleteCube.Send(this, cube);

    /// <summary>The workspace of the device this copy lives on, looked up when not known yet.</summary>
    public SceneObject? Container
    {
        get
        {
            if (!container.Exists())
                container = MPUserInterface.For(Identity.Manager)?.target?.SceneObject ?? Scenes.Active.FindByTag(ContainerTag);
            return container.Exists() ? container : null;
        }
    }

    // ---- setting up ----

    protected override void OnStart() => GetCubeContainer();

    public void GetCubeContainer() => StartRoutine(GettingContainer());

    private IEnumerator<Wait> GettingContainer()
    {
        while (Container is null) yield return Wait.NextFrame;
        yield return Wait.EndOfFrame;
    }

    public override void OnAuthorityGained()
    {
        mainCamera = Camera.Main;
        StartRoutine(WaitForMarker());
    }

    private IEnumerator<Wait> WaitForMarker()
    {
        MPUserInterface? mine;
        while ((mine = MPUserInterface.For(Identity.Manager)) is null)
        {
            controller = Scenes.Active.FindFirst<MPUserInterface>();
            yield return Wait.NextFrame;
        }
        controller = mine;
        mine.myPlayer = this;
    }

    // ---- the owner's tools ----

    protected override void OnUpdate()
    {
        if (!HasAuthority || controller is null) return;
        if (Container is { } c) currentRotation = c.Transform.EulerAngles;
        if (controller.userAction != UserActionState.CLICKING) return;
        if (controller.deleteActivated) DeleteCube();
        else CreateNewCube();
    }

    /// <summary>Along the camera's centre line in sight mode, otherwise through the pointer; 80 units, <see cref="layerMask"/> only.</summary>
    private bool CastToolRay(out RayHit hit)
    {
        hit = default;
        var camera = mainCamera.Exists() ? mainCamera : Camera.Main;
        if (camera is null || controller is null) return false;
        var ray = controller.sightActivated
            ? new Ray(camera.Transform.Position, camera.Transform.Forward)
            : camera.ScreenPointToRay(Platform.Input.Input.PointerPosition);
        return Physics.RayCast(ray, out hit, RayLength, layerMask);
    }

    private void CreateNewCube()
    {
        var ui = controller!;
        if (CastToolRay(out var hit) && Container is { } workspace)
        {
            // Half a cube out of the face that was hit, when scaleFactor is one over the workspace's scale.
            var point = hit.Point + hit.Normal / 2f / ui.scaleFactor;
            var rot = workspace.Transform.LocalEulerAngles;
            Log.Info($"Placing at {point}");
            CmdSpawnCube(point, rot, ui.Canvas?.cColor ?? Color.White);
        }
        ui.userAction = UserActionState.WAITING;
    }

    private void DeleteCube()
    {
        var ui = controller!;
        if (CastToolRay(out var hit))
        {
            var target = hit.SceneObject;
            Log.Info(target.Name);
            // Only a spawned object can travel as a reference; the host refuses anything else all the same.
            CmdDeleteCube(target.GetComponent<NetObject>() is { NetId: not 0 } ? target : null);
        }
        ui.userAction = UserActionState.WAITING;
    }

    /// <summary>Used by the interface: asks the host to delete a cube, from the owner only.</summary>
    public void MPDeleteCube(SceneObject cube)
    {
        if (HasAuthority) CmdDeleteCube(cube);
    }

    // ---- the host ----

    private void SpawnOnServer(Vector3 pos, Vector3 rotContainer, Color col)
    {
        if (!WithinRate("CmdSpawnCube") || !RoomForCube("CmdSpawnCube")) return;
        if (!IsFinite(pos) || !IsFinite(rotContainer))
        {
            Log.Warning($"CmdSpawnCube with a position or rotation that is not a number refused");
            return;
        }
        if (Container is not { } workspace) { Log.Error("No workspace tagged Container here; cube not placed"); return; }
        // Carry the point seen in the sender's turned workspace into this one.
        var w = workspace.Transform.EulerAngles;
        var p = Vector3.Transform(pos, MathEx.FromEuler(rotContainer.X, w.Y - rotContainer.Y, rotContainer.Z));
        // The command carries no type: the kind chosen on the host's own canvas decides.
        int t = MPUserInterface.For(Identity.Manager)?.Canvas?.currentType ?? StacklePlayerCanvas.stackleCanvas?.currentType ?? 0;
        if (!ValidType(t, "CmdSpawnCube")) return;

        var cube = SceneObject.Clone(cubes[t], p, Quaternion.Identity, workspace.Transform);
        cube.Transform.LocalRotation = StackleGameManager.rotZero;
        cube.Transform.LocalPosition = MathEx.RoundHalfEven(cube.Transform.LocalPosition);
        Publish(cube, col, t, "CmdSpawnCube", RpcSpawnCube);
    }

    /// <summary>Colours, types and spawns a new cube, then tells every device how it sits in the workspace.</summary>
    private void Publish(SceneObject cube, Color col, int type, string command,
        Action<SceneObject, Color, Vector3, Quaternion, Vector3, int> fitEverywhere)
    {
        if (cube.GetComponent<MPCubeObject>() is { } shared) shared.currentType = type;
        SetColour(cube, col);
        if (Identity.Manager?.server is not { Active: true } server || !server.Spawn(cube))
        {
            Log.Error($"{command}: the cube could not be spawned");
            cube.Destroy();
            return;
        }
        var t = cube.Transform;
        fitEverywhere(cube, ColourOf(cube), t.LocalPosition, t.LocalRotation, t.LocalScale, type);
    }

    /// <summary>On every device: the cube becomes a child of this device's workspace with the pose, colour and type sent.</summary>
    private void Fit(SceneObject? cube, Color color, Vector3 localPos, Quaternion localRot, Vector3 localScl, int curType)
    {
        if (!cube.Exists()) return;
        if (Container is { } workspace) cube!.Transform.SetParent(workspace.Transform, keepWorldPose: false);
        var t = cube!.Transform;
        t.LocalPosition = localPos;
        t.LocalRotation = localRot;
        t.LocalScale = localScl;
        SetColour(cube, color);
        if (cube.GetComponent<MPCubeObject>() is { } shared) shared.currentType = curType;
    }

    private void DeleteOnServer(SceneObject? cube)
    {
        // Only shared cubes: a participant must not be able to remove players, markers or the counters.
        if (!cube.Exists() || cube!.GetComponent<MPCubeObject>() is null
            || cube.GetComponent<NetObject>() is not { NetId: not 0 }
            || Identity.Manager?.server is not { Active: true } server)
        {
            Log.Info("This object can't be deleted!");
            return;
        }
        server.Destroy(cube);
    }

    // ---- helpers ----

    /// <summary>Host: the sender is within its commands a second; its first refusal of a second is told to it.</summary>
    private bool WithinRate(string command)
    {
        if (SessionLimits.Allow(this, command, CommandsPerSecond, out bool tell)) return true;
        if (tell) Tell(SessionLimits.TooFastText);
        return false;
    }

    private bool ClearingForLoad() =>
        SharedSession.GameOf(this) is { } game && LoadVote.Of(game).MayLoad(MPGameManager.SenderOf(this));

    /// <summary>Host: room for one more shared cube; the sender hears when there is none.</summary>
    internal bool RoomForCube(string command)
    {
        if (SessionLimits.RoomForOneMore(this, command)) return true;
        Tell(SessionLimits.FullText);
        return false;
    }

    /// <summary>Host: a notice on the screen of the device that owns this handler.</summary>
    private void Tell(string text)
    {
        if (MPGameManager.SenderOf(this) is { } who) s_TargetNotice.SendTo(this, who, text);
    }

    private bool ValidType(int type, string command)
    {
        if (type >= 0 && type < cubes.Length && cubes[type] is not null) return true;
        Log.Warning($"{command} with cube type {type} refused: there are {cubes.Length} cube templates");
        return false;
    }

    internal static void SetColour(SceneObject cube, Color col)
    {
        if (cube.GetComponent<MeshRenderer>() is { } renderer) renderer.Material.Color = col;
    }

    /// <summary>The colour a cube shows, read without making it an own material copy.</summary>
    public static Color ColourOf(SceneObject cube) =>
        cube.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Material.Default.Color;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/*
 * Turns a tap on the owning device into a cube that the host creates and every device places in
 * its own workspace. Gaining authority starts a wait for the device's interface; from then on the
 * frame update consumes pending taps, casts a ray and sends a world position as a command. The
 * host clones a template, snaps it to the workspace grid, spawns it and then broadcasts its local
 * pose. Two further commands end in the same spawn step: one takes an existing shared cube, the
 * other casts the ray on the host itself.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Physics;
using Studio.Platform.Render;

namespace Studio.SharedVoxels;

/// <summary>
/// A simpler shared cube spawner: it reads the interface's tap like the cube handler does, but sends only a
/// position; the host places a cube of one fixed type, in the template's own colour. It never deletes and
/// takes no part in loading projects.
/// </summary>
public sealed class MPCubesController : NetBehaviour
{
    /// <summary>
    /// The first limits rays cast for a tap on the device, the second those the host casts in
    /// CreateOnServer.
    /// </summary>
    public const float RayLength = 80f, HostRayLength = 50f;

    /// <summary>This device's workspace root, taken from the interface.</summary>
    public Transform? container;
    /// <summary>Not used.</summary>
    public float rotationSmooth = 10f;
    /// <summary>Not used.</summary>
    public bool isRotating;
    /// <summary>
    /// Templates indexed by curCubeType; the index is also stored in the cube's MPCubeObject, so
    /// reordering the array changes what a stored type refers to.
    /// </summary>
    public SceneObject[] cubes = [];
    /// <summary>The type the host creates.</summary>
    public int curCubeType;
    public int layerMask = ~0;
    /// <summary>Not used.</summary>
    public float blockActionDelay = 0.15f;
    /// <summary>Not used.</summary>
    public bool swiping;
    /// <summary>The shared material <see cref="CmdCreateCube"/> colours.</summary>
    public Material? mat;
    /// <summary>
    /// Null until WaitForMarker finds the interface, which keeps OnUpdate and CreateCube idle until
    /// then.
    /// </summary>
    public MPUserInterface? controller;
    public Camera? mainCamera;

    /// <summary>
    /// Starts as null, which equals neither true nor false, so the first update logs the state
    /// whichever it is.
    /// </summary>
    [NotCloned] private bool? _loggedAuthority;

    private static readonly RemoteCall<MPCubesController, Vector3> s_CmdSpawnCube =
        RemoteCall.Command<MPCubesController, Vector3>("CmdSpawnCube", static (c, pos) => c.SpawnOnServer(pos));
    private static readonly RemoteCall<MPCubesController, SceneObject?, SceneObject?, Vector3, Quaternion> s_RpcSyncSpawnCube =
        RemoteCall.ClientCall<MPCubesController, SceneObject?, SceneObject?, Vector3, Quaternion>("RpcSyncSpawnCube", static (c, cube, parent, p, r) => c.Sync(cube, parent, p, r));
    private static readonly RemoteCall<MPCubesController, SceneObject?> s_CmdSpawnNewCube =
        RemoteCall.Command<MPCubesController, SceneObject?>("CmdSpawnNewCube", static (c, o) => c.SpawnNewOnServer(o));
    private static readonly RemoteCall<MPCubesController, SceneObject?> s_RpcSpawnNewCube =
        RemoteCall.ClientCall<MPCubesController, SceneObject?>("RpcSpawnNewCube", static (c, o) =>
        {
            // The world pose is kept here because this call carries no pose; Sync receives local
            // values and discards the world pose instead.
            if (o.Exists() && c.container is not null) o!.Transform.SetParent(c.container, keepWorldPose: true);
        });
    private static readonly RemoteCall<MPCubesController> s_CmdCreateCube =
        RemoteCall.Command<MPCubesController>("CmdCreateCube", static c => c.CreateOnServer());
    private static readonly RemoteCall<MPCubesController> s_RpcCreateCube =
        RemoteCall.ClientCall<MPCubesController>("RpcCreateCube", static _ => Log.Debug("Setting Cube"));

    public void CmdSpawnCube(Vector3 pos) => s_CmdSpawnCube.Send(this, pos);
    public void RpcSyncSpawnCube(SceneObject cube, SceneObject? parent, Vector3 localPos, Quaternion localRot) =>
        s_RpcSyncSpawnCube.Send(this, cube, parent, localPos, localRot);
    public void CmdSpawnNewCube(SceneObject newObject) => s_CmdSpawnNewCube.Send(this, newObject);
    public void RpcSpawnNewCube(SceneObject newObject) => s_RpcSpawnNewCube.Send(this, newObject);
    public void CmdCreateCube() => s_CmdCreateCube.Send(this);
    public void RpcCreateCube() => s_RpcCreateCube.Send(this);

    public override void OnAuthorityGained()
    {
        mainCamera = Camera.Main;
        StartRoutine(WaitForMarker());
    }

    /// <summary>
    /// Polls once a frame, since authority can arrive before the interface is enabled. The
    /// workspace root is read once, at that moment, and is not refreshed if the interface's target
    /// changes later.
    /// </summary>
    private IEnumerator<Wait> WaitForMarker()
    {
        MPUserInterface? mine;
        while ((mine = MPUserInterface.For(Identity.Manager)) is null)
        {
            Log.Debug("bucle");
            yield return Wait.NextFrame;
        }
        controller = mine;
        container = mine.target;
        Log.Info($"Cubes controller ready {(HasAuthority ? "with" : "without")} authority");
    }

    protected override void OnUpdate()
    {
        // Said once and again on each change, not every frame: the log would grow by a line a frame.
        if (_loggedAuthority != HasAuthority)
        {
            _loggedAuthority = HasAuthority;
            Log.Debug($"Cubes controller {(HasAuthority ? "has" : "has no")} authority");
        }
        if (!HasAuthority || controller is null || controller.userAction != UserActionState.CLICKING) return;
        Log.Debug("clicking state " + controller.userAction);
        CreateCube();
        // Reset even when the ray hit nothing: the tap is spent either way, and leaving CLICKING
        // set would send another cube every frame.
        controller.userAction = UserActionState.WAITING;
    }

    /// <summary>Sends the point half a cube out of the face under the finger-down position.</summary>
    public void CreateCube()
    {
        if (controller is null) return;
        // The half-unit offset is divided by scaleFactor to get world units. With factor 2 and an
        // unrotated workspace of scale 0.5 at the origin, a unit cube at local 0 has its top at
        // world 0.25; adding 0.25 gives 0.5, which is local height 1, the next cell.
        if (CastRay(mainCamera.Exists() ? mainCamera : Camera.Main, controller, RayLength, out var hit))
            CmdSpawnCube(hit.Point + hit.Normal / 2f / controller.scaleFactor);
    }

    public void SpawnNewCube(SceneObject newObject)
    {
        if (!HasAuthority) return;
        // A client can only refer to an object by its network id, so one with id 0 or no NetObject
        // is stopped here; the host may pass an object that is not spawned yet.
        if (!IsServer && newObject.GetComponent<NetObject>() is not { NetId: not 0 })
        {
            Log.Warning($"'{newObject.Name}' is not spawned and cannot be sent to the host");
            return;
        }
        CmdSpawnNewCube(newObject);
    }

    /// <summary>
    /// Without the sight, the ray goes through the position stored when the finger went down, not
    /// the pointer's present one, because the tap is handled some frames later. A null camera
    /// counts as a miss.
    /// </summary>
    private bool CastRay(Camera? camera, MPUserInterface ui, float length, out RayHit hit)
    {
        hit = default;
        if (camera is null) return false;
        var ray = ui.sightActivated
            ? new Ray(camera.Transform.Position, camera.Transform.Forward)
            : camera.ScreenPointToRay(new Vector2(ui.mousePos.X, ui.mousePos.Y));
        return Physics.RayCast(ray, out hit, length, layerMask);
    }

    // ---- the host ----

    private MPUserInterface? HostInterface => MPUserInterface.For(Identity.Manager);

    /// <summary>
    /// Builds the cube on the host only; the caller must still spawn it. On false the out value is
    /// null and must not be used.
    /// </summary>
    private bool TryClone(Vector3 worldPos, out SceneObject cube)
    {
        cube = null!;
        var ui = HostInterface;
        if (ui?.target is null) { Log.Error("The host has no shared interface with a workspace; cube not placed"); return false; }
        // One sum tests all three coordinates: a NaN or infinity in any of them makes the sum
        // non-finite.
        if (curCubeType < 0 || curCubeType >= cubes.Length || !float.IsFinite(worldPos.X + worldPos.Y + worldPos.Z))
        {
            Log.Warning($"Cube of type {curCubeType} at {worldPos} refused ({cubes.Length} templates)");
            return false;
        }
        cube = SceneObject.Clone(cubes[curCubeType], worldPos, Quaternion.Identity, ui.target);
        cube.Transform.LocalRotation = StackleGameManager.rotZero;
        // Rounding happens in workspace coordinates, so cubes line up with the grid however the
        // workspace is turned or scaled; local (0.2, 0.98, 0) becomes (0, 1, 0).
        cube.Transform.LocalPosition = MathEx.RoundHalfEven(cube.Transform.LocalPosition);
        // Must be set before spawning, because the spawn message writes currentType.
        if (cube.GetComponent<MPCubeObject>() is { } shared) shared.currentType = curCubeType;
        return true;
    }

    /// <summary>
    /// The cube has to be spawned before the broadcast, which refers to it as a networked object.
    /// HostInterface is known to exist here, since TryClone fails without it.
    /// </summary>
    private void SpawnOnServer(Vector3 pos)
    {
        if (!TryClone(pos, out var cube) || !Spawn(cube)) return;
        var parent = HostInterface!.SceneObject;
        // The interface's object is not networked in these scenes; each device then uses its own interface.
        RpcSyncSpawnCube(cube, parent.GetComponent<NetObject>() is { NetId: not 0 } ? parent : null,
            cube.Transform.LocalPosition, cube.Transform.LocalRotation);
    }

    /// <summary>
    /// Applies the host's local pose under this device's own workspace. Each device may have turned
    /// its view differently, so local values keep the cube in the same cell where world values
    /// would not.
    /// </summary>
    private void Sync(SceneObject? cube, SceneObject? parent, Vector3 localPos, Quaternion localRot)
    {
        if (!cube.Exists()) return;
        var ui = parent?.GetComponent<MPUserInterface>() ?? MPUserInterface.For(Identity.Manager);
        if (ui?.target is null) return;
        cube!.Transform.SetParent(ui.target, keepWorldPose: false);
        cube.Transform.LocalPosition = localPos;
        cube.Transform.LocalRotation = localRot;
    }

    private void SpawnNewOnServer(SceneObject? newObject)
    {
        // Only shared cubes: no participant may move players or the counters into the workspace.
        if (!newObject.Exists() || newObject!.GetComponent<MPCubeObject>() is null) { Log.Warning("CmdSpawnNewCube refused: not a shared cube"); return; }
        if (!Spawn(newObject)) return;
        RpcSpawnNewCube(newObject);
    }

    /// <summary>
    /// The command carries no point: the ray uses the host's camera and the host interface's sight,
    /// finger position and scale. No pose broadcast follows, so clients rely on the pose in the
    /// spawn message.
    /// </summary>
    private void CreateOnServer()
    {
        Log.Info("CmdCreateCube");
        var ui = HostInterface;
        if (ui is null || !CastRay(Camera.Main, ui, HostRayLength, out var hit)) return;
        if (!TryClone(hit.Point + hit.Normal / 2f / ui.scaleFactor, out var cube)) return;
        if (mat is not null && ui.Canvas is { } canvas) mat.Color = canvas.cColor;
        Log.Info("trying instantiating");
        Spawn(cube);
    }

    /// <summary>
    /// Takes charge of the cube: if there is no active server or the spawn is refused, the object
    /// is destroyed so that no copy stays on the host alone. After false, callers must not touch
    /// it.
    /// </summary>
    private bool Spawn(SceneObject cube)
    {
        if (Identity.Manager?.server is { Active: true } server && server.Spawn(cube)) return true;
        Log.Error("The cube could not be spawned");
        cube.Destroy();
        return false;
    }
}

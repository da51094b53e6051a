using System.Numerics;
using Studio.Game;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Voxel;

/// <summary>The block action a tap runs.</summary>
public enum BlockTool { None, Create, Delete }

/// <summary>
/// Turns taps on the workspace into cube edits. A press starts a short window; a release inside it lets the
/// current tool act at the press position once the window closes, so drags and pinches never edit. Placed
/// cubes snap to the workspace's grid; in free mode they take the canvas colour, in the game
/// each one costs a cube of the current floor's allowance. The workspace turns in quarter turns.
/// The project commands live in the other half of this class.
/// </summary>
public sealed partial class WorldController : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Length of the tap ray in world units.</summary>
    public const float RayLength = 50f;

    /// <summary>The workspace: parent of every cube; turned here, scaled by the zoom.</summary>
    public SceneObject? target;
    public float rotationSmooth = 10f;
    public bool isRotating;
    /// <summary>The cube templates, indexed by cube type (never reorder: projects store the index).</summary>
    public SceneObject[] cubes = [];
    /// <summary>Layers the tap ray may hit.</summary>
    public int layerMask = ~0;
    /// <summary>Screen position (pixels, z = 0) of the last press.</summary>
    public Vector3 mousePos;
    /// <summary>The current block action: at most one entry.</summary>
    [NotCloned] public Listeners<Action?> handleBlockActions = new();
    public float blockActionDelay = 0.15f;
    public bool swiping;
    public bool freeMode;
    /// <summary>Colour carrier of free mode: takes the canvas colour, which each new cube's own material copies.</summary>
    public Material? mat;
    /// <summary>Rays start at the camera and go straight ahead instead of through the tap.</summary>
    public bool sightActivated;
    /// <summary>Grid step in world units: the workspace's local scale on x.</summary>
    public float scaleValue;
    /// <summary>Pose at the workspace's pivot that turns a snapped cube into the workspace's rotation.</summary>
    public SceneObject? auxiliar;
    /// <summary>Short sounds of a placement, a deletion and a refusal; silent when there is no audio device.</summary>
    public AudioSource? audioSource;
    public AudioClip? placeClip, deleteClip, refuseClip;

    private BlockTool _tool = BlockTool.None;
    /// <summary>The cubes loaded from a project, kept as records in chunks (null until a project brings some).</summary>
    [NotCloned] private CubeGrid? _grid;

    /// <summary>The tool that a tap uses now.</summary>
    public BlockTool Tool => _tool;

    protected override void OnStart()
    {
        if (freeMode) SelectCreateAction(true);
    }

    protected override void OnUpdate()
    {
        if (target.Exists() && scaleValue != target!.Transform.LocalScale.X)
            scaleValue = target.Transform.LocalScale.X;
    }

    protected override void OnDestroyed() => UnsubscribeBlockActions();

    // ---- taps ----

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPress();
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnRelease();

    /// <summary>Press on the touch surface: remembers where, and opens the tap window.</summary>
    public void OnPress()
    {
        var p = Platform.Input.Input.PointerPosition;
        mousePos = new Vector3(p.X, p.Y, 0);
        PerformBlockAction();
    }

    /// <summary>Release on the touch surface.</summary>
    public void OnRelease() => swiping = false;

    public void PerformBlockAction() => StartRoutine(DelayBlockAction());

    private IEnumerator<Wait> DelayBlockAction()
    {
        swiping = true;
        yield return Wait.Seconds(blockActionDelay);
        // Still held: a drag or a pinch, not a tap.
        if (handleBlockActions.Count == 0 || swiping) yield break;
        handleBlockActions.Invoke(null);
    }

    // ---- tools ----

    public void SelectCreateAction(bool value)
    {
        UnsubscribeBlockActions();
        if (value || freeMode) Subscribe(BlockTool.Create);
    }

    public void SelectDeleteAction(bool value)
    {
        UnsubscribeBlockActions();
        if (value) Subscribe(BlockTool.Delete);
        else if (freeMode) Subscribe(BlockTool.Create);
    }

    /// <summary>A toggle of the tool group: by its place among its siblings, 2 is create, 1 is delete, others no tool.</summary>
    public void SelectCubeAction(UIToggle toggle)
    {
        UnsubscribeBlockActions();
        if (!toggle.IsOn) return;
        switch (toggle.Transform.SiblingIndex)
        {
            case 2: Subscribe(BlockTool.Create); break;
            case 1: Subscribe(BlockTool.Delete); break;
        }
    }

    public void UnsubscribeBlockActions()
    {
        handleBlockActions.Remove(CreateCube);
        handleBlockActions.Remove(DeleteCube);
        _tool = BlockTool.None;
    }

    private void Subscribe(BlockTool tool)
    {
        handleBlockActions.Add(tool == BlockTool.Create ? CreateCube : DeleteCube);
        _tool = tool;
    }

    public void ChangeToTargetMode(UIToggle toggle) => sightActivated = toggle.IsOn;

    // ---- edits ----

    /// <summary>What a tap ray met: a collider's object, or a cube the grid keeps (no object).</summary>
    private readonly record struct TapHit(Vector3 Point, Vector3 Normal, SceneObject? Object, GridCube? GridCube);

    /// <summary>The tap ray: from the camera through the press position, or straight ahead in sight mode.</summary>
    private bool CastTapRay(out TapHit hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera is null) return false;
        var ray = sightActivated
            ? new Ray(camera.Transform.Position, camera.Transform.Forward)
            : camera.ScreenPointToRay(new Vector2(mousePos.X, mousePos.Y));
        bool physical = Physics.RayCast(ray, out var rayHit, RayLength, layerMask);
        float nearest = physical ? rayHit.Distance : RayLength;
        if (physical) hit = new TapHit(rayHit.Point, rayHit.Normal, rayHit.SceneObject, null);
        if (_grid is { Count: > 0 } grid && (layerMask & (1 << grid.SceneObject.Layer)) != 0 && grid.SceneObject.ActiveInHierarchy)
        {
            // In the grid's own space; the distance found is turned back into world units to compare.
            var frame = grid.Transform;
            var origin = frame.InverseTransformPoint(ray.Origin);
            var along = frame.InverseTransformPoint(ray.Origin + ray.Direction * nearest) - origin;
            if (grid.RayCast(origin, along, along.Length(), out var cube, out var normal, out float d))
            {
                var point = frame.TransformPoint(origin + Vector3.Normalize(along) * d);
                float world = Vector3.Distance(ray.Origin, point);
                if (!physical || world < rayHit.Distance)
                {
                    hit = new TapHit(point, Vector3.Normalize(frame.TransformDirection(normal)), null, cube);
                    return true;
                }
            }
        }
        return physical;
    }

    /// <summary>Places a cube of the canvas's current type against the face the tap hit.</summary>
    public void CreateCube(Action? callback)
    {
        if (!CastTapRay(out var hit) || !target.Exists()) return;
        if (!freeMode && Level.curFloor?.SetAvailableCubes(-1) != true)
        {
            Refuse(NoCubesLeft);
            return;
        }
        var canvas = StacklePlayerCanvas.stackleCanvas;
        int type = canvas?.currentType ?? 0;
        if (type < 0 || type >= cubes.Length)
        {
            Log.Error($"Cube type {type} has no template ({cubes.Length} templates); nothing placed");
            if (!freeMode) Level.curFloor?.SetAvailableCubes(1);
            return;
        }

        // Worked out in the workspace's own frame (one unit per cube edge), so a cube lands in the cell the tap
        // aimed at however the workspace sits: turned, zoomed, or parked tilted in front of the camera while
        // the target is lost. On the image target this is the world grid turned with the workspace.
        var workspace = target!.Transform;
        var slot = hit.Object?.GetComponent<CubeTemplateObject>();
        var normal = Vector3.Normalize(workspace.InverseTransformDirection(hit.Normal));
        var local = workspace.InverseTransformPoint(hit.Point) + normal * 0.5f;
        // A ghost cell places its cube where it lies, unsnapped and uncoloured.
        if (slot is null) local = MathEx.RoundHalfEven(local);
        if (auxiliar.Exists()) auxiliar!.Transform.Rotation = workspace.Rotation;

        var cube = SceneObject.Clone(cubes[type], workspace.TransformPoint(local), workspace.Rotation, workspace);
        cube.Transform.LocalPosition = local;
        cube.Transform.LocalRotation = Quaternion.Identity;
        var cubeObject = cube.GetComponent<CubeObject>();
        if (cubeObject is not null)
        {
            cubeObject.curType = type;
            cubeObject.performCubeSound.Add(PerformCubeSound);
            if (!freeMode)
            {
                var placed = cubeObject;
                cubeObject.performCubeSound.Add(outcome => { if (outcome == CubeObject.FailSound) Misplaced(placed); });
                cubeObject.SetFailColor();
            }
        }
        Play(placeClip);
        if (slot is not null) return;

        if (freeMode && canvas is not null && cube.GetComponent<MeshRenderer>() is { } renderer)
        {
            if (mat is not null) mat.Color = canvas.cColor;
            renderer.Material.Color = mat?.Color ?? canvas.cColor;
        }
        RecordPlaced(cube);
    }

    /// <summary>Removes the tapped cube, when it may be deleted; in the game it gives its cube back.</summary>
    public void DeleteCube(Action? callback)
    {
        if (!CastTapRay(out var hit)) return;
        if (hit.GridCube is { } kept)
        {
            // A cube the grid keeps came from a project: it cost nothing and gives nothing back.
            if (TemplateOf(kept.Kind)?.canBeDeleted == false)
            {
                Refuse(FixedCube);
                return;
            }
            RecordRemoved(new Studio.Storage.CubeData(kept.Position, kept.Colour, kept.Kind));
            _grid!.Remove(kept.X, kept.Y, kept.Z);
            Play(deleteClip);
            return;
        }
        var cube = hit.Object?.GetComponent<CubeObject>();
        if (cube is null) return;
        if (!cube.canBeDeleted)
        {
            Refuse(FixedCube);
            return;
        }
        RecordRemoved(cube);
        cube.SceneObject.Destroy();
        // A cube loaded from a project cost nothing, so it gives nothing back.
        if (!freeMode && !cube.fromProject) Level.curFloor?.SetAvailableCubes(1);
        Play(deleteClip);
    }

    /// <summary>Destroys every placed cube; the game's allowance is left as it is.</summary>
    public void DeleteAll()
    {
        foreach (var cube in PlacedCubes()) cube.SceneObject.Destroy();
        _grid?.Clear();
    }

    /// <summary>
    /// Clears the workspace for the project commands. In the game every placed cube that could still be
    /// deleted gives its cube back, so a cleared floor can always be filled again.
    /// </summary>
    public void ClearWorkspace()
    {
        using var edit = WholeEdit();
        int refund = 0;
        foreach (var cube in PlacedCubes())
        {
            if (cube.canBeDeleted && !cube.fromProject) refund++;
            cube.SceneObject.Destroy();
        }
        // The grid's cubes came from a project: they give nothing back.
        _grid?.Clear();
        if (!freeMode && refund > 0) Level.curFloor?.SetAvailableCubes(refund);
    }

    /// <summary>The position snapped to the world-aligned grid of step <see cref="scaleValue"/>, halves to even.</summary>
    public Vector3 GetNearestPosition(Vector3 position) => MathEx.RoundHalfEven(position / scaleValue) * scaleValue;

    /// <summary>The live cubes in engine order, leaving out the templates themselves.</summary>
    private List<CubeObject> PlacedCubes()
    {
        var all = Scenes.Active.FindAll<CubeObject>();
        if (cubes.Length > 0) all.RemoveAll(c => IsTemplate(c.SceneObject));
        return all;
    }

    private bool IsTemplate(SceneObject o)
    {
        foreach (var t in cubes)
            if (t is not null && o.Transform.IsChildOf(t.Transform)) return true;
        return false;
    }

    /// <summary>Outcome of a new cube's fail check; the misplacement itself is told by <see cref="Misplaced"/>.</summary>
    public void PerformCubeSound(int index) { }

    // ---- feedback ----

    public const string NoCubesLeft = "No quedan cubos en este piso: borra uno mal colocado para recuperarlo";
    public const string FixedCube = "Ese cubo ya está en su casilla y no se puede borrar";

    // A refused or misplaced action says why on the canvas, with a short sound.
    private void Refuse(string reason)
    {
        StacklePlayerCanvas.stackleCanvas?.ShowNotice(reason);
        Play(refuseClip);
    }

    private void Misplaced(CubeObject cube)
    {
        if (cube.IsDestroyed) return;
        Refuse(Level.curFloor?.WhyNotFilled(cube) ?? "Ese cubo no llena ninguna casilla");
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && audioSource is not null) audioSource.PlayOneShot(clip);
    }

    // ---- quarter turns ----

    public void RotateWorld(int direction)
    {
        if (isRotating || direction == 0 || !target.Exists()) return;
        StartRoutine(PerformRotation(direction > 0 ? 1 : -1));
    }

    private IEnumerator<Wait> PerformRotation(int direction)
    {
        isRotating = true;
        var t = target!.Transform;
        float start = MathF.Round(t.LocalEulerAngles.Y);
        float current = start;
        float goal = direction > 0 ? start + 90f : start - 90f;
        while (direction > 0 ? current < start + 89.5f : current > start - 89.5f)
        {
            if (!target.Exists()) break;
            current = MathEx.Lerp(current, goal, Time.Delta * rotationSmooth);
            t.LocalRotation = MathEx.FromEuler(0, current, 0);
            yield return Wait.NextFrame;
        }
        if (target.Exists()) t.LocalRotation = MathEx.FromEuler(0, MathF.Round(t.LocalEulerAngles.Y), 0);
        isRotating = false;
    }
}

using System.Numerics;
using Studio.Game;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.SharedVoxels;

/// <summary>
/// The shared voxel scene's controls on this device: a tap becomes a pending action that the device's own
/// cube handler carries out next frame; the tool switches; quarter turns of this device's view of the
/// workspace. The project commands are in the other half of this class.
/// </summary>
public sealed partial class MPUserInterface : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The live interface of this program.</summary>
    public static MPUserInterface? instance;

    /// <summary>This device's workspace root (tagged "Container"), turned by <see cref="RotateWorld"/>.</summary>
    public Transform? target;
    public float rotationSmooth = 10f;
    public bool isRotating;
    /// <summary>Cube templates of the local project commands.</summary>
    public SceneObject[] cubes = [];
    /// <summary>Cube type chosen with <see cref="SelectTypeOfCube"/>; used by the local load.</summary>
    public int curCubeType;
    /// <summary>Not used by the shared commands.</summary>
    public int layerMask = ~0;
    /// <summary>Screen position where the last touch went down.</summary>
    public Vector3 mousePos;
    /// <summary>Not used.</summary>
    public Action? handleBlockActions;
    /// <summary>Seconds a touch may last and still count as a tap.</summary>
    public float blockActionDelay = 0.15f;
    public bool swiping;
    /// <summary>Divisor of the half-cube offset of a placement: one over the workspace's scale.</summary>
    public float scaleFactor = 2f;
    /// <summary>Not used.</summary>
    public AudioClip[] audios = [];
    /// <summary>Not used.</summary>
    public Material? mat;
    /// <summary>Not used by the shared mode.</summary>
    public bool freeMode;
    /// <summary>Rays go along the camera's centre line.</summary>
    public bool sightActivated;
    /// <summary>A tap deletes instead of placing.</summary>
    public bool deleteActivated;
    public UserActionState userAction = UserActionState.WAITING;
    /// <summary>This device's own cube handler; the handler sets it.</summary>
    public MPCubeHandler? myPlayer;

    /// <summary>
    /// The peer this interface belongs to. Empty on a device, which runs one peer; tests that run several
    /// peers in one program give each its own interface and set this.
    /// </summary>
    public SessionManager? network;
    /// <summary>This device's canvas; empty means the scene's one canvas.</summary>
    public StacklePlayerCanvas? canvas;
    /// <summary>Short notices shown on screen (a refused load, a save done, an error).</summary>
    public SharedNotice? notice;

    [NotCloned] private static readonly List<MPUserInterface> s_live = new();

    private bool TargetAlive => target is not null && target.SceneObject.Exists();

    public StacklePlayerCanvas? Canvas => canvas.Exists() ? canvas : StacklePlayerCanvas.stackleCanvas;

    /// <summary>The interface of the device that <paramref name="manager"/> runs: its own when it has one, else the program's.</summary>
    public static MPUserInterface? For(SessionManager? manager)
    {
        foreach (var ui in s_live)
            if (ui.Exists() && ui.network is not null && ui.network == manager) return ui;
        return instance.Exists() && instance!.network is null ? instance : null;
    }

    protected override void OnEnabled()
    {
        if (instance.Exists() && instance != this)
        {
            // One interface per device; peers sharing one program each bring their own.
            if (network is null || instance!.network is null)
            {
                SceneObject.Destroy();
                return;
            }
        }
        else instance = this;
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    protected override void OnDestroyed()
    {
        s_live.Remove(this);
        if (instance == this) instance = null;
    }

    // ---- taps ----

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPress();
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnRelease();

    /// <summary>A touch went down on the workspace view: remember where, and open the tap window.</summary>
    public void OnPress()
    {
        var p = Platform.Input.Input.PointerPosition;
        mousePos = new Vector3(p.X, p.Y, 0);
        StartRoutine(DelayBlockAction());
    }

    public void OnRelease() => swiping = false;

    private IEnumerator<Wait> DelayBlockAction()
    {
        swiping = true;
        yield return Wait.Seconds(blockActionDelay);
        // Lifted in time: a tap. Still down: a swipe or a press, which edits nothing.
        if (!swiping) userAction = UserActionState.CLICKING;
    }

    // ---- tools ----

    public void ChangeCubeAction(UIToggle tg) => deleteActivated = tg.IsOn;

    public void ChangeToTargetMode(UIToggle toggle) => sightActivated = toggle.IsOn;

    public void SelectTypeOfCube(UIToggle toggle)
    {
        if (toggle.IsOn) curCubeType = toggle.Transform.SiblingIndex;
    }

    public void SelectCreateAction(bool value) { }

    public void SelectCubeAction(UIToggle toggle) { }

    public void SelectDeleteAction(bool value)
    {
        if (value) Log.Info("nuthin");
    }

    // ---- quarter turns, local to this device ----

    public void RotateWorld(int direction)
    {
        if (isRotating || direction == 0 || !TargetAlive) return;
        StartRoutine(PerformRotation(direction > 0 ? 1 : -1));
    }

    private IEnumerator<Wait> PerformRotation(int direction)
    {
        isRotating = true;
        var t = target!;
        float start = MathF.Round(t.LocalEulerAngles.Y);
        float current = start;
        float goal = start + 90f * direction;
        while (direction > 0 ? current < start + 89.5f : current > start - 89.5f)
        {
            if (!t.SceneObject.Exists()) break;
            current += (goal - current) * MathF.Min(1f, Time.Delta * rotationSmooth);
            t.LocalRotation = MathEx.FromEuler(0, current, 0);
            yield return Wait.NextFrame;
        }
        if (t.SceneObject.Exists()) t.LocalRotation = MathEx.FromEuler(0, MathF.Round(t.LocalEulerAngles.Y), 0);
        isRotating = false;
    }
}

using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Game;

/// <summary>
/// Runs the levelled game: start-up, waiting for the image target, watching the level until it is
/// finished, ending. The state machine advances on the physics step. While the target is lost the
/// workspace is parked at <see cref="targetPos"/>, turned 45°, and the game goes on; until the target is
/// first found the workspace is hidden (it has never had a place in the picture).
/// </summary>
public sealed class StackleGameManager : Behaviour
{
    public static StackleGameManager? s_Instance;
    public static readonly Quaternion rotZero = Quaternion.Identity;
    public static readonly Vector3 posZero = Vector3.Zero;

    /// <summary>The image target this manager follows; null until registration.</summary>
    public ImageTarget? mTrackableBehaviour;
    /// <summary>The scene's start event: register with the target when the scene starts.</summary>
    public bool registerOnStart;
    /// <summary>The handler has been registered or called: from then on only it shows, hides and parks the workspace.</summary>
    private bool _handled;
    private ImageTarget? _first;

    /// <summary>The target is currently detected or tracked.</summary>
    public bool detected;
    /// <summary>Play-time budget counted down in <see cref="StackleGameState.Playing"/>.</summary>
    public float maxTime;
    /// <summary>The workspace root: the placed cubes and the level.</summary>
    public SceneObject? target;
    /// <summary>Where the workspace waits while the target is lost.</summary>
    public Transform? targetPos;
    /// <summary>The image target's object ("MyTarget").</summary>
    public Transform? targetParent;
    public StackleGameState state;
    public StackleGameState nextState;
    public float transitionTime = 1f;
    public Level? level;

    /// <summary>Raised once when the game ends (the step that leaves <see cref="StackleGameState.EndGame"/>).</summary>
    public readonly Listeners onGameEnded = new();

    public StackleGameState State => state;

    protected override void OnCreated() => s_Instance = this;

    protected override void OnStart()
    {
        detected = false;
        state = StackleGameState.StartUp;
        targetParent = Scenes.Active.FindByName("MyTarget")?.Transform;
        target?.SetActive(false);
        _first = Scenes.Active.FindFirst<ImageTarget>();
        if (registerOnStart) RegisterTrackableBehaviour();
    }

    protected override void OnDestroyed() => mTrackableBehaviour?.UnregisterStatusHandler(OnStatusChanged);

    /// <summary>Registers as the status handler of the scene's first image target, one second from now.</summary>
    public void RegisterTrackableBehaviour() =>
        StartRoutine(FirstImageTarget.RegisterAfterASecond(OnStatusChanged, t => (mTrackableBehaviour, _handled) = (t, true)));

    private void OnStatusChanged(TrackableStatus previous, TrackableStatus next) => OnTrackableStateChanged((int)previous, (int)next);

    protected override void OnPhysicsStep() => HandleStateMachine();

    // Until the handler is registered (a second in), the workspace already shows on a target found (the
    // manager itself notices it only once registered).
    protected override void OnUpdate()
    {
        if (_handled || target is null) return;
        bool show = FirstImageTarget.ShowsBeforeRegistration(_first, target.ActiveSelf);
        if (show && !target.ActiveSelf) ShowOnTarget();
        else if (!show) target.SetActive(false);
    }

    public void HandleStateMachine()
    {
        switch (state)
        {
            case StackleGameState.TimedTransition:
                transitionTime -= Time.Delta;
                if (transitionTime <= 0f) state = nextState;
                break;
            case StackleGameState.StartUp:
                Log.Info("GameState: STARTUP");
                SetTimedTransition(StackleGameState.Preplay, 1f);
                break;
            case StackleGameState.Preplay:
                if (detected)
                {
                    state = StackleGameState.Preround;
                    level = Scenes.Active.FindFirst<Level>();
                }
                break;
            case StackleGameState.Preround:
                if (level is not null && level.finished) state = StackleGameState.RoundEnd;
                break;
            case StackleGameState.Playing:
                maxTime -= Time.Delta;
                if (maxTime <= 0f) SetTimedTransition(StackleGameState.RoundEnd, 3f);
                break;
            case StackleGameState.RoundEnd:
                state = StackleGameState.EndGame;
                break;
            case StackleGameState.EndGame:
                state = StackleGameState.Inactive;
                onGameEnded.Invoke();
                break;
        }
    }

    public void SetTimedTransition(StackleGameState _nextState, float _transitionTime)
    {
        nextState = _nextState;
        transitionTime = _transitionTime;
        state = StackleGameState.TimedTransition;
    }

    /// <summary>Ends the game from any state.</summary>
    public void EndAction() => state = StackleGameState.EndGame;

    /// <summary>The tracker's status handler.</summary>
    public void OnTrackableStateChanged(int previousStatus, int newStatus)
    {
        _handled = true;
        if (newStatus is (int)TrackableStatus.Detected or (int)TrackableStatus.Tracked) OnTrackingFound();
        else OnTrackingLost();
        if (newStatus == (int)TrackableStatus.NoPose) Park();
    }

    public void OnTrackingFound()
    {
        detected = true;
        ShowOnTarget();
    }

    private void ShowOnTarget()
    {
        if (target is null) return;
        target.SetActive(true);
        if (targetParent is null) Log.Warning("StackleGameManager: no \"MyTarget\" in the scene to attach the workspace to");
        else Attach(targetParent, rotZero);
    }

    public void OnTrackingLost() => detected = false;

    private void Park()
    {
        if (target is null || targetPos is null) return;
        Attach(targetPos, MathEx.FromEuler(0f, 45f, 0f));
    }

    // The workspace keeps its own scale (the zoom) when it changes parent.
    private void Attach(Transform parent, Quaternion localRotation)
    {
        var t = target!.Transform;
        t.SetParent(parent, keepWorldPose: false);
        if (t.ChildCount > 0) t.GetChild(0).LocalRotation = rotZero;
        t.LocalPosition = posZero;
        t.LocalRotation = localRotation;
    }
}

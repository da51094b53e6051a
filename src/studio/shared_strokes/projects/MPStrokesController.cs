using System.Numerics;
using Studio.Lan;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;

namespace Studio.SharedStrokes;

/// <summary>
/// The stroke controller of a shared stroke scene, one per device: hands the background's press, release
/// and drag to the local player's stroke handler, holds the scene parts the handler reads, and runs the
/// project commands (save into this device's own database, the load everybody agrees to, clear, export).
/// </summary>
public sealed partial class MPStrokesController : PlayerTools, ISharedStrokeProjectCommands
{
    /// <summary>[0] the saved pose marker, [1] the cursor, [2] the stroke template, [3] the object carrying the size slider.</summary>
    public SceneObject?[] strokeComponents = new SceneObject?[4];
    public StrokeControllerState controllerState = StrokeControllerState.WAITING;
    /// <summary>The local player's handler; it sets itself here once it finds this controller.</summary>
    public MPStrokeHandler? myHandler;
    public int projectID = -1;
    public string strokeProjectName = "";
    public int tempProjId = -1;
    public string tempProjName = "";
    /// <summary>The strokes found by the last scan of the scene.</summary>
    public List<MPLineCreator> strokeList = new();
    /// <summary>The records the last save handed to the blob writer.</summary>
    public static StrokeData?[] strokesData = [];
    public static MPStrokesController? instance;

    /// <summary>
    /// The device this controller serves. A phone runs one session and leaves it unset; tests run several
    /// devices in one program and give each its own controller.
    /// </summary>
    public SessionManager? session;
    /// <summary>The camera strokes are drawn from; the main camera when unset.</summary>
    public Transform? cameraTransform;
    /// <summary>The canvas's second tool button: undo of this player's strokes.</summary>
    public UIButton? undoButton;
    /// <summary>The load panel, its "loading" card and its prompt (accept or decline); the canvas's when unset.</summary>
    public SceneObject? loadPanel, loadingCard, loadPrompt;
    public PlayerCanvas? canvas;

    private static readonly List<MPStrokesController> s_live = new();
    private Routine? _agreement, _loading;

    public string StrokeProjectName => strokeProjectName;

    public Transform? Cursor => strokeComponents.ElementAtOrDefault(1)?.Transform;

    public UISlider? SizeSlider =>
        strokeComponents.ElementAtOrDefault(3) is { } o ? o.GetComponent<UISlider>() ?? o.GetComponentInChildren<UISlider>() : null;

    public Vector3? CameraPosition => (cameraTransform ?? Camera.Main?.Transform)?.Position;

    private PlayerCanvas? Canvas => canvas.Exists() ? canvas : PlayerCanvas.canvas.Exists() ? PlayerCanvas.canvas : null;

    /// <summary>The controller of the device whose peer is <paramref name="manager"/>, else the one live controller.</summary>
    public static MPStrokesController? For(SessionManager? manager)
    {
        foreach (var c in s_live)
            if (manager is not null && c.session == manager && c.Exists()) return c;
        return instance.Exists() && instance!.session is null ? instance : null;
    }

    protected override void OnEnabled()
    {
        var rival = s_live.FirstOrDefault(c => c != this && c.session == session && c.Exists());
        if (rival is not null)
        {
            SceneObject.Destroy();
            return;
        }
        if (!s_live.Contains(this)) s_live.Add(this);
        if (session is null || !instance.Exists()) instance = this;
    }

    protected override void OnDestroyed()
    {
        s_live.Remove(this);
        if (instance == this) instance = s_live.FirstOrDefault();
    }

    // ---- the background ----

    public override void OnBackgroundButtonDown()
    {
        Log.Info("Down");
        controllerState = StrokeControllerState.CLICKING;
        myHandler?.CreateNewStroke();
    }

    public override void OnBackgroundButtonUp()
    {
        Log.Info("UP");
        controllerState = StrokeControllerState.WAITING;
        myHandler?.DeleteStroke();
    }

    public override void OnBackgroundDrag()
    {
        Log.Debug("DRAG");
        controllerState = StrokeControllerState.DRAGGING;
    }

    // ---- what the handler shows here ----

    /// <summary>Appends a line to the status log of this device's canvas.</summary>
    public void SetLog(string message) => Canvas?.SetLog(message);

    /// <summary>A short line for the person: in the status text and the log, red unless it is good news.</summary>
    public void Notice(string text, bool error = true)
    {
        if (Canvas is null) return;
        Notices.Show(text, error);
    }

    /// <summary>Shows the load panel with its prompt instead of its "loading" card.</summary>
    public void ShowLoadPrompt()
    {
        var panel = loadPanel ?? Canvas?.loadPanel;
        panel?.SetActive(true);
        loadingCard?.SetActive(false);
        loadPrompt?.SetActive(true);
    }

    public void HideLoadPanel()
    {
        var panel = loadPanel ?? Canvas?.loadPanel;
        panel?.SetActive(false);
    }

    /// <summary>Whether this device shows the load prompt now.</summary>
    public bool LoadPromptShown => (loadPanel ?? Canvas?.loadPanel) is { ActiveSelf: true } && loadPrompt is not { ActiveSelf: false };

    // ---- the scene's strokes ----

    /// <summary>Every stroke this device holds, whoever drew it; strokes being removed are left out.</summary>
    public List<MPLineCreator> Scan() => SharedStrokeSession.StrokesOf(session ?? myHandler?.Identity.Manager);

    /// <summary>Asks the host to remove every stroke of the scene.</summary>
    public void MPDeleteAllStrokes()
    {
        strokeList = Scan();
        Log.Info($"Removing {strokeList.Count} strokes");
        if (myHandler is null) return;
        foreach (var stroke in strokeList) myHandler.MPDeleteStroke(stroke);
    }

    public void Ready() => myHandler?.CmdClientReady();
    public void AcceptLoad() => myHandler?.CmdAcceptLoadProject();
    public void DeclineLoad() => myHandler?.CmdDeclineLoadProject();
}

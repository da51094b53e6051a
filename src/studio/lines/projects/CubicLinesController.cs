using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines;

/// <summary>
/// The line scene's controller: presses on the background become free-hand or straight lines, the last
/// <see cref="MaxUndo"/> finished lines can be undone, and the project commands store and restore the
/// scene's lines (every command asks first). Lines can also go to and come from OBJ files in the project's
/// folder.
/// </summary>
public sealed partial class CubicLinesController : PlayerTools, ILineProjectCommands
{
    public const int MaxUndo = 16;

    public LinesCreator? curLine;
    /// <summary>Cloned for every line: a <see cref="LinesCreator"/> with a mesh filter and renderer.</summary>
    public SceneObject? cubicLineTemplate;
    /// <summary>The saved pose marker handed to every new line.</summary>
    public Transform? lastTransformPoint;
    /// <summary>Scaled to the width every frame (the drawing cursor).</summary>
    public Transform? curTransformPoint;
    public UISlider? widthSlider;
    /// <summary>The background is held.</summary>
    public static bool backgroundButtonPressed = true;
    public bool straightLine;
    /// <summary>The material of lines imported from OBJ files.</summary>
    public Studio.Platform.Render.Material? mat;
    /// <summary>The undo list, oldest first.</summary>
    public List<SceneObject> lineContainer = new();
    public int maxToErase = MaxUndo;
    /// <summary>Database id of the open line project; -1 when none is open.</summary>
    public int projectID = -1;
    public string strokeProjectName = "";
    /// <summary>The project picked in the list while its question is open.</summary>
    public int tempProjId = -1;
    public string tempProjName = "";
    /// <summary>The lines found by the last scan of the scene.</summary>
    public LinesCreator[] lines = [];
    /// <summary>The records the last save handed to the blob writer.</summary>
    public static StrokeData?[] linesData = [];

    private Routine? _loadRoutine, _writeRoutine, _importRoutine;
    /// <summary>The last project write, running or done.</summary>
    private LineSaveJob? _write;
    private ObjImportJob? _import;

    /// <summary>A project write or an OBJ import is still under way.</summary>
    public bool IsBusy => _writeRoutine is { IsDone: false } || _importRoutine is { IsDone: false };

    private static PlayerCanvas? Canvas => PlayerCanvas.canvas.Exists() ? PlayerCanvas.canvas : null;

    protected override void OnCreated()
    {
        // A new scene starts with nothing held.
        backgroundButtonPressed = false;
        lineContainer = new List<SceneObject>();
    }

    protected override void OnStart()
    {
        if (lastTransformPoint is not null) lastTransformPoint.SetParent(null, keepWorldPose: true);
        MyColorPicker.currentColor = new Platform.Core.Color(1, 0, 0, 1);
    }

    protected override void OnUpdate()
    {
        float w = widthSlider.Exists() ? widthSlider!.Value : LinesCreator.DefaultWidth;
        if (curTransformPoint.Exists()) curTransformPoint!.LocalScale = new Vector3(w, w, w);
        if (backgroundButtonPressed && curLine.Exists() && !straightLine) curLine!.CreateLineObject();
    }

    // ---- drawing ----

    public override void OnBackgroundButtonDown()
    {
        backgroundButtonPressed = true;
        if (!straightLine)
        {
            SpawnLineObject();
            return;
        }
        if (!curLine.Exists() || curLine!.finished) SpawnLineObject();
        else
        {
            curLine.finished = true;
            AddLineToUndo();
        }
        Log.Info("CREATE!");
        curLine?.CreateLineObject();
    }

    public override void OnBackgroundButtonUp()
    {
        if (straightLine) return;
        backgroundButtonPressed = false;
        if (curLine.Exists()) curLine!.DeleteIncompletedLine();
    }

    public override void OnBackgroundDrag() { }

    /// <summary>Free-hand with the toggle off, straight (one tap per end) with it on.</summary>
    public void SetLinesSpawnMode(UIToggle? toggle)
    {
        if (toggle is null) return;
        straightLine = toggle.IsOn;
        backgroundButtonPressed = false;
        // A half-made straight line stays in the scene, outside the undo list.
        curLine = null;
    }

    public void SpawnLineObject()
    {
        if (cubicLineTemplate is null)
        {
            Log.Error("The line controller has no line template");
            return;
        }
        var clone = SceneObject.Clone(cubicLineTemplate);
        curLine = clone.GetComponent<LinesCreator>();
        if (curLine is not null) curLine.lastTransformPoint = lastTransformPoint;
    }

    /// <summary>Puts the current line on the undo list; when the list is full its oldest entry leaves it (the line stays).</summary>
    public void AddLineToUndo()
    {
        if (!curLine.Exists()) return;
        if (lineContainer.Count >= maxToErase) lineContainer.RemoveAt(0);
        lineContainer.Add(curLine!.SceneObject);
        ForgetRedo();
    }

    public void UndoLine()
    {
        lineContainer.RemoveAll(o => !o.Exists() || o.IsMarkedForDestroy);
        if (lineContainer.Count == 0)
        {
            Log.Info("No elements to undo!");
            Notices.Show("No hay líneas que deshacer (se deshacen las últimas 16 dibujadas).", error: false);
            return;
        }
        var newest = lineContainer[^1];
        lineContainer.RemoveAt(lineContainer.Count - 1);
        KeepForRedo(newest);
        newest.Destroy();
        int left = lineContainer.Count;
        Notices.Show($"Línea deshecha; {(left == 0 ? "no quedan más" : left == 1 ? "queda 1 más" : $"quedan {left} más")} por deshacer.", error: false);
    }

    /// <summary>"Limpiar" after yes: every line goes, and the screen says how many.</summary>
    private void ClearLines()
    {
        int n = Scan().Length;
        DeleteAllSceneLines();
        Notices.Show(n == 0 ? "No había líneas que borrar." : $"Borradas {n} {(n == 1 ? "línea" : "líneas")} de la pantalla.", error: false);
    }

    /// <summary>Removes every line of the scene, drawn and loaded; they are gone at the end of the frame.</summary>
    public void DeleteAllSceneLines()
    {
        lineContainer.Clear();
        ForgetRedo();
        Log.Info("deleting all lines");
        lines = Scan();
        foreach (var line in lines) line.SceneObject.Destroy();
        curLine = null;
    }

    /// <summary>Every line of the scene, drawn and loaded, in engine order; lines already being removed are left out.</summary>
    public LinesCreator[] Scan() =>
        Scenes.Active.FindAll<LinesCreator>().Where(l => !l.SceneObject.IsMarkedForDestroy).ToArray();

    /// <summary>Lines still in the scene, including those removed this frame (they go at its end).</summary>
    private static bool AnyLineLeft() => Scenes.Active.FindAll<LinesCreator>().Count > 0;
}

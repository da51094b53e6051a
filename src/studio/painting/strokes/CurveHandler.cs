using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;
using Input = Studio.Platform.Input.Input;

namespace Studio.Painting;

/// <summary>
/// Builds point-brush strokes: while the finger is down over a paintable surface it samples the touched
/// point on every frame the window delivers a pointer position and lays brush points along quadratic curves
/// through the samples. Keeps the last strokes for undo and clears them all, one stroke per frame, after a
/// confirmation.
/// </summary>
/// <remarks>
/// Each sample is the control point of one curve segment, which runs from the midpoint before the sample to
/// the midpoint after it: segments meet with one tangent, so the stroke is smooth and passes close to every
/// sample however fast the hand moves. The first segment starts at the touched point and the last one ends
/// at the point where the finger lifts.
/// </remarks>
public sealed partial class CurveHandler : Behaviour
{
    public const float RayLength = 50f;
    public const int TargetFrameRate = 90;

    /// <summary>Where the curve has been drawn up to (the start, or the midpoint after the last control point).</summary>
    public Vector3 lastPosition;
    /// <summary>The latest hit point.</summary>
    public Vector3 curPosition;
    /// <summary>The pending control point: the newest sample, which the next segment curves through.</summary>
    public Vector3 quadPosition;
    /// <summary>Distance from <see cref="lastPosition"/> to the pending control point.</summary>
    public float quadDistance;
    /// <summary>The samples of the stroke in progress; empty between strokes.</summary>
    public List<Vector3> points = new();
    /// <summary>Template of a stroke container, and the parent of every container.</summary>
    public SceneObject? containerPref, mainContainer;
    public SceneObject? pointContainer;
    public float maxDistance = 0.05f;
    public float numPointsMultiplier = 5f;
    /// <summary>World units between points per unit of size for a brush whose shape must show; 0 for the density rule.</summary>
    public float pointSpacing;
    public int numPoints;
    public int layerMask = Physics.DefaultLayers;
    public Camera? myMain;
    /// <summary>The undo history, oldest first.</summary>
    public List<SceneObject> lines = new();
    public int maxToErase = 10;
    public bool cleaning;

    private Color _currentColor = new(1, 0, 0, 1);
    private float _currentSize = 0.5f;
    // A press that began on the interface (a slider, a button) never paints, however far it is dragged.
    [NotCloned] private bool _pressOnInterface;
    // Stroke length since the last point laid, carried over from one segment to the next for spaced brushes.
    [NotCloned] private float _sinceLastPoint;

    public Color currentColor { get => _currentColor; set => _currentColor = value; }
    public float currentSize { get => _currentSize; set => _currentSize = value; }

    protected override void OnStart()
    {
        myMain = Camera.Main;
        currentSize = 0.5f;
        currentColor = new Color(1, 0, 0, 1);
        Time.TargetFrameRate = TargetFrameRate;
    }

    public bool IsPointerOverUIObject() => UI.IsPointerOverInterface();

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown()) _pressOnInterface = IsPointerOverUIObject();
        if (Input.GetButtonUp())
        {
            bool pressOnInterface = _pressOnInterface;
            _pressOnInterface = false;
            if (GameManager.IsPlaying && !pressOnInterface) EndStroke();
            return;
        }
        if (!GameManager.IsPlaying || !Input.GetButton() || _pressOnInterface || IsPointerOverUIObject()) return;
        if (TouchedPoint() is { } hit) AddSample(hit);
    }

    // The paintable point under the pointer, or null.
    private Vector3? TouchedPoint()
    {
        if (!myMain.Exists()) myMain = Camera.Main;
        if (myMain is null || MultiPool.Instance is not { } pool || pool.pools.Count == 0) return null;
        if (!Physics.RayCast(myMain.ScreenPointToRay(Input.PointerPosition), out var hit, RayLength, layerMask)) return null;
        return hit.Point;
    }

    private void AddSample(Vector3 hit)
    {
        curPosition = hit;
        if (points.Count == 0)
        {
            StartStroke();
            return;
        }
        // Samples closer than the spacing to the last one wait until the finger has gone farther.
        if (Vector3.Distance(curPosition, points[^1]) <= maxDistance) return;
        points.Add(curPosition);
        var end = (quadPosition + curPosition) / 2;
        DrawQuadraticCurve(lastPosition, quadPosition, end, currentSize);
        lastPosition = end;
        quadPosition = curPosition;
        quadDistance = Vector3.Distance(lastPosition, quadPosition);
    }

    private void StartStroke()
    {
        var pool = MultiPool.Instance!;
        points.Add(curPosition);
        var brush = pool.Current;
        var point = pool.GetFromPool(brush.tag, brush.size);
        point.Transform.Position = curPosition;
        pointContainer = SceneObject.Clone(containerPref!, mainContainer?.Transform);
        pointContainer.Transform.LocalScale = Vector3.One;
        point.Transform.SetParent(pointContainer.Transform, keepWorldPose: true);
        SetCurrentPoint(point);
        lastPosition = quadPosition = points[^1];
        quadDistance = 0;
        _sinceLastPoint = 0;
    }

    // The finger lifted: the stroke ends where it lifted and joins the history, unless it lifted over the
    // interface, where the stroke stays open and the next touch goes on with it.
    private void EndStroke()
    {
        if (points.Count > 0)
        {
            if (IsPointerOverUIObject()) return;
            var end = quadPosition;
            if (TouchedPoint() is { } hit)
            {
                AddSample(hit);
                end = hit;
            }
            DrawQuadraticCurve(lastPosition, quadPosition, end, currentSize);
            if (lines.Count >= maxToErase) lines.RemoveAt(0);
            if (pointContainer is not null) lines.Add(pointContainer);
            ForgetRedo();
            pointContainer = null;
        }
        ResetStroke();
    }

    private void ResetStroke()
    {
        points.Clear();
        quadPosition = lastPosition = Vector3.Zero;
        quadDistance = 0;
    }

    /// <summary>Lays ⌈multiplier × dist ÷ scale⌉ points along the curve from <see cref="lastPosition"/> through <see cref="quadPosition"/> to <see cref="curPosition"/>.</summary>
    public void DrawQuadraticCurve(float dist, float scale) => DrawQuadraticCurve(lastPosition, quadPosition, curPosition, dist, scale);

    /// <summary>Lays points along the curve from <paramref name="p0"/> through <paramref name="p1"/> to <paramref name="p2"/>, as many as its length asks.</summary>
    public void DrawQuadraticCurve(Vector3 p0, Vector3 p1, Vector3 p2, float scale) =>
        DrawQuadraticCurve(p0, p1, p2, Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2), scale);

    // ⌈multiplier × dist ÷ scale⌉ points at even steps of the curve's parameter; its start is not laid again.
    // A spaced brush lays its points at even steps of the stroke's length instead, however short the segments.
    private void DrawQuadraticCurve(Vector3 p0, Vector3 p1, Vector3 p2, float dist, float scale)
    {
        if (pointSpacing > 0)
        {
            DrawSpacedCurve(p0, p1, p2, dist, pointSpacing * scale);
            return;
        }
        numPoints = (int)MathF.Ceiling(numPointsMultiplier * dist / scale);
        if (numPoints < 1 || MultiPool.Instance is null || pointContainer is null) return;
        for (int i = 1; i <= numPoints; i++) LayPoint(QuadraticBezier.CalculateQuadraticBezierPoint(i / (float)numPoints, p0, p1, p2));
    }

    private void DrawSpacedCurve(Vector3 p0, Vector3 p1, Vector3 p2, float dist, float step)
    {
        numPoints = 0;
        if (MultiPool.Instance is null || pointContainer is null || dist <= 0) return;
        // Walked in pieces a small share of a step long, so the points stand evenly along the curve.
        int pieces = Math.Clamp((int)MathF.Ceiling(dist / step * 8), 1, 4096);
        var previous = p0;
        for (int i = 1; i <= pieces; i++)
        {
            var p = QuadraticBezier.CalculateQuadraticBezierPoint(i / (float)pieces, p0, p1, p2);
            _sinceLastPoint += Vector3.Distance(previous, p);
            previous = p;
            if (_sinceLastPoint < step) continue;
            _sinceLastPoint = 0;
            LayPoint(p);
            numPoints++;
        }
    }

    private void LayPoint(Vector3 position)
    {
        var pool = MultiPool.Instance!;
        var brush = pool.Current;
        var point = pool.GetFromPool(brush.tag, brush.size);
        point.Transform.Position = position;
        point.Transform.SetParent(pointContainer!.Transform, keepWorldPose: true);
        SetCurrentPoint(point);
    }

    public void SetCurrentPoint(SceneObject point)
    {
        if (point.GetComponent<BrushDefinition>() is not { } brush) return;
        brush.SetBrushSize(currentSize);
        brush.SetBrushColor(currentColor);
        if (maxDistance != brush.maxDistance) maxDistance = brush.maxDistance;
        if (numPointsMultiplier != brush.brushMultiplier) numPointsMultiplier = brush.brushMultiplier;
        if (pointSpacing != brush.pointSpacing) pointSpacing = brush.pointSpacing;
    }

    /// <summary>Undoes the newest stroke: its points go back to their pool.</summary>
    public void UndoLine()
    {
        if (lines.Count == 0)
        {
            Log.Info("No elements to undo!");
            return;
        }
        var container = lines[^1];
        if (container.Exists())
        {
            KeepForRedo(container);
            DeleteLine(TagOf(container), container);
        }
        lines.RemoveAt(lines.Count - 1);
    }

    /// <summary>Asks first, then clears every stroke.</summary>
    public void ClearLines() => ModalPanel.Instance()?.ShowConfirmDialog(DialogKinds.Discard, DeleteLines);

    public void DeleteLines()
    {
        if (!cleaning) StartRoutine(DeletingLines());
    }

    private IEnumerator<Wait> DeletingLines()
    {
        var canvas = NewPlayerCanvas.newCanvas;
        var panel = canvas.Exists() ? canvas!.savePanel : null;
        if (panel is not null) canvas!.SetPanelMessage(panel, "Borrando...");
        cleaning = true;
        lines.Clear();
        ForgetRedo();
        if (mainContainer is null || mainContainer.Transform.ChildCount == 0)
        {
            Log.Info("The container is empty");
            yield return Wait.NextFrame;
        }
        else
        {
            panel?.SetActive(true);
            for (int i = mainContainer.Transform.ChildCount - 1; i >= 0; i--)
            {
                if (i >= mainContainer.Transform.ChildCount) continue;
                var container = mainContainer.Transform.GetChild(i).SceneObject;
                DeleteLine(TagOf(container), container);
                yield return Wait.EndOfFrame;
            }
            yield return Wait.NextFrame;
        }
        panel?.SetActive(false);
        cleaning = false;
    }

    /// <summary>Returns every point of a stroke to the pool under <paramref name="tag"/>, last first, then removes the stroke.</summary>
    public void DeleteLine(string tag, SceneObject container)
    {
        var pool = MultiPool.Instance;
        var t = container.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var point = t.GetChild(i).SceneObject;
            // A stroke left open can go on with another brush: each point goes back to its own queue.
            string own = point.GetComponent<BrushDefinition>()?.brushName is { Length: > 0 } n ? n : tag;
            pool?.AddToPool(own, point);
        }
        if (container == pointContainer)
        {
            pointContainer = null;
            ResetStroke();
        }
        container.Destroy();
    }

    private static string TagOf(SceneObject container) =>
        container.Transform.ChildCount > 0 ? container.Transform.GetChild(0).SceneObject.GetComponent<BrushDefinition>()?.brushName ?? "" : "";
}

using System.Numerics;
using System.Runtime.InteropServices;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines;

/// <summary>
/// A drawn line: a thin square tube that grows by one ring each time the drawing cursor has travelled more
/// than <see cref="SampleDistance"/> since the last sample. Its vertices are world coordinates, so the line
/// object itself stays at the origin.
/// </summary>
public sealed class LinesCreator : Behaviour
{
    /// <summary>The cursor must move further than this (world units) for a new sample; exactly this is not enough.</summary>
    public const float SampleDistance = 0.15f;

    /// <summary>Used when the scene has no width slider.</summary>
    public const float DefaultWidth = 0.3f;

    public UISlider? lineWidth;
    /// <summary>The line material; each line's renderer takes its own copy on its first run.</summary>
    public Material? mat;
    /// <summary>The colour the line was drawn or loaded with; projects and OBJ export read it.</summary>
    public Color lineColor;
    public Line line = new();
    /// <summary>
    /// The vertices and indices the line grows from. A loaded line never grows: it keeps only its mesh record
    /// and makes these lists from it when they are first asked for, so opening a project of long lines does
    /// not copy every line once more.
    /// </summary>
    public List<Vector3> verts { get => _verts ??= new List<Vector3>(_loadedVertices ?? []); set => _verts = value; }
    public List<int> tris { get => _tris ??= new List<int>(_loadedTriangles ?? []); set => _tris = value; }
    private List<Vector3>? _verts = new();
    private List<int>? _tris = new();
    private Vector3[]? _loadedVertices;
    private int[]? _loadedTriangles;
    public Mesh? mesh;
    public MeshRenderer? renderer;
    /// <summary>Rebuilt from a project or an OBJ file: never samples and never turns the cursor.</summary>
    public bool objectLoaded;
    /// <summary>Set by the straight-line mode once the end point is placed.</summary>
    public bool finished;
    /// <summary>The drawing cursor: where lines are drawn.</summary>
    public Transform? pointTransform;
    /// <summary>The saved pose marker: after each sample it takes the pose of the cursor's first child.</summary>
    public Transform? lastTransformPoint;
    public Vector3 lastPoint;
    /// <summary>Exactly one snapshot each of the current mesh after every update; saving reads element 0.</summary>
    public List<StrokeVertices> listVertex = new();
    public List<StrokeTriangles> listTriangles = new();
    /// <summary>The OBJ file an imported line was read from; an export never deletes it.</summary>
    public string? importedFrom;

    /// <summary>Rings so far.</summary>
    public int RingCount => (_verts?.Count ?? _loadedVertices?.Length ?? 0) / LineGeometry.RingVertices;

    private float Width => lineWidth.Exists() ? lineWidth!.Value : DefaultWidth;

    protected override void OnCreated()
    {
        // A clone must not share the template's lists and record.
        line = new Line();
        _verts = new List<Vector3>();
        _tris = new List<int>();
        _loadedVertices = null;
        _loadedTriangles = null;
        listVertex = new List<StrokeVertices>();
        listTriangles = new List<StrokeTriangles>();
        if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = new Mesh("line");
    }

    protected override void OnStart()
    {
        if (objectLoaded) return;
        mesh = new Mesh("line");
        if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = mesh;
        renderer = GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.SharedMaterial = mat;
            if (mat is not null) mat.Color = MyColorPicker.currentColor;
            lineColor = renderer.Material.Color;
        }
        else lineColor = MyColorPicker.currentColor;
        if (PlayerCanvas.canvas.Exists()) lineWidth = PlayerCanvas.canvas!.widthSlider;
        pointTransform = FindDrawingCursor();
        lastPoint = MainCamera()?.Transform.Position ?? Vector3.Zero;
        CreateLineObject();
    }

    protected override void OnUpdate()
    {
        if (objectLoaded || !pointTransform.Exists()) return;
        // The ring axes must lie across the direction of travel: the cursor looks back at the last sample.
        pointTransform!.LookAt(lastPoint);
        float w = Width;
        pointTransform.LocalScale = new Vector3(w, w, w);
    }

    /// <summary>Takes a sample when the cursor is further than <see cref="SampleDistance"/> from the last one.</summary>
    public void CreateLineObject()
    {
        if (objectLoaded || !pointTransform.Exists() || !lastTransformPoint.Exists()) return;
        var position = pointTransform!.Position;
        if (!RingSampler.IsDue(position, lastPoint)) return;
        Log.Debug("create!");
        DrawLine();
        RingSampler.SavePose(pointTransform, lastTransformPoint!);
        lastPoint = position;
    }

    /// <summary>Appends one ring at the cursor's pose.</summary>
    public void DrawLine()
    {
        if (!pointTransform.Exists()) return;
        if (verts.Count > 0) RemoveLastPoint();
        RingSampler.AppendRing(line, verts, tris, pointTransform!, Width);
        UpdateMesh();
    }

    /// <summary>Rebuilds the last ring at the saved pose marker with the width of now.</summary>
    public void RemoveLastPoint() => RingSampler.RedrawLastRing(verts, lastTransformPoint, Width);

    /// <summary>Pushes the vertices and indices into the mesh and refreshes the two snapshot lists.</summary>
    public void UpdateMesh()
    {
        mesh ??= GetComponent<MeshFilter>()?.Mesh ?? new Mesh("line");
        mesh.Clear();
        mesh.SetVertices(CollectionsMarshal.AsSpan(verts));
        if (tris.Count > 2) mesh.SetTriangles(CollectionsMarshal.AsSpan(tris));
        mesh.RecalculateNormals();
        listVertex.Clear();
        listTriangles.Clear();
        listVertex.Add(new StrokeVertices(verts.ToArray()));
        listTriangles.Add(new StrokeTriangles(tris.ToArray()));
    }

    /// <summary>
    /// Builds the mesh of the line object <paramref name="go"/> from stored arrays and adds them as its
    /// snapshots. Throws <see cref="ArgumentException"/> when an index names no vertex.
    /// </summary>
    public static void UpdateMesh(SceneObject go, Vector3[] vertices, int[] triangles)
    {
        Log.Info($"vertices {vertices.Length}, indices {triangles.Length}");
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        var target = filter.Mesh;
        target.Clear();
        // The mesh shares the stored arrays as the line's record does: a loaded line never changes them.
        target.ShareVertices(vertices);
        if (triangles.Length > 2) target.ShareTriangles(triangles);
        target.RecalculateNormals();
        if (go.GetComponent<LinesCreator>() is { } creator)
        {
            creator.mesh = target;
            (creator._loadedVertices, creator._verts) = (vertices, null);
            (creator._loadedTriangles, creator._tris) = (triangles, null);
            creator.listVertex.Add(new StrokeVertices(vertices));
            creator.listTriangles.Add(new StrokeTriangles(triangles));
        }
    }

    /// <summary>
    /// On release in free mode: a line of fewer than two rings is removed, any other goes on the undo list.
    /// </summary>
    public void DeleteIncompletedLine()
    {
        var controller = Scenes.Active.FindFirst<CubicLinesController>();
        Log.Info(controller?.SceneObject.Name ?? "no line controller");
        if (verts.Count < 2 * LineGeometry.RingVertices)
        {
            SceneObject.Destroy();
            return;
        }
        line.color = Line.ColorToString(lineColor);
        Log.Info($"{line.color} ({RingCount} rings) {controller?.SceneObject.Name}");
        controller?.AddLineToUndo();
    }

    /// <summary>The first mesh-drawing object under the main camera.</summary>
    public static Transform? FindDrawingCursor()
    {
        var camera = MainCamera();
        if (camera is null) return null;
        foreach (var r in camera.GetComponentsInChildren<MeshRenderer>())
            if (r.SceneObject != camera) return r.Transform;
        return null;
    }

    private static SceneObject? MainCamera() => Scenes.Active.FindByTag("MainCamera");
}

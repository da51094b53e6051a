using System.Numerics;
using System.Runtime.InteropServices;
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
/// A shared stroke: the networked twin of the line builder, with the same sampling and ring layout. The
/// device with authority over it samples its own cursor and sends the whole mesh to the host after every new
/// ring; the host shows it and hands it on to every device, so each copy holds the current mesh and its
/// records (any device can save the scene). Vertices are world coordinates; the object stays at the origin.
/// </summary>
public sealed class MPLineCreator : NetBehaviour, ISharedLine
{
    public UISlider? lineWidth;
    public Line line = new();
    public List<Vector3> verts = new();
    public List<int> tris = new();
    public Mesh? mesh;
    public MeshRenderer? renderer;
    public Color lineColor = Color.White;
    /// <summary>Never creates its own mesh nor steers the cursor, and export skips it.</summary>
    public bool objectLoaded;
    public Transform? pointTransform;
    public Transform? lastTransformPoint;
    public Vector3 lastPoint;
    /// <summary>True until the second ring; a stroke released with it still set is removed everywhere.</summary>
    public bool noChanges = true;
    /// <summary>The handler object of the player who asked for the stroke.</summary>
    public SceneObject? owner;
    public List<StrokeVertices> listVertex = new();
    public List<StrokeTriangles> listTriangles = new();

    /// <summary>Set once the stroke has hit <see cref="StrokeMeshLimits.MaxRings"/>; it grows no more.</summary>
    public bool atCapacity;

    private static readonly RemoteCall<MPLineCreator, SceneObject?, Vector3[], int[]> s_CmdUpdateMesh =
        RemoteCall.Command<MPLineCreator, SceneObject?, Vector3[], int[]>("CmdUpdateMesh", static (s, go, v, t) => s.UpdateOnServer(go, v, t));
    private static readonly RemoteCall<MPLineCreator, SceneObject?, Vector3[], int[]> s_RpcUpdateMesh =
        RemoteCall.ClientCall<MPLineCreator, SceneObject?, Vector3[], int[]>("RpcUpdateMesh", static (s, m, v, t) => s.UpdateOnClient(m, v, t));

    public void CmdUpdateMesh(SceneObject go, Vector3[] vertex, int[] triangles) => s_CmdUpdateMesh.Send(this, go, vertex, triangles);
    public void RpcUpdateMesh(SceneObject m, Vector3[] v, int[] t) => s_RpcUpdateMesh.Send(this, m, v, t);

    public int RingCount => verts.Count / LineGeometry.RingVertices;

    private float Width => lineWidth.Exists() ? lineWidth!.Value : LinesCreator.DefaultWidth;

    protected override void OnCreated()
    {
        // A clone must not share the template's lists and record.
        line = new Line();
        verts = new List<Vector3>();
        tris = new List<int>();
        listVertex = new List<StrokeVertices>();
        listTriangles = new List<StrokeTriangles>();
        if (!objectLoaded && GetComponent<MeshFilter>() is { } filter) filter.Mesh = mesh = new Mesh("stroke");
        renderer = GetComponent<MeshRenderer>();
    }

    public override void OnSpawnedOnHost() => SharedStrokeSession.Wake(this);

    public override void OnSpawnedOnClient()
    {
        _awake = true;
        if (_joinedWith is { } state)
        {
            _joinedWith = null;
            ShowJoinState(state);
        }
        SharedStrokeSession.Wake(this);
    }

    // A device that enters the shared scene after a stroke was drawn gets its spawn message, not the
    // colour and mesh messages that went before: the spawn carries both, as this copy holds them now.
    [NotCloned] private (Color colour, Vector3[] points, int[] indices)? _joinedWith;
    [NotCloned] private bool _awake;

    public override void WriteSpawnState(NetWriter writer)
    {
        var colour = renderer?.Material.Color ?? lineColor;
        writer.WriteColor(colour);
        writer.WriteVector3Array(mesh?.Vertices ?? []);
        writer.WriteIntArray(mesh?.Triangles ?? []);
    }

    // A new copy is not awake yet (its own set-up would clear a mesh set now): shown once it is.
    public override void ReadSpawnState(ref NetReader reader)
    {
        var state = (reader.ReadColor(), reader.ReadVector3Array(), reader.ReadIntArray());
        if (_awake) ShowJoinState(state);
        else _joinedWith = state;
    }

    private void ShowJoinState((Color colour, Vector3[] points, int[] indices) state)
    {
        if (renderer is { } r) r.Material.Color = state.colour;
        lineColor = state.colour;
        if (state.points.Length == 0) return;
        UpdateOnClient(SceneObject, state.points, state.indices);
    }

    /// <summary>Called by the handler when it binds the stroke: the width, the cursor and the camera it draws from.</summary>
    public void SetDefaultValues()
    {
        Log.Info($"Stroke {NetId} bound; authority: {HasAuthority}");
        renderer = GetComponent<MeshRenderer>();
        var controller = owner?.GetComponent<MPStrokeHandler>()?.controller;
        lineWidth = controller?.SizeSlider ?? (PlayerCanvas.canvas.Exists() ? PlayerCanvas.canvas!.widthSlider : null);
        pointTransform = controller?.Cursor ?? LinesCreator.FindDrawingCursor();
        Log.Info($"Cursor: {pointTransform?.SceneObject.Name ?? "none"}");
        lastPoint = controller?.CameraPosition ?? Camera.Main?.Transform.Position ?? Vector3.Zero;
        CreateLineObject();
    }

    protected override void OnUpdate()
    {
        if (HasAuthority) SendMesh(evenIfRecent: false);
        if (objectLoaded || !HasAuthority || !pointTransform.Exists() || !IsCurrentStroke) return;
        // The ring axes must lie across the direction of travel: the cursor looks back at the last sample.
        pointTransform!.LookAt(lastPoint);
        float w = Width;
        pointTransform.LocalScale = new Vector3(w, w, w);
    }

    /// <summary>Only the stroke being drawn steers the cursor; kept strokes keep authority but are done.</summary>
    private bool IsCurrentStroke => owner?.GetComponent<MPStrokeHandler>() is not { } h || h.currentStroke == this;

    /// <summary>Takes a sample when this device may draw the stroke and the cursor moved further than the sample distance.</summary>
    public void CreateLineObject()
    {
        if (objectLoaded || !HasAuthority || !pointTransform.Exists() || !lastTransformPoint.Exists()) return;
        var position = pointTransform!.Position;
        if (!RingSampler.IsDue(position, lastPoint)) return;
        if (RingCount >= StrokeMeshLimits.MaxRings)
        {
            if (!atCapacity)
            {
                atCapacity = true;
                Log.Warning($"Stroke {NetId} has {RingCount} rings, the most one mesh message carries; it stops growing");
                MPStrokesController.For(Identity.Manager)?.Notice("El trazo ha llegado a su largo máximo: suelta y empieza otro.");
            }
            return;
        }
        Log.Debug("create!");
        DrawLine();
        RingSampler.SavePose(pointTransform, lastTransformPoint!);
        lastPoint = position;
    }

    /// <summary>Appends one ring at the cursor's pose and sends the whole mesh.</summary>
    public void DrawLine()
    {
        if (verts.Count > 0) RemoveLastPoint();
        RingSampler.AppendRing(line, verts, tris, pointTransform!, Width);
        UpdateMesh();
    }

    /// <summary>Rebuilds the last ring at the saved pose marker with the width of now.</summary>
    public void RemoveLastPoint()
    {
        Log.Debug("Last");
        noChanges = false;
        RingSampler.RedrawLastRing(verts, lastTransformPoint, Width);
    }

    /// <summary>Shows the drawn mesh here and sends it; this copy's records come back with the host's answer.</summary>
    public void UpdateMesh()
    {
        var target = MeshHere();
        Apply(target, CollectionsMarshal.AsSpan(verts), CollectionsMarshal.AsSpan(tris));
        _meshUnsent = true;
        SendMesh(evenIfRecent: false);
    }

    /// <summary>Shortest time between two mesh messages of one stroke.</summary>
    public const float MeshSendInterval = 0.1f;

    [NotCloned] private bool _meshUnsent;
    [NotCloned] private double _meshSentAt = double.NegativeInfinity;

    // Each message carries the whole mesh, so one sent later stands for the rings before it. A message every
    // frame (the host hands each on to every device) is more than the one reliable channel carries over a
    // lossy link: everything behind it (a new stroke's authority, a vote) would wait for seconds. So the mesh
    // goes at most ten times a second, the first ring at once, and whatever is left when the stroke is let go.
    private void SendMesh(bool evenIfRecent)
    {
        if (!_meshUnsent || (!evenIfRecent && Time.ElapsedPrecise - _meshSentAt < MeshSendInterval)) return;
        _meshUnsent = false;
        _meshSentAt = Time.ElapsedPrecise;
        // From the rings themselves: by now the mesh here may show an older answer of the host's.
        CmdUpdateMesh(SceneObject, verts.ToArray(), tris.Count > 2 ? tris.ToArray() : []);
    }

    /// <summary>Sends the rings not sent yet (on release: the last of them must reach the host before anything the device sends next).</summary>
    public void SendUnsentMesh() => SendMesh(evenIfRecent: true);

    /// <summary>On the host, for a stroke read from a project: sets the mesh and its records, then sends it to every device.</summary>
    public void UpdateStrokeMesh(Vector3[] vertices, int[] triangles)
    {
        var target = MeshHere();
        Apply(target, vertices, triangles);
        listVertex.Add(new StrokeVertices(vertices));
        listTriangles.Add(new StrokeTriangles(triangles));
        RpcUpdateMesh(SceneObject, target.Vertices, target.Triangles);
    }

    private void UpdateOnServer(SceneObject? go, Vector3[] vertex, int[] triangles)
    {
        if (!SessionLimits.Allow(this, "CmdUpdateMesh", StrokeMeshLimits.CommandsPerSecond, out _)) return;
        // The sender has authority over this stroke, and over this stroke only.
        if (go != SceneObject)
        {
            Log.Warning($"CmdUpdateMesh on stroke {NetId} names another object ({go?.Name ?? "none"}); dropped");
            return;
        }
        if (StrokeMeshLimits.Problem(vertex, triangles) is { } problem)
        {
            Log.Warning($"CmdUpdateMesh on stroke {NetId} dropped: {problem}");
            return;
        }
        Log.Debug($"Server: {vertex.Length} vertices, {triangles.Length} indices");
        var target = MeshHere();
        Apply(target, vertex, triangles);
        RpcUpdateMesh(SceneObject, target.Vertices, target.Triangles);
    }

    private void UpdateOnClient(SceneObject? m, Vector3[] v, int[] t)
    {
        var stroke = m?.GetComponent<MPLineCreator>();
        if (stroke is null) { Log.Warning($"RpcUpdateMesh names no stroke on this device; dropped"); return; }
        if (StrokeMeshLimits.Problem(v, t) is { } problem) { Log.Warning($"RpcUpdateMesh dropped: {problem}"); return; }
        Log.Debug($"Client: {v.Length} vertices, {t.Length} indices");
        var target = stroke.MeshHere();
        Apply(target, v, t);
        stroke.listVertex.Clear();
        stroke.listTriangles.Clear();
        stroke.listVertex.Add(new StrokeVertices(v));
        stroke.listTriangles.Add(new StrokeTriangles(t));
    }

    /// <summary>The mesh this copy shows: its filter's, made on first use.</summary>
    private Mesh MeshHere()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (mesh is null || filter.Mesh != mesh) mesh = filter.Mesh;
        return mesh;
    }

    private static void Apply(Mesh target, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        target.Clear();
        target.SetVertices(vertices);
        // A one-ring stroke is shown as vertices only.
        if (triangles.Length > 2) target.SetTriangles(triangles);
        target.RecalculateNormals();
    }
}

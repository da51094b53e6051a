using System.Numerics;
using Studio.Lan;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.SharedStrokes;

/// <summary>
/// A line of the line-button mode. The host grows it from the cursor poses its drawer sends: a ring each
/// time the cursor has moved more than the sample distance, appended without rebuilding the one before.
/// After each ring the host sends the whole mesh, so every device shows the same line.
/// </summary>
public sealed class MPLinesCreator : NetBehaviour, ISharedLine
{
    public UISlider? lineWidth;
    public Transform? pointTransform;
    public Transform? lastTransformPoint;
    public Vector3 lastPoint;
    public Mesh? mesh;
    public List<Vector3> verts = new();
    public List<int> tris = new();
    public MeshRenderer? renderer;
    public Material? mat;
    public Color lineColor = Color.White;
    public Line line = new();
    public bool objectLoaded;

    private static readonly RemoteCall<MPLinesCreator, Color, Vector3[], int[]> s_RpcSetMesh =
        RemoteCall.ClientCall<MPLinesCreator, Color, Vector3[], int[]>("RpcSetMesh", static (l, c, v, t) => l.SetMeshHere(c, v, t));

    public void RpcSetMesh(Color color, Vector3[] v, int[] t) => s_RpcSetMesh.Send(this, color, v, t);

    public int RingCount => verts.Count / LineGeometry.RingVertices;

    [NotCloned] private bool _awake;
    [NotCloned] private (Color colour, Vector3[] points, int[] indices)? _joinedWith;

    protected override void OnCreated()
    {
        line = new Line();
        verts = new List<Vector3>();
        tris = new List<int>();
        renderer = GetComponent<MeshRenderer>();
        if (!objectLoaded && GetComponent<MeshFilter>() is { } filter) filter.Mesh = mesh = new Mesh("line");
        _awake = true;
        if (_joinedWith is { } state)
        {
            _joinedWith = null;
            SetMeshHere(state.colour, state.points, state.indices);
        }
    }

    /// <summary>
    /// A device that arrives after the line was drawn gets its colour and mesh with the spawn: the calls that
    /// built it went out before that device was there.
    /// </summary>
    public override void WriteSpawnState(NetWriter writer)
    {
        writer.WriteColor(lineColor);
        writer.WriteVector3Array(verts.ToArray());
        writer.WriteIntArray(tris.ToArray());
    }

    // A new copy is not awake yet (its own set-up would clear a mesh set now): shown once it is.
    public override void ReadSpawnState(ref NetReader reader)
    {
        var state = (reader.ReadColor(), reader.ReadVector3Array(), reader.ReadIntArray());
        if (_awake) SetMeshHere(state.Item1, state.Item2, state.Item3);
        else _joinedWith = state;
    }

    public override void OnSpawnedOnHost() => SharedStrokeSession.Wake(this);
    public override void OnSpawnedOnClient() => SharedStrokeSession.Wake(this);

    /// <summary>Host: sets the line's colour on its renderer's own material.</summary>
    public void SetColor(Color color)
    {
        if (renderer is not null)
        {
            renderer.Material.Color = color;
            lineColor = renderer.Material.Color;
        }
        else lineColor = color;
    }

    /// <summary>
    /// Host: one sample at the drawer's cursor pose; a ring when it is the first or the cursor moved more than
    /// the sample distance. False when nothing was added.
    /// </summary>
    public bool CreateLineObject(Vector3 position, Vector3 right, Vector3 up, float width)
    {
        if (objectLoaded || !IsServer) return false;
        if (verts.Count > 0 && Vector3.Distance(position, lastPoint) <= LinesCreator.SampleDistance) return false;
        if (RingCount >= StrokeMeshLimits.MaxRings)
        {
            if (RingCount == StrokeMeshLimits.MaxRings) Log.Warning($"Line {NetId} has {RingCount} rings, the most one mesh message carries; it stops growing");
            return false;
        }
        lastPoint = position;
        DrawLine(position, right, up, width);
        return true;
    }

    private void DrawLine(Vector3 p, Vector3 right, Vector3 up, float width)
    {
        line.AddPoint(p);
        Span<Vector3> ring = stackalloc Vector3[LineGeometry.RingVertices];
        LineGeometry.Ring(p, right, up, width, ring);
        foreach (var v in ring) verts.Add(v);
        LineGeometry.AddSegment(tris, verts.Count);
        var v3 = verts.ToArray();
        var t = tris.ToArray();
        Apply(v3, t);
        RpcSetMesh(lineColor, v3, t);
    }

    private void SetMeshHere(Color color, Vector3[] v, int[] t)
    {
        if (IsServer) return;
        if (v.Length == 0) { if (renderer is not null) renderer.Material.Color = color; lineColor = color; return; }
        if (StrokeMeshLimits.Problem(v, t) is { } problem) { Log.Warning($"RpcSetMesh dropped: {problem}"); return; }
        if (renderer is not null) renderer.Material.Color = color;
        lineColor = color;
        verts.Clear();
        verts.AddRange(v);
        tris.Clear();
        tris.AddRange(t);
        Apply(v, t);
    }

    private void Apply(Vector3[] v, int[] t)
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        mesh = filter.Mesh;
        mesh.Clear();
        mesh.SetVertices(v);
        if (t.Length > 2) mesh.SetTriangles(t);
        mesh.RecalculateNormals();
    }
}

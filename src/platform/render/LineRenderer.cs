using System.Numerics;
using System.Runtime.InteropServices;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>A strip through a list of positions, facing the camera, with widths and colours from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    [NotCloned] private List<Vector3> _positions = new();
    [NotCloned] private readonly Mesh _mesh = new("Line");
    [NotCloned] private Vector3[] _scratch = Array.Empty<Vector3>();

    public LineRenderer() => SharedMaterial = Ribbon.DefaultMaterial;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>Positions are world coordinates when set, else in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Join the last position back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces every position (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
    }

    public Vector3[] GetPositions() => _positions.ToArray();

    public override Bounds Bounds
    {
        get
        {
            if (_positions.Count == 0) return new Bounds(Transform.Position, default);
            var b = new Bounds(WorldPoint(0), default);
            for (int i = 1; i < _positions.Count; i++) b = b.Encapsulate(WorldPoint(i));
            return b;
        }
    }

    private Vector3 WorldPoint(int i) => UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);

    /// <summary>Writes the strip as it would be drawn for the camera (or facing -z without one) into the mesh, in world space.</summary>
    public void BakeMesh(Mesh mesh, Camera? camera = null) =>
        Ribbon.Build(mesh, WorldPoints(), StartWidth, EndWidth, StartColor, EndColor, TextureMode, (camera ?? Camera.Main)?.Transform.Position, Loop);

    /// <summary>The positions in world space: the list itself, or its transformed copy in a reused scratch array.</summary>
    private ReadOnlySpan<Vector3> WorldPoints()
    {
        if (UseWorldSpace) return CollectionsMarshal.AsSpan(_positions);
        if (_scratch.Length < _positions.Count) _scratch = new Vector3[_positions.Count];
        for (int i = 0; i < _positions.Count; i++) _scratch[i] = WorldPoint(i);
        return _scratch.AsSpan(0, _positions.Count);
    }

    internal override void Collect(DrawList list, Camera camera)
    {
        if (_positions.Count < 2) return;
        BakeMesh(_mesh, camera);
        list.Add(this, _mesh, 0, Matrix4x4.Identity, MaterialForSubMesh(0));
    }

    protected override void OnRendererCloned(Renderer template, CloneMap map)
    {
        _positions = new List<Vector3>(((LineRenderer)template)._positions);
    }
}

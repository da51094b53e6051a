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

    private float _startWidth = 0.1f, _endWidth = 0.1f;
    private Color _startColor = Color.White, _endColor = Color.White;
    private LineTextureMode _textureMode = LineTextureMode.Stretch;
    private bool _useWorldSpace = true, _loop;
    // What the mesh was last baked from: a line nobody changed, seen from where it was, is not baked again.
    [NotCloned] private int _shapeVersion, _bakedShape = -1, _bakedPose;
    [NotCloned] private Vector3? _bakedViewer;

    public float StartWidth { get => _startWidth; set { if (_startWidth != value) { _startWidth = value; Changed(); } } }
    public float EndWidth { get => _endWidth; set { if (_endWidth != value) { _endWidth = value; Changed(); } } }
    public Color StartColor { get => _startColor; set { if (_startColor != value) { _startColor = value; Changed(); } } }
    public Color EndColor { get => _endColor; set { if (_endColor != value) { _endColor = value; Changed(); } } }
    public LineTextureMode TextureMode { get => _textureMode; set { if (_textureMode != value) { _textureMode = value; Changed(); } } }

    /// <summary>Positions are world coordinates when set, else in the object's own space.</summary>
    public bool UseWorldSpace { get => _useWorldSpace; set { if (_useWorldSpace != value) { _useWorldSpace = value; Changed(); } } }

    /// <summary>Join the last position back to the first.</summary>
    public bool Loop { get => _loop; set { if (_loop != value) { _loop = value; Changed(); } } }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == _positions.Count) return;
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
            Changed();
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (_positions[index] == position) return;
        _positions[index] = position;
        Changed();
    }

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces every position (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
        Changed();
    }

    private void Changed()
    {
        _shapeVersion++;
        MarkDrawsChanged();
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
        // Points in the object's space move with it; the transform's version tells.
        int pose = _useWorldSpace ? 0 : Transform.Version;
        var viewer = camera.Transform.Position;
        if (_shapeVersion != _bakedShape || pose != _bakedPose || viewer != _bakedViewer)
        {
            // The strip faces its viewer: another camera seeing it from elsewhere bakes it again, so this one's
            // kept draws must look again too.
            if (_bakedViewer is { } before && before != viewer) MarkDrawsChanged();
            BakeMesh(_mesh, camera);
            (_bakedShape, _bakedPose, _bakedViewer) = (_shapeVersion, pose, viewer);
        }
        list.Add(this, _mesh, 0, Matrix4x4.Identity, MaterialForSubMesh(0));
    }

    protected override void OnRendererCloned(Renderer template, CloneMap map)
    {
        _positions = new List<Vector3>(((LineRenderer)template)._positions);
    }
}

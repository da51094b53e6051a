using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// A ribbon left behind its moving object. A new point is laid whenever the object has moved more than
/// <see cref="MinVertexDistance"/> from the last one; the ribbon runs from the object (start width and
/// colour) back along the points (end width and colour). Points older than <see cref="Time"/> seconds
/// fade away unless <see cref="NeverFade"/> is set.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private struct Point
    {
        public Vector3 Position;
        public double Born;
    }

    [NotCloned] private List<Point> _points = new();
    [NotCloned] private readonly Mesh _mesh = new("Trail");
    [NotCloned] private Vector3[] _scratch = new Vector3[16];
    // Where the last point was laid, kept after it fades so an idle trail lays nothing new.
    [NotCloned] private Vector3? _lastLaid;
    // Counts changes to the points; with the head, the viewer and the look it tells when the mesh is stale.
    [NotCloned] private int _pointsVersion;
    [NotCloned] private Shape? _built;
    [NotCloned] private int _builtPoints;

    /// <summary>Everything the drawn ribbon is built from.</summary>
    private readonly record struct Shape(int Points, Vector3 Head, Vector3 Viewer, float StartWidth, float EndWidth,
        Color StartColor, Color EndColor, LineTextureMode Mode);

    public TrailRenderer() => SharedMaterial = Ribbon.DefaultMaterial;

    private float _startWidth = 0.1f, _endWidth = 0.1f;
    private Color _startColor = Color.White, _endColor = Color.White;
    private LineTextureMode _textureMode = LineTextureMode.Stretch;

    public float StartWidth { get => _startWidth; set { if (_startWidth != value) { _startWidth = value; MarkDrawsChanged(); } } }
    public float EndWidth { get => _endWidth; set { if (_endWidth != value) { _endWidth = value; MarkDrawsChanged(); } } }
    public Color StartColor { get => _startColor; set { if (_startColor != value) { _startColor = value; MarkDrawsChanged(); } } }
    public Color EndColor { get => _endColor; set { if (_endColor != value) { _endColor = value; MarkDrawsChanged(); } } }
    public LineTextureMode TextureMode { get => _textureMode; set { if (_textureMode != value) { _textureMode = value; MarkDrawsChanged(); } } }

    /// <summary>Seconds a point lasts before it fades (ignored with <see cref="NeverFade"/>).</summary>
    public float Time { get; set; } = 5f;

    /// <summary>Keep every point for good: the ribbon only grows.</summary>
    public bool NeverFade { get; set; }

    /// <summary>World distance the object must move before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Lay new points while set; clearing it freezes the ribbon's growth.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points laid so far (the live head at the object is not counted).</summary>
    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Removes every point.</summary>
    public void Clear() { _points.Clear(); _lastLaid = null; PointsChanged(); }

    /// <summary>Adds a point at a world position (as if the object had passed there now).</summary>
    public void AddPosition(Vector3 position)
    {
        _points.Add(new Point { Position = position, Born = Core.Time.ElapsedPrecise });
        _lastLaid = position;
        PointsChanged();
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            foreach (var p in _points) b = b.Encapsulate(p.Position);
            float w = MathF.Max(StartWidth, EndWidth) * 0.5f;
            return new Bounds(b.Center, b.Extents + new Vector3(w));
        }
    }

    protected override void OnRendererEnabled()
    {
        if (_points.Count == 0 && Emitting) AddPosition(Transform.Position);
    }

    protected override void OnLateUpdate()
    {
        if (!NeverFade)
        {
            double oldest = Core.Time.ElapsedPrecise - Time;
            int expired = 0;
            while (expired < _points.Count && _points[expired].Born < oldest) expired++;
            if (expired > 0) { _points.RemoveRange(0, expired); PointsChanged(); }
        }
        if (!Emitting) return;
        var here = Transform.Position;
        if (_lastLaid is not { } last || Vector3.DistanceSquared(last, here) > MinVertexDistance * MinVertexDistance)
            AddPosition(here);
    }

    /// <summary>
    /// Writes the ribbon's current shape, as the camera (or, without one, a viewer along -z) would see it, into
    /// the mesh: in world coordinates with <paramref name="useTransform"/>, else relative to the trail's object.
    /// </summary>
    public void BakeMesh(Mesh mesh, Camera? camera = null, bool useTransform = true)
    {
        int n = FillPoints();
        var viewer = (camera ?? Camera.Main)?.Transform.Position;
        if (!useTransform)
        {
            var inv = Transform.WorldToLocal;
            for (int i = 0; i < n; i++) _scratch[i] = Vector3.Transform(_scratch[i], inv);
            if (viewer is { } v) viewer = Vector3.Transform(v, inv);
        }
        Ribbon.Build(mesh, _scratch.AsSpan(0, n), StartWidth, EndWidth, StartColor, EndColor, TextureMode, viewer);
        mesh.RecalculateBounds();
    }

    internal override void Collect(DrawList list, Camera camera)
    {
        // A ribbon that neither grew nor moved, seen from where it was, keeps its mesh (and the mesh's version,
        // so the frame can be reused): a hundred finished trails cost nothing to rebuild.
        var viewer = camera.Transform.Position;
        var shape = new Shape(_pointsVersion, Transform.Position, viewer, StartWidth, EndWidth, StartColor, EndColor, TextureMode);
        if (_built != shape)
        {
            // The ribbon faces its viewer: a camera seeing it from elsewhere builds it again, so the other's kept
            // draws must look again too.
            if (_built is { } before && before.Viewer != viewer) MarkDrawsChanged();
            _built = shape;
            _builtPoints = FillPoints();
            if (_builtPoints >= 2)
                Ribbon.Build(_mesh, _scratch.AsSpan(0, _builtPoints), StartWidth, EndWidth, StartColor, EndColor, TextureMode, viewer);
        }
        if (_builtPoints < 2) return;
        list.Add(this, _mesh, 0, Matrix4x4.Identity, MaterialForSubMesh(0));
    }

    private void PointsChanged()
    {
        _pointsVersion++;
        MarkDrawsChanged();
    }

    /// <summary>The ribbon's points from the head (the object now) to the oldest, into the scratch array.</summary>
    private int FillPoints()
    {
        int n = _points.Count + 1;
        if (_scratch.Length < n) _scratch = new Vector3[Math.Max(n, _scratch.Length * 2)];
        var head = Transform.Position;
        int k = 0;
        _scratch[k++] = head;
        for (int i = _points.Count - 1; i >= 0; i--)
        {
            var p = _points[i].Position;
            if (k == 1 && Vector3.DistanceSquared(p, head) < 1e-12f) continue; // the head sits on the newest point
            _scratch[k++] = p;
        }
        return k;
    }

    protected override void OnRendererCloned(Renderer template, CloneMap map)
    {
        // A copy starts its own ribbon where it is.
        _points = new List<Point>();
        _lastLaid = null;
        _built = null;
    }
}

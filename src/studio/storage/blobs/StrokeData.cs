using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Storage;

/// <summary>A stored line or stroke: its colour without alpha and exactly one mesh.</summary>
public sealed class StrokeData
{
    public float[] color;
    public StrokeVertex strokeVertices;
    public StrokeTris strokeTriangles;

    /// <summary>Keeps the first mesh record of each list: a builder refreshes its lists to one record per change.</summary>
    public StrokeData(Color color, IReadOnlyList<StrokeVertices> strokeVertices, IReadOnlyList<StrokeTriangles> strokeTriangles)
    {
        this.color = [color.R, color.G, color.B];
        this.strokeVertices = new StrokeVertex(strokeVertices[0].vertices);
        this.strokeTriangles = new StrokeTris(strokeTriangles[0].triangles);
    }

    /// <summary>A record as read back from a blob.</summary>
    public StrokeData(float[] color, StrokeVertex strokeVertices, StrokeTris strokeTriangles)
    {
        this.color = color;
        this.strokeVertices = strokeVertices;
        this.strokeTriangles = strokeTriangles;
    }

    /// <summary>The stored colour; alpha is not stored and reads back as 1.</summary>
    public Color Color => new(color[0], color[1], color[2], 1f);

    /// <summary>The mesh vertices in order; a vertex stored as null reads as the origin.</summary>
    public Vector3[] Vertices() => strokeVertices.Points();

    public sealed class StrokeVertex
    {
        // A line's vertices are kept as one array of points, and the per-vertex records are made only when
        // asked for: a large project has hundreds of thousands of vertices, and making an object or two for
        // each was most of the cost of opening one.
        private VerticesData?[]? _records;
        private Vector3[]? _points;
        /// <summary>The vertices stored as null, when there are any (the points hold the origin for them).</summary>
        private bool[]? _missing;

        /// <summary>One record per vertex; made from the points on first use.</summary>
        public VerticesData?[] verticesData
        {
            get => _records ??= Records(_points!, _missing);
            set
            {
                _records = value;
                _points = null;
                _missing = null;
            }
        }

        /// <summary>Keeps a copy, so later edits of the live mesh do not change the record.</summary>
        public StrokeVertex(Vector3[] vertices) => _points = (Vector3[])vertices.Clone();

        /// <summary>Points read from a blob; <paramref name="missing"/> marks vertices stored as null.</summary>
        internal StrokeVertex(Vector3[] points, bool[]? missing)
        {
            _points = points;
            _missing = missing;
        }

        public StrokeVertex(VerticesData?[] verticesData) => _records = verticesData;

        /// <summary>A copy of the vertices as points; a vertex stored as null reads as the origin.</summary>
        public Vector3[] Points()
        {
            if (_records is null) return (Vector3[])_points!.Clone();
            var result = new Vector3[_records.Length];
            for (int i = 0; i < _records.Length; i++)
                if (_records[i] is { } v) result[i] = new Vector3(v.vertice[0], v.vertice[1], v.vertice[2]);
            return result;
        }

        private static VerticesData?[] Records(Vector3[] points, bool[]? missing)
        {
            var records = new VerticesData?[points.Length];
            for (int i = 0; i < points.Length; i++)
                if (missing is null || !missing[i]) records[i] = new VerticesData(points[i]);
            return records;
        }

        public sealed class VerticesData
        {
            public float[] vertice;

            public VerticesData(Vector3 v) => vertice = [v.X, v.Y, v.Z];

            public VerticesData(float[] vertice) => this.vertice = vertice;
        }
    }

    public sealed class StrokeTris
    {
        public int[] triangles;

        /// <summary>Copies the index array, so later edits of the live mesh do not change the record.</summary>
        public StrokeTris(int[] triangles) : this(triangles, copy: true) { }

        internal StrokeTris(int[] triangles, bool copy) => this.triangles = copy ? (int[])triangles.Clone() : triangles;
    }
}

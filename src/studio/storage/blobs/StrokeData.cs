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
    public Vector3[] Vertices()
    {
        var data = strokeVertices.verticesData;
        var result = new Vector3[data.Length];
        for (int i = 0; i < data.Length; i++)
            if (data[i] is { } v) result[i] = new Vector3(v.vertice[0], v.vertice[1], v.vertice[2]);
        return result;
    }

    public sealed class StrokeVertex
    {
        public VerticesData?[] verticesData;

        public StrokeVertex(Vector3[] vertices)
        {
            verticesData = new VerticesData[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) verticesData[i] = new VerticesData(vertices[i]);
        }

        public StrokeVertex(VerticesData?[] verticesData) => this.verticesData = verticesData;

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

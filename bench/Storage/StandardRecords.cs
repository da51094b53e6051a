// The project records as plain classes for the standard .NET serialiser: the same members and graph as the
// project blobs. (Their own namespace keeps them apart from the app's records in this assembly.)
#pragma warning disable CA1050, IDE1006
namespace StandardBlobs;

[Serializable]
public class ProjectData
{
    public string? name;
    public CubeData?[]? cubesData;
}

[Serializable]
public class CubeData
{
    public float[]? position;
    public float[]? color;
    public int curType;
}

[Serializable]
public class ProjectStrokeData
{
    public string? name;
    public StrokeData?[]? strokeData;
}

[Serializable]
public class StrokeData
{
    public float[]? color;
    public StrokeVertex? strokeVertices;
    public StrokeTris? strokeTriangles;

    [Serializable]
    public class StrokeVertex
    {
        public VerticesData?[]? verticesData;

        [Serializable]
        public class VerticesData
        {
            public float[]? vertice;
        }
    }

    [Serializable]
    public class StrokeTris
    {
        public int[]? triangles;
    }
}

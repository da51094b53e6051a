// Classes of the stream names and members that the project blobs use, for the standard .NET serialiser.
// They live in the global namespace so that serialiser writes exactly those class names.
#pragma warning disable CA1050, IDE1006
using System.Runtime.Serialization;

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

/// <summary>Resolves the classes of any library to the ones above, as a reader that ignores library names.</summary>
public sealed class AnyLibraryBinder : SerializationBinder
{
    public override Type BindToType(string assemblyName, string typeName) =>
        typeof(AnyLibraryBinder).Assembly.GetType(typeName) ?? throw new SerializationException("Unexpected class " + typeName);
}

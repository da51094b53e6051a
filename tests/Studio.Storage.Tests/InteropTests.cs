/*
 * Proves that blobs are interchangeable by writing with one serialiser, reading with the other and
 * comparing with the sample that went in. Two parallel sets of classes are involved: the storage
 * classes, and the global-namespace ones that the standard serialiser works on, aliased here with
 * an Std prefix. ToStandard and ToOurs convert between them, so Samples.AssertSame can do the
 * comparing on storage classes. Loads through BinarySaveSystem are read back from its static
 * fields.
 */
using Studio.Storage;
using StdCube = global::CubeData;
using StdProject = global::ProjectData;
using StdProjectStroke = global::ProjectStrokeData;
using StdStroke = global::StrokeData;

namespace Studio.Storage.Tests;

/// <summary>Blobs go both ways between this system and the standard .NET MS-NRBF serialiser.</summary>
public class InteropTests
{
    [Fact]
    public void OurCubeBlobsDeserialiseWithTheStandardSerialiser()
    {
        var ours = Samples.Cubes();
        // IsType demands the exact class, so this also checks that the class name in the blob led
        // to the right type before any values are compared.
        var theirs = Assert.IsType<StdProject>(Standard.Deserialize(BinarySaveSystem.ToBlob(ours)));
        Samples.AssertSame(ours, ToOurs(theirs));
    }

    [Fact]
    public void OurLineBlobsDeserialiseWithTheStandardSerialiser()
    {
        var ours = Samples.Lines();
        var theirs = Assert.IsType<StdProjectStroke>(Standard.Deserialize(BinarySaveSystem.ToBlob(ours)));
        Samples.AssertSame(ours, ToOurs(theirs));
    }

    [Fact]
    public void StandardCubeBlobsLoadHere()
    {
        var ours = Samples.Cubes();
        BinarySaveSystem.LoadProject(Standard.Serialize(ToStandard(ours)));
        Samples.AssertSame(ours, BinarySaveSystem.myProjectData);
    }

    [Fact]
    public void StandardLineBlobsLoadHere()
    {
        var ours = Samples.Lines();
        BinarySaveSystem.LoadStrokeProject(Standard.Serialize(ToStandard(ours)));
        Samples.AssertSame(ours, BinarySaveSystem.myProjectStrokeData);
    }

    [Fact]
    public void SharedObjectsInAStandardBlobLoadOnce()
    {
        // The standard serialiser writes an object used twice once, and refers to it the second time.
        var shared = new StdCube { position = [1, 2, 3], color = [0, 0, 1], curType = 4 };
        var blob = Standard.Serialize(new StdProject { name = null, cubesData = [shared, shared, null] });
        BinarySaveSystem.LoadProject(blob);
        var cubes = BinarySaveSystem.myProjectData!.cubesData!;
        Assert.Null(BinarySaveSystem.myProjectData.name);
        Assert.Equal(3, cubes.Length);
        // Index 1 is the second use, which the blob holds only as a reference, so its values show
        // that the reference was resolved.
        Assert.Equal([1f, 2f, 3f], cubes[1]!.position);
        Assert.Null(cubes[2]);
    }

    /// <summary>
    /// Null is kept at both levels: a null list stays null, and a null cube stays a null element,
    /// so positions do not move.
    /// </summary>
    internal static StdProject ToStandard(ProjectData p) => new()
    {
        name = p.name,
        cubesData = p.cubesData?.Select(c => c is null ? null : new StdCube { position = c.position, color = c.color, curType = c.curType }).ToArray(),
    };

    /// <summary>
    /// Null strokes and null vertices are carried over, but a stroke that is present must have its
    /// vertex and triangle objects, which are used here without a check.
    /// </summary>
    internal static StdProjectStroke ToStandard(ProjectStrokeData p) => new()
    {
        name = p.name,
        strokeData = p.strokeData?.Select(s => s is null ? null : new StdStroke
        {
            color = s.color,
            strokeVertices = new StdStroke.StrokeVertex
            {
                verticesData = s.strokeVertices.verticesData.Select(v => v is null ? null : new StdStroke.StrokeVertex.VerticesData { vertice = v.vertice }).ToArray(),
            },
            strokeTriangles = new StdStroke.StrokeTris { triangles = s.strokeTriangles.triangles },
        }).ToArray(),
    };

    /// <summary>
    /// The standard fields are nullable, and the null-forgiving marks rely on the blob having been
    /// made from complete cubes.
    /// </summary>
    private static ProjectData ToOurs(StdProject p) =>
        new(p.name, p.cubesData?.Select(c => c is null ? null : new Studio.Storage.CubeData(c.position!, c.color!, c.curType)).ToArray());

    /// <summary>
    /// Rebuilds the nesting from the inside out. A present stroke without vertices or triangles
    /// would end in a NullReferenceException here; the sample strokes have both.
    /// </summary>
    private static ProjectStrokeData ToOurs(StdProjectStroke p) =>
        new(p.name, p.strokeData?.Select(s => s is null ? null : new Studio.Storage.StrokeData(
            s.color!,
            new Studio.Storage.StrokeData.StrokeVertex(s.strokeVertices!.verticesData!
                .Select(v => v is null ? null : new Studio.Storage.StrokeData.StrokeVertex.VerticesData(v.vertice!)).ToArray()),
            new Studio.Storage.StrokeData.StrokeTris(s.strokeTriangles!.triangles!))).ToArray());
}

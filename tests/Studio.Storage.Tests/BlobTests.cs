using System.Formats.Nrbf;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Storage.Tests;

public class BlobTests
{
    [Fact]
    public void CubeProjectsRoundTrip()
    {
        var project = Samples.Cubes();
        BinarySaveSystem.LoadProject(BinarySaveSystem.ToBlob(project));
        Samples.AssertSame(project, BinarySaveSystem.myProjectData);
    }

    [Fact]
    public void LineProjectsRoundTrip()
    {
        var project = Samples.Lines();
        BinarySaveSystem.LoadStrokeProject(BinarySaveSystem.ToBlob(project));
        Samples.AssertSame(project, BinarySaveSystem.myProjectStrokeData);
    }

    [Fact]
    public void AnEmptyCubeProjectHoldsAnEmptyArray()
    {
        BinarySaveSystem.LoadProject(BinarySaveSystem.ToBlob(new ProjectData("vacío", [])));
        Assert.Empty(BinarySaveSystem.myProjectData!.cubesData!);
    }

    [Fact]
    public void ColoursLoseAlphaAndReadBackOpaque()
    {
        var cube = new CubeData(Vector3.One, new Color(0.2f, 0.4f, 0.6f, 0.5f), 1);
        BinarySaveSystem.LoadProject(BinarySaveSystem.ToBlob(new ProjectData("c", [cube])));
        var loaded = BinarySaveSystem.myProjectData!.cubesData![0]!;
        Assert.Equal(3, loaded.color.Length);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), loaded.Color);
    }

    [Fact]
    public void ACubeWithoutTypeLoadsAsTypeZero()
    {
        BinarySaveSystem.LoadProject(BinarySaveSystem.ToBlob(new ProjectData("c", [new CubeData(Vector3.Zero, Color.White)])));
        Assert.Equal(0, BinarySaveSystem.myProjectData!.cubesData![0]!.curType);
    }

    [Fact]
    public void ALineKeepsOnlyItsFirstMeshAndACopyOfItsIndices()
    {
        int[] indices = [0, 1, 2];
        var line = new StrokeData(Color.Red,
            [new StrokeVertices([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]), new StrokeVertices([Vector3.One])],
            [new StrokeTriangles(indices), new StrokeTriangles([0, 0, 0])]);
        indices[0] = 9;
        BinarySaveSystem.LoadStrokeProject(BinarySaveSystem.ToBlob(new ProjectStrokeData("l", [line])));
        var loaded = BinarySaveSystem.myProjectStrokeData!.strokeData![0]!;
        Assert.Equal([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], loaded.Vertices());
        Assert.Equal([0, 1, 2], loaded.strokeTriangles.triangles);
    }

    [Fact]
    public void ABlobOfTheOtherKindLoadsAsNothing()
    {
        BinarySaveSystem.myProjectData = Samples.Cubes();
        BinarySaveSystem.LoadProject(BinarySaveSystem.ToBlob(Samples.Lines()));
        Assert.Null(BinarySaveSystem.myProjectData);

        BinarySaveSystem.myProjectStrokeData = Samples.Lines();
        BinarySaveSystem.LoadStrokeProject(BinarySaveSystem.ToBlob(Samples.Cubes()));
        Assert.Null(BinarySaveSystem.myProjectStrokeData);
    }

    [Fact]
    public void ARowWithoutContentLoadsAsNothing()
    {
        BinarySaveSystem.myProjectData = Samples.Cubes();
        BinarySaveSystem.LoadProject(null);
        Assert.Null(BinarySaveSystem.myProjectData);
        BinarySaveSystem.myProjectStrokeData = Samples.Lines();
        BinarySaveSystem.LoadStrokeProject(null);
        Assert.Null(BinarySaveSystem.myProjectStrokeData);
    }

    [Fact]
    public void TheBlobHasTheClassesAndMemberTypesOfTheFormat()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(BinarySaveSystem.ToBlob(Samples.Lines())));
        Assert.Equal("ProjectStrokeData", root.TypeName.FullName);
        Assert.Equal(["name", "strokeData"], root.MemberNames);
        var strokes = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("strokeData")!;
        Assert.Equal("StrokeData[]", strokes.TypeName.FullName);
        var stroke = (ClassRecord)strokes.GetArray()[0]!;
        Assert.Equal(["color", "strokeVertices", "strokeTriangles"], stroke.MemberNames);
        Assert.IsType<SZArrayRecord<float>>(stroke.GetArrayRecord("color"), exactMatch: false);
        var vertex = stroke.GetClassRecord("strokeVertices")!;
        Assert.Equal("StrokeData+StrokeVertex", vertex.TypeName.FullName);
        Assert.Equal("StrokeData+StrokeVertex+VerticesData[]", vertex.GetArrayRecord("verticesData")!.TypeName.FullName);
        Assert.Equal("StrokeData+StrokeTris", stroke.GetClassRecord("strokeTriangles")!.TypeName.FullName);
        Assert.IsType<SZArrayRecord<int>>(stroke.GetClassRecord("strokeTriangles")!.GetArrayRecord("triangles"), exactMatch: false);
    }

    [Fact]
    public void SavesStoreTheBlobInTheDatabaseRowAndLoadBack()
    {
        using var t = new TestDatabase();
        t.Db.InsertCubeProject("castillo");
        int id = t.Db.GetLastRowId();
        var cubes = Samples.Cubes().cubesData!;
        BinarySaveSystem.SaveProject(id, "castillo", cubes);
        Assert.Equal(BinarySaveSystem.binaryData, t.Db.GetProjectCubes(id));
        BinarySaveSystem.myProjectData = null;
        BinarySaveSystem.LoadProject();
        Samples.AssertSame(new ProjectData("castillo", cubes), BinarySaveSystem.myProjectData);

        t.Db.InsertProject("dibujo");
        int lineId = t.Db.GetLastStrokeRowId();
        BinarySaveSystem.MPSaveStrokeProject(lineId, "dibujo", Samples.Lines().strokeData!);
        t.Db.GetStrokeBinaryProject(lineId);
        BinarySaveSystem.LoadStrokeProject(t.Db.strokeBytes);
        Samples.AssertSame(new ProjectStrokeData("dibujo", Samples.Lines().strokeData), BinarySaveSystem.myProjectStrokeData);
    }
}

/*
 * Checks the binary form in which cube and line projects are stored: what survives a round trip,
 * what is dropped on the way, and which class and member names the bytes carry. ToBlob returns its
 * bytes, but the Load methods leave their result in static fields of BinarySaveSystem, so each
 * test reads the field right after loading. Tests that expect nothing to load fill the field
 * first; a null then proves that the load cleared it and did not merely leave it alone.
 */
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
        // An alpha of 0.5 goes in, but three floats are stored, so the colour read back has an
        // alpha of 1.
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
        // The line gets two meshes, of three vertices and one. Three vertices coming back, not
        // four, shows that the second mesh was left out.
        var line = new StrokeData(Color.Red,
            [new StrokeVertices([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]), new StrokeVertices([Vector3.One])],
            [new StrokeTriangles(indices), new StrokeTriangles([0, 0, 0])]);
        // Changes the caller's array after the line was built. Reading back 0 and not 9 shows that
        // the line took its own copy.
        indices[0] = 9;
        BinarySaveSystem.LoadStrokeProject(BinarySaveSystem.ToBlob(new ProjectStrokeData("l", [line])));
        var loaded = BinarySaveSystem.myProjectStrokeData!.strokeData![0]!;
        Assert.Equal([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], loaded.Vertices());
        Assert.Equal([0, 1, 2], loaded.strokeTriangles.triangles);
    }

    /// <summary>
    /// A line is written straight from its points unless its per-vertex records were made; both must give the
    /// same bytes, vertices stored as null included, and a record edited through its records is written as edited.
    /// </summary>
    [Fact]
    public void LinesWriteTheSameFromPointsAsFromRecords()
    {
        // Nulls stand between two real vertices, so a writer that skipped them would shift the
        // last one and break index 3 below.
        var records = new StrokeData.StrokeVertex.VerticesData?[] { new(Vector3.UnitX), null, null, new(Vector3.One) };
        var project = new ProjectStrokeData("l",
        [
            Samples.Line(Color.Blue, 2),
            null,
            new StrokeData([0.1f, 0.2f, 0.3f], new StrokeData.StrokeVertex(records), new StrokeData.StrokeTris([0, 3, 0], copy: false)),
        ]);
        // The value is discarded because the read itself matters: it makes the records of the
        // first line, which is then written from them.
        _ = project.strokeData![0]!.strokeVertices.verticesData;
        var fromRecords = BinarySaveSystem.ToBlob(project);
        BinarySaveSystem.LoadStrokeProject(fromRecords);
        var read = BinarySaveSystem.myProjectStrokeData!;
        // The loaded project has had no records asked for yet, so this second blob is written from
        // points. Comparing whole byte arrays also covers the null line at index 1.
        Assert.Equal(fromRecords, BinarySaveSystem.ToBlob(read));

        // Asking for the records makes them the source for the next write, so changing x from 1 to
        // 5 must show up as (5, 0, 0) after another round trip.
        var edited = read.strokeData![2]!.strokeVertices.verticesData;
        Assert.Null(edited[1]);
        edited[0]!.vertice[0] = 5;
        BinarySaveSystem.LoadStrokeProject(BinarySaveSystem.ToBlob(read));
        Assert.Equal(new Vector3(5, 0, 0), BinarySaveSystem.myProjectStrokeData!.strokeData![2]!.Vertices()[0]);
    }

    [Fact]
    public void ABlobOfTheOtherKindLoadsAsNothing()
    {
        // Both kinds share one container format, so the bytes decode properly and it is the type
        // of the root object that rules the load out.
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
        // Decodes with the library's reader instead of LoadProject or its line counterpart, so a
        // wrong name that writer and loader agreed on would still be caught.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(BinarySaveSystem.ToBlob(Samples.Lines())));
        Assert.Equal("ProjectStrokeData", root.TypeName.FullName);
        Assert.Equal(["name", "strokeData"], root.MemberNames);
        var strokes = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("strokeData")!;
        Assert.Equal("StrokeData[]", strokes.TypeName.FullName);
        var stroke = (ClassRecord)strokes.GetArray()[0]!;
        Assert.Equal(["color", "strokeVertices", "strokeTriangles"], stroke.MemberNames);
        // The decoder returns its own subclasses of the array record, so an exact type match would
        // fail.
        Assert.IsType<SZArrayRecord<float>>(stroke.GetArrayRecord("color"), exactMatch: false);
        var vertex = stroke.GetClassRecord("strokeVertices")!;
        // The plus sign marks a nested type in .NET type names, so moving or renaming a nested
        // class would change the stored name.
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
        // The save leaves its bytes in binaryData as well as in the row, and the two must agree.
        Assert.Equal(BinarySaveSystem.binaryData, t.Db.GetProjectCubes(id));
        // Cleared so that the load without arguments has to bring the project back; otherwise the
        // comparison could pass on old data.
        BinarySaveSystem.myProjectData = null;
        BinarySaveSystem.LoadProject();
        Samples.AssertSame(new ProjectData("castillo", cubes), BinarySaveSystem.myProjectData);

        t.Db.InsertProject("dibujo");
        int lineId = t.Db.GetLastStrokeRowId();
        BinarySaveSystem.MPSaveStrokeProject(lineId, "dibujo", Samples.Lines().strokeData!);
        // Line content takes two steps: the query puts the row's bytes in strokeBytes, and these
        // are then handed to the loader.
        t.Db.GetStrokeBinaryProject(lineId);
        BinarySaveSystem.LoadStrokeProject(t.Db.strokeBytes);
        Samples.AssertSame(new ProjectStrokeData("dibujo", Samples.Lines().strokeData), BinarySaveSystem.myProjectStrokeData);
    }
}

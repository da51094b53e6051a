/*
 * Reads the same line blobs with StrokeBlobReader and with the general decoder, and demands equal
 * records or a refusal. The bytes come from three places: BinarySaveSystem, the standard
 * serialiser, and OneStroke, which writes records by hand through NrbfWriter to get layouts and
 * broken graphs that the other two do not supply. General wraps ProjectBlobReader and serves as
 * the reference. Refusal means InvalidDataException, while the outcome OtherRoot means that the
 * blob is well formed but holds another class.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using Studio.Storage;
using static Studio.Storage.NrbfWriter;

using StdProjectStroke = global::ProjectStrokeData;
using StdStroke = global::StrokeData;

namespace Studio.Storage.Tests;

/// <summary>The fast line-blob reader reads what the general decoder reads, and refuses what it refuses.</summary>
public class StrokeBlobReaderTests
{
    [Fact]
    public void OurBlobsAndStandardBlobsTakeTheFastPathWithTheSameResult()
    {
        var ours = Samples.Lines();
        foreach (var blob in new[] { BinarySaveSystem.ToBlob(ours), Standard.Serialize(InteropTests.ToStandard(ours)) })
        {
            // The standard serialiser refers forwards to objects it writes later, and shares nothing here.
            Assert.Equal(StrokeBlobReader.Outcome.Read, StrokeBlobReader.Read(blob, out var fast, out _));
            Samples.AssertSame(ours, fast);
        }
    }

    [Fact]
    public void SharedRecordsAndNullsReadAsTheGeneralDecoderReadsThem()
    {
        // The standard serialiser writes a shared object once and refers to it, after its users.
        var vertex = new StdStroke.StrokeVertex.VerticesData { vertice = [1, 2, 3] };
        // The same vertex stands on both sides of a null, so one list covers a repeated reference
        // and an empty slot.
        var vertices = new StdStroke.StrokeVertex { verticesData = [vertex, null, vertex] };
        var tris = new StdStroke.StrokeTris { triangles = [0, 2, 0] };
        var stroke = new StdStroke { color = [0, 1, 0], strokeVertices = vertices, strokeTriangles = tris };
        // This second stroke has its own colour but shares vertices and triangles with the first,
        // so the identity checks on slots 0 and 3 compare two different strokes, not one stroke
        // listed twice.
        var other = new StdStroke { color = [1, 0, 0], strokeVertices = vertices, strokeTriangles = tris };
        var blob = Standard.Serialize(new StdProjectStroke { name = null, strokeData = [stroke, null, stroke, other] });

        Assert.Equal(StrokeBlobReader.Outcome.Read, StrokeBlobReader.Read(blob, out var fast, out _));
        var general = General(blob)!;
        Samples.AssertSame(general, fast);
        Assert.Null(fast!.name);
        // AssertSame is given two separate graphs, so sharing inside the fast result needs
        // identity checks of its own.
        Assert.Same(fast.strokeData![0]!.strokeVertices, fast.strokeData[3]!.strokeVertices);
        Assert.Same(fast.strokeData[0]!.strokeTriangles.triangles, fast.strokeData[3]!.strokeTriangles.triangles);
        // Leaves are copied per reference, so editing one vertex cannot move another.
        Assert.NotSame(fast.strokeData[0]!.strokeVertices.verticesData[0]!.vertice, fast.strokeData[0]!.strokeVertices.verticesData[2]!.vertice);
    }

    /// <summary>
    /// Damaged blobs of both writers: whatever the fast reader reads, the general decoder reads the same, and
    /// whatever the general decoder refuses, the fast reader refuses or hands to it.
    /// </summary>
    [Fact]
    public void MutatedBlobsReadAsTheGeneralDecoderReadsThem()
    {
        var sources = new[] { BinarySaveSystem.ToBlob(Samples.Lines()), Standard.Serialize(InteropTests.ToStandard(Samples.Lines())) };
        // The fixed seed repeats the same mutations on each run, so the number in a failure
        // message is enough to find the blob again.
        var random = new Random(20260417);
        int same = 0, bothRefused = 0;
        for (int n = 0; n < 3000; n++)
        {
            // Even numbers damage the blob of our writer, odd ones that of the standard
            // serialiser.
            var blob = HostileBlobTests.Mutate(sources[n % 2], random);
            StrokeBlobReader.Outcome outcome;
            ProjectStrokeData? fast = null;
            // A refusal is recorded as -1, so the checks below see it as an outcome other than
            // Read. Only InvalidDataException counts as a refusal; another exception type from
            // either reader ends the test as a failure.
            try { outcome = StrokeBlobReader.Read(blob, out fast, out _); }
            catch (InvalidDataException) { outcome = (StrokeBlobReader.Outcome)(-1); }
            ProjectStrokeData? general;
            try { general = General(blob); }
            catch (InvalidDataException e)
            {
                // Handing the blob over is as good as refusing it here, because the general
                // decoder then gives the refusal.
                Assert.True(outcome != StrokeBlobReader.Outcome.Read, $"mutation {n}: the general decoder refuses what the fast reader read ({e.Message})");
                bothRefused++;
                continue;
            }
            // The fast reader may decline what the general decoder accepts; such a blob is neither
            // compared nor counted.
            if (outcome != StrokeBlobReader.Outcome.Read) continue;
            Samples.AssertSame(general ?? throw new Xunit.Sdk.XunitException($"mutation {n}: read as another root"), fast);
            same++;
        }
        // Without this check the test would also pass if no mutation ever reached one of the two
        // comparisons.
        Assert.True(same > 0 && bothRefused > 0, $"{same} read alike, {bothRefused} refused");
    }

    /// <summary>The general decoder's reading of a line blob; null for another root.</summary>
    private static ProjectStrokeData? General(byte[] blob)
    {
        // Decode or the record reader may throw InvalidDataException, which the mutation test
        // takes as the reference refusal.
        var (root, reader) = ProjectBlobReader.Decode(blob);
        return ProjectBlobReader.IsClass(root, "ProjectStrokeData") ? reader.ReadProjectStrokeData((ClassRecord)root) : null;
    }

    [Fact]
    public void ACubeBlobIsAnotherRoot()
    {
        Assert.Equal(StrokeBlobReader.Outcome.OtherRoot, StrokeBlobReader.Read(BinarySaveSystem.ToBlob(Samples.Cubes()), out var p, out var other));
        Assert.Null(p);
        Assert.Equal("ProjectData", other);
    }

    /// <summary>
    /// The order of these members is a contract with OneStroke, which writes the values straight
    /// after each class record in the same order.
    /// </summary>
    private static readonly Member[] s_root = [new("name", MemberKind.String), new("strokeData", MemberKind.Class, ClassName: "StrokeData[]")];
    private static readonly Member[] s_stroke =
    [
        new("color", MemberKind.PrimitiveArray, Primitive.Single),
        new("strokeVertices", MemberKind.Class, ClassName: "StrokeData+StrokeVertex"),
        new("strokeTriangles", MemberKind.Class, ClassName: "StrokeData+StrokeTris"),
    ];

    [Fact]
    public void ALibraryRecordInsideAnObjectReadsAsTheGeneralDecoderReadsIt()
    {
        // A writer may put a library record just before the first object of that library, inside another.
        var blob = OneStroke(w =>
        {
            // Object 10 is written in place as the value of strokeVertices, and its list follows
            // later as object 11. Library 9 is therefore declared between two member values of
            // stroke 5.
            w.ClassWithMembersAndTypes(10, "StrokeData+StrokeVertex", [new("verticesData", MemberKind.Class, ClassName: "StrokeData+StrokeVertex+VerticesData[]")], 2);
            w.Reference(11);
        }, trisLibrary: 9, tail: w =>
        {
            w.ClassArray(11, 1, "StrokeData+StrokeVertex+VerticesData", 2);
            w.ClassWithMembersAndTypes(12, "StrokeData+StrokeVertex+VerticesData", [new("vertice", MemberKind.PrimitiveArray, Primitive.Single)], 2);
            w.Reference(13);
            w.SingleArray(13, [1, 2, 3]);
        });
        Assert.Equal(StrokeBlobReader.Outcome.Read, StrokeBlobReader.Read(blob, out var fast, out _));
        Samples.AssertSame(General(blob)!, fast);
        Assert.Equal([0, 0, 0], fast!.strokeData![0]!.strokeTriangles.triangles);
    }

    /// <summary>One stroke whose vertex object is given by <paramref name="vertices"/>; arrays after their users.</summary>
    private static byte[] OneStroke(Action<NrbfWriter> vertices, int colorLength = 3, int trisLibrary = 2, Action<NrbfWriter>? tail = null)
    {
        // Ids 1 and 4 to 8 are the root, the stroke list, the stroke, its colour, its triangle
        // object and the indices; 2 is the library and 3 the name. Callers that add objects need
        // other ids, such as 10 to 13 above.
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, "L");
        w.ClassWithMembersAndTypes(1, "ProjectStrokeData", s_root, 2);
        w.ObjectString(3, "x");
        w.Reference(4);
        w.ClassArray(4, 1, "StrokeData", 2);
        w.ClassWithMembersAndTypes(5, "StrokeData", s_stroke, 2);
        w.Reference(6);
        vertices(w);
        // Library 2 is already declared in the header part, so only a different id needs a record,
        // and it has to come before the class that names it.
        if (trisLibrary != 2) w.Library(trisLibrary, "Otra, Version=1.0.0.0");
        w.ClassWithMembersAndTypes(7, "StrokeData+StrokeTris", [new("triangles", MemberKind.PrimitiveArray, Primitive.Int32)], trisLibrary);
        w.Reference(8);
        // Arrays 6 and 8 come after the references to them, so a reader has to resolve both
        // forwards.
        w.SingleArray(6, new float[colorLength]);
        w.Int32Array(8, [0, 0, 0]);
        tail?.Invoke(w);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>
    /// References 5 and 4 point to objects that exist but have the wrong class for a vertex object,
    /// and 5 would also make the stroke contain itself. Id 99 is not defined anywhere in the blob.
    /// </summary>
    public static TheoryData<string, byte[]> Refused() => new()
    {
        { "the vertex object is the stroke itself", OneStroke(w => w.Reference(5)) },
        { "the vertex object is the stroke list", OneStroke(w => w.Reference(4)) },
        { "a reference to nothing", OneStroke(w => w.Reference(99)) },
        { "a colour of two", OneStroke(w => w.Null(), colorLength: 2) },
        { "absurd float array", Absurd() },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void BrokenGraphsAreRefusedWithoutAllocatingForThem(string what, byte[] blob)
    {
        // The blobs are built before the count starts, so only the read and its exception are
        // measured. The limit is 1 << 20, or 1,048,576 bytes, whereas honouring the length in the
        // absurd array would take about 8 GB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => StrokeBlobReader.Read(blob, out _, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, what);
    }

    private static byte[] Absurd()
    {
        var blob = OneStroke(w => w.Null());
        // Looks for the record of float array 6: the byte 15, the id as a little-endian integer,
        // then the length at offset 5. The loop bound keeps all nine of these bytes inside the
        // blob.
        for (int i = 0; i + 10 <= blob.Length; i++)
            if (blob[i] == 15 && BinaryPrimitives.ReadInt32LittleEndian(blob.AsSpan(i + 1)) == 6)
            {
                // Only the stored length changes, from 3 to 2,147,483,632; the blob keeps its size
                // and so cannot contain that many floats.
                BinaryPrimitives.WriteInt32LittleEndian(blob.AsSpan(i + 5), 0x7FFFFFF0);
                return blob;
            }
        // A change in the record layout must stop the test here, or an undamaged blob would be
        // passed on as the absurd one.
        throw new InvalidOperationException("array not found");
    }
}

/*
 * Checks the direct blob reader against blobs from both serialisers, against blobs of the other
 * project kind and against damaged object graphs. The good blobs come from Samples and are
 * compared with it after reading. The damaged ones come from OneStroke, which lays out a stroke
 * project record by record, and from Absurd, which patches the bytes of such a layout. Three
 * results are told apart: Read, OtherRoot with the class name found, and an InvalidDataException.
 */
using System.Buffers.Binary;
using Studio.Storage;
using static Studio.Storage.NrbfWriter;

namespace Studio.Storage.Tests;

/// <summary>The fast blob reader reads what the general decoder reads, and refuses what it refuses.</summary>
public class FastBlobReaderTests
{
    [Fact]
    public void OurBlobsAndStandardBlobsTakeTheFastPathWithTheSameResult()
    {
        // The standard serialiser refers forwards to objects it writes later, and shares nothing here.
        var lines = Samples.Lines();
        foreach (var blob in new[] { BinarySaveSystem.ToBlob(lines), Standard.Serialize(InteropTests.ToStandard(lines)) })
        {
            Assert.Equal(FastBlobReader.Outcome.Read, FastBlobReader.ReadStrokes(blob, out var fast, out _));
            Samples.AssertSame(lines, fast);
        }
        var cubes = Samples.Cubes();
        foreach (var blob in new[] { BinarySaveSystem.ToBlob(cubes), Standard.Serialize(InteropTests.ToStandard(cubes)) })
        {
            Assert.Equal(FastBlobReader.Outcome.Read, FastBlobReader.ReadCubes(blob, out var fast, out _));
            Samples.AssertSame(cubes, fast);
        }
    }

    [Fact]
    public void EachReaderSeesTheOtherKindAsAnotherRoot()
    {
        Assert.Equal(FastBlobReader.Outcome.OtherRoot, FastBlobReader.ReadStrokes(BinarySaveSystem.ToBlob(Samples.Cubes()), out var lines, out var other));
        Assert.Null(lines);
        Assert.Equal("ProjectData", other);
        Assert.Equal(FastBlobReader.Outcome.OtherRoot, FastBlobReader.ReadCubes(BinarySaveSystem.ToBlob(Samples.Lines()), out var cubes, out other));
        Assert.Null(cubes);
        Assert.Equal("ProjectStrokeData", other);
    }

    /// <summary>
    /// These member lists fix the order in which OneStroke must write the values: a class record is
    /// followed by its values in declared order.
    /// </summary>
    private static readonly Member[] s_root = [new("name", MemberKind.String), new("strokeData", MemberKind.Class, ClassName: "StrokeData[]")];
    private static readonly Member[] s_stroke =
    [
        new("color", MemberKind.PrimitiveArray, Primitive.Single),
        new("strokeVertices", MemberKind.Class, ClassName: "StrokeData+StrokeVertex"),
        new("strokeTriangles", MemberKind.Class, ClassName: "StrokeData+StrokeTris"),
    ];

    /// <summary>One stroke whose vertex object is given by <paramref name="vertices"/>; arrays after their users.</summary>
    private static byte[] OneStroke(Action<NrbfWriter> vertices, int colorLength = 3)
    {
        // Object ids: 1 root, 2 library, 3 name, 4 stroke list, 5 stroke, 6 colour, 7 triangles
        // object, 8 triangle indices. References to 4, 6 and 8 are written before the objects they
        // name.
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, "L");
        w.ClassWithMembersAndTypes(1, "ProjectStrokeData", s_root, 2);
        w.ObjectString(3, "x");
        w.Reference(4);
        w.ClassArray(4, 1, "StrokeData", 2);
        w.ClassWithMembersAndTypes(5, "StrokeData", s_stroke, 2);
        w.Reference(6);
        // The hook must write exactly one value, because the next record is read as the
        // strokeTriangles member.
        vertices(w);
        w.ClassWithMembersAndTypes(7, "StrokeData+StrokeTris", [new("triangles", MemberKind.PrimitiveArray, Primitive.Int32)], 2);
        w.Reference(8);
        w.SingleArray(6, new float[colorLength]);
        w.Int32Array(8, [0, 0, 0]);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>
    /// Ids 5 and 4 exist but belong to objects of the wrong kind, which also makes the graph
    /// circular, while 99 is never defined.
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
        // The counter covers the current thread, so tests running in parallel do not disturb it.
        // The limit of 1 << 20 is 1,048,576 bytes and includes the exception; believing the length
        // in the absurd case would take about 8 GB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => FastBlobReader.ReadStrokes(blob, out _, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, what);
    }

    private static byte[] Absurd()
    {
        var blob = OneStroke(w => w.Null());
        // A primitive array record is a type byte (15), a 32-bit id, a 32-bit length and an
        // element type byte: 10 bytes before the data, hence the loop bound. For id 6, the colour
        // array, the length therefore sits at i + 5.
        for (int i = 0; i + 10 <= blob.Length; i++)
            if (blob[i] == 15 && BinaryPrimitives.ReadInt32LittleEndian(blob.AsSpan(i + 1)) == 6)
            {
                BinaryPrimitives.WriteInt32LittleEndian(blob.AsSpan(i + 5), 0x7FFFFFF0);
                return blob;
            }
        throw new InvalidOperationException("array not found");
    }
}

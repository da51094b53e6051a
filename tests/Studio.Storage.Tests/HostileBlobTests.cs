/*
 * Feeds damaged, oversized, deeply nested and foreign blobs to the BinarySaveSystem loaders and
 * checks the exception, the log and the static project fields afterwards. OneCube writes a valid
 * project record by record and lets a case replace one part, so that a refusal can be traced to
 * that part; HandMadeValidLayoutsLoad proves the unbroken layout good. Mutate adds thousands of
 * random changes to valid blobs. The loaders leave their result in static fields, so the tests put
 * a known object there first and then check whether it was replaced.
 */
using System.Buffers.Binary;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Storage;
using static Studio.Storage.NrbfWriter;

namespace Studio.Storage.Tests;

/// <summary>Broken and hostile blobs fail with a logged error and leave the last loaded project alone.</summary>
public class HostileBlobTests
{
    /// <summary>
    /// Id of the library record, which the class records refer to. It shares one number space with
    /// the object ids, so no object here may use 2.
    /// </summary>
    private const int Lib = 2;

    private static readonly Member[] s_root = [new("name", MemberKind.String), new("cubesData", MemberKind.Class, ClassName: "CubeData[]")];

    /// <summary>
    /// The broken cases swap single entries by index, so the order position, color, curType matters
    /// to them as well as to OneCube.
    /// </summary>
    private static readonly Member[] s_cube =
    [
        new("position", MemberKind.PrimitiveArray, Primitive.Single),
        new("color", MemberKind.PrimitiveArray, Primitive.Single),
        new("curType", MemberKind.Primitive, Primitive.Int32),
    ];

    /// <summary>A one-cube project laid out by hand, with hooks to break one part of it.</summary>
    private static byte[] OneCube(
        Member[]? cubeMembers = null,
        Action<NrbfWriter>? cubesMember = null,
        Action<NrbfWriter>? positionMember = null,
        Action<NrbfWriter>? curTypeValue = null,
        Action<NrbfWriter>? positionArray = null,
        int arrayLength = 1)
    {
        // Object ids: 1 root, 3 name, 4 cube list, 5 cube, 6 position, 7 colour. A hook stands in
        // for one value or record and must write exactly one, or everything after it shifts. A
        // changed member type needs its matching value hook too, as in the case where curType
        // becomes a string.
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(Lib, "Anything, Version=0.0.0.0");
        w.ClassWithMembersAndTypes(1, "ProjectData", s_root, Lib);
        w.ObjectString(3, "p");
        (cubesMember ?? (x => x.Reference(4)))(w);
        w.ClassArray(4, arrayLength, "CubeData", Lib);
        w.ClassWithMembersAndTypes(5, "CubeData", cubeMembers ?? s_cube, Lib);
        (positionMember ?? (x => x.Reference(6)))(w);
        w.Reference(7);
        (curTypeValue ?? (x => x.Int32(1)))(w);
        // The list must account for every element it declares: a length of 3 is the one cube
        // followed by two nulls, and a length of 1 needs none.
        if (arrayLength > 1) w.Nulls(arrayLength - 1);
        (positionArray ?? (x => x.SingleArray(6, [1, 2, 3])))(w);
        w.SingleArray(7, [0.5f, 0.5f, 0.5f]);
        w.MessageEnd();
        return w.ToArray();
    }

    public static TheoryData<string, byte[]> Broken()
    {
        // Source of the cut cases. The NRBF header is one type byte plus four 32-bit fields, so
        // the first 17 bytes are exactly the header, and dropping the last byte removes the
        // message end record.
        var valid = BinarySaveSystem.ToBlob(Samples.Cubes());
        var cases = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not NRBF", "hola, esto no es un proyecto"u8.ToArray() },
            { "header only", valid[..17] },
            { "cut in the middle", valid[..(valid.Length / 2)] },
            { "no message end", valid[..^1] },
            { "curType is a string", OneCube(
                cubeMembers: [s_cube[0], s_cube[1], new("curType", MemberKind.String)],
                curTypeValue: w => w.ObjectString(50, "1")) },
            { "position is an Int32 array", OneCube(
                cubeMembers: [new("position", MemberKind.PrimitiveArray, Primitive.Int32), s_cube[1], s_cube[2]],
                positionArray: w => w.Int32Array(6, [1, 2, 3])) },
            { "position has two values", OneCube(positionArray: w => w.SingleArray(6, [1, 2])) },
            { "position is missing", OneCube(cubeMembers: [new("place", MemberKind.PrimitiveArray, Primitive.Single), s_cube[1], s_cube[2]]) },
            { "cube list is the root itself", OneCube(cubesMember: w => w.Reference(1)) },
            { "position is the cube list", OneCube(positionMember: w => w.Reference(4)) },
            { "position refers to nothing", OneCube(positionMember: w => w.Reference(999)) },
            { "a billion nulls", OneCube(arrayLength: 1_000_000_000) },
        };

        // A float array that claims two billion elements but carries three.
        var absurd = OneCube();
        // Id 6 is the position array. Its length field comes after the type byte and the 4-byte
        // id, hence the offset of 5 in the next line.
        int at = IndexOfArray(absurd, 6);
        BinaryPrimitives.WriteInt32LittleEndian(absurd.AsSpan(at + 5), 0x7FFFFFF0);
        cases.Add("float array of two billion", absurd);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenBlobsFailWithALoggedErrorAndChangeNothing(string what, byte[] blob)
    {
        var before = Samples.Cubes();
        // Because this very object is put in the static field, the Same check below can tell an
        // untouched field from one refilled with equal data.
        BinarySaveSystem.myProjectData = before;
        int mark = Log.Mark();
        var error = Assert.Throws<InvalidDataException>(() => BinarySaveSystem.LoadProject(blob));
        Assert.Same(before, BinarySaveSystem.myProjectData);
        // Single also fails on a second error line, so a rejection must be logged once, with the
        // same text as the exception.
        var logged = Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error);
        Assert.StartsWith("The cube project blob was rejected: ", logged.Text);
        Assert.Equal(error.Message, logged.Text);
        Assert.False(string.IsNullOrWhiteSpace(what));
    }

    [Fact]
    public void HandMadeValidLayoutsLoad()
    {
        // The hand-made layout is a valid project: the tests above break one thing at a time.
        BinarySaveSystem.LoadProject(OneCube(arrayLength: 3));
        // A length of 3 gives one cube and two nulls, so index 0 has values and index 2 is null.
        var cubes = BinarySaveSystem.myProjectData!.cubesData!;
        Assert.Equal(3, cubes.Length);
        Assert.Equal(new Vector3(1, 2, 3), cubes[0]!.Position);
        Assert.Null(cubes[2]);
    }

    [Fact]
    public void AnotherRootClassLoadsAsNothingWithAWarning()
    {
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(Lib, "Elsewhere");
        w.ClassWithMembersAndTypes(1, "System.Diagnostics.Process", [new("name", MemberKind.String)], Lib);
        w.ObjectString(3, "calc");
        w.MessageEnd();
        // A non-null start shows that the load itself clears the field. Unlike a broken blob, a
        // well-formed one with another root does not throw and does not keep the old project.
        BinarySaveSystem.myProjectData = Samples.Cubes();
        int mark = Log.Mark();
        BinarySaveSystem.LoadProject(w.ToArray());
        Assert.Null(BinarySaveSystem.myProjectData);
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Warning && l.Text.Contains("System.Diagnostics.Process"));
    }

    [Fact]
    public void DeepNestingIsRefused()
    {
        // Each "name" holds another object of the same class, 100,000 levels down.
        const int Depth = 100_000;
        Member[] node = [new("next", MemberKind.Class, ClassName: "Node")];
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(Lib, "Deep");
        // The name member is declared as a class here, so the chain of nodes can be written inline
        // as its value.
        w.ClassWithMembersAndTypes(1, "ProjectData", [new("name", MemberKind.Class, ClassName: "Node"), s_root[1]], Lib);
        w.ClassWithMembersAndTypes(10, "Node", node, Lib);
        // Each record reuses the class layout of object 10 and is itself the next member of the
        // one before. With ids 11 to 100,009 and the first node, that makes 100,000 levels.
        for (int i = 1; i < Depth; i++) w.ClassWithId(10 + i, 10);
        // The first null ends the next member of the deepest node; the second is the root's
        // cubesData.
        w.Null();
        w.Null();
        w.MessageEnd();
        BinarySaveSystem.myProjectData = null;
        // A stack overflow cannot be caught in .NET and would end the whole test run, so the depth
        // has to be refused with an ordinary exception.
        Assert.Throws<InvalidDataException>(() => BinarySaveSystem.LoadProject(w.ToArray()));
    }

    [Fact]
    public void MutatedBlobsLoadOrFailCleanly()
    {
        var sources = new[]
        {
            BinarySaveSystem.ToBlob(Samples.Cubes()),
            BinarySaveSystem.ToBlob(Samples.Lines()),
            Standard.Serialize(new global::ProjectData { name = "std", cubesData = [new global::CubeData { position = [1, 2, 3], color = [1, 1, 1] }, null] }),
        };
        // The fixed seed repeats the same mutations on every run, so a failure reported for
        // mutation n can be reproduced.
        var random = new Random(20260322);
        int loaded = 0, refused = 0;
        for (int n = 0; n < 3000; n++)
        {
            var source = sources[n % sources.Length];
            var blob = Mutate(source, random);
            // New sentinels for each round, so that reference equality shows whether this round's
            // load replaced a field.
            var sentinelCubes = new ProjectData("sentinel", []);
            var sentinelLines = new ProjectStrokeData("sentinel", []);
            BinarySaveSystem.myProjectData = sentinelCubes;
            BinarySaveSystem.myProjectStrokeData = sentinelLines;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            int mark = Log.Mark();
            try
            {
                // Both loaders see every blob, whichever kind it came from. A blob of the other
                // kind counts as loaded with a null result, which is why the loop below allows for
                // a null project.
                BinarySaveSystem.LoadProject(blob);
                BinarySaveSystem.LoadStrokeProject(blob);
                loaded++;
                foreach (var cube in BinarySaveSystem.myProjectData?.cubesData ?? [])
                    if (cube is not null) Assert.True(cube.position.Length == 3 && cube.color.Length == 3);
            }
            catch (InvalidDataException)
            {
                // If LoadProject throws, the second loader never runs and both sentinels remain;
                // if only the second throws, the stroke sentinel must remain.
                refused++;
                Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error);
                // Whichever load failed left its field as it was.
                Assert.True(ReferenceEquals(BinarySaveSystem.myProjectData, sentinelCubes) || ReferenceEquals(BinarySaveSystem.myProjectStrokeData, sentinelLines));
            }
            // Covers both loads together. The limit of 64 MiB is far above what these small blobs
            // need but far below what a believed extreme length would take.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Assert.True(allocated < 64L * 1024 * 1024, $"mutation {n} allocated {allocated} bytes for a blob of {blob.Length}");
        }
        // Guards against an empty result: if every mutation loaded, or every one was refused, one
        // of the two paths above would have gone unchecked.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
    }

    /// <summary>
    /// Works on a clone because the sources are reused across rounds. Next(5) gives 0 to 4, so the
    /// default branch is the fifth kind of change. The source must be longer than four bytes.
    /// </summary>
    internal static byte[] Mutate(byte[] source, Random random)
    {
        var blob = (byte[])source.Clone();
        switch (random.Next(5))
        {
            case 0: // flip a few bytes
                // One to three flips. The mask runs from 1 to 255 and is never zero, so a flip
                // always changes the byte it hits.
                for (int i = random.Next(1, 4); i > 0; i--) blob[random.Next(blob.Length)] ^= (byte)random.Next(1, 256);
                break;
            case 1: // an extreme 32-bit value somewhere (ids, counts, lengths)
                int[] extremes = [0, -1, 1, int.MaxValue, int.MinValue, 0x7FFFFFF0, 255, 256];
                // The upper bound is exclusive, so the last possible start is Length - 5 and the
                // four bytes always fit.
                int at = random.Next(blob.Length - 4);
                BinaryPrimitives.WriteInt32LittleEndian(blob.AsSpan(at), extremes[random.Next(extremes.Length)]);
                break;
            case 2: // truncate
                // Keeps between 0 and Length - 1 bytes, so at least one is always lost and the
                // result can be empty.
                blob = blob[..random.Next(blob.Length)];
                break;
            case 3: // drop a slice
                // The count is capped by what is left: in 100 bytes with from = 95 it lies between
                // 1 and 5, otherwise it goes up to 16.
                int from = random.Next(blob.Length), count = random.Next(1, Math.Min(16, blob.Length - from) + 1);
                blob = [.. blob[..from], .. blob[(from + count)..]];
                break;
            default: // duplicate a slice
                int start = random.Next(blob.Length), length = random.Next(1, Math.Min(32, blob.Length - start) + 1);
                // The two parts overlap by the slice. With ABCDE, start 1 and length 2 they are
                // ABC and BCDE, giving ABCBCDE.
                blob = [.. blob[..(start + length)], .. blob[start..]];
                break;
        }
        return blob;
    }

    /// <summary>Where the single-primitive array of that object id starts.</summary>
    private static int IndexOfArray(byte[] blob, int objectId)
    {
        // Looks at every byte offset instead of parsing records, and returns the first place where
        // the type byte 15 is followed by the wanted id. The bound leaves room for the 10 bytes
        // that come before the array's data.
        for (int i = 0; i + 10 <= blob.Length; i++)
            if (blob[i] == 15 && BinaryPrimitives.ReadInt32LittleEndian(blob.AsSpan(i + 1)) == objectId) return i;
        throw new InvalidOperationException("array not found");
    }
}

/*
 * Exercises recovery copies on two levels: the byte format of a single file, through a round trip
 * and a set of damaged inputs, and the store that keeps copies per mode in a folder. Write takes a
 * delegate that builds the copy, and the tests call Flush before they list what was written.
 * Unreadable files have to come back as entries with a problem instead of an exception. A last
 * test checks the painted thumbnail by counting pixels.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Recovery;

namespace Studio.Recovery.Tests;

public sealed class RecoveryStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder name
    /// of its own and cannot see another's copies.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "studio-recovery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only encode and decode never create the folder, and Directory.Delete throws
        // when it is missing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The payload counts up from 0, so payload: 5 gives the bytes 0 to 4. Tests tell copies of one
    /// mode apart by this length.
    /// </summary>
    private static RecoveryCopy Copy(string mode = "FreeBuild", int payload = 100) =>
        new(mode, new DateTime(2027, 1, 1, 12, 30, 0, DateTimeKind.Utc), 7, "Casa",
            ThumbnailPainter.Paint([Vector3.Zero, Vector3.UnitX], [Color.Red, Color.Blue], 1f),
            Enumerable.Range(0, payload).Select(i => (byte)i).ToArray());

    [Fact]
    public void A_copy_reads_back_as_written()
    {
        var copy = Copy();
        var back = RecoveryFile.Decode(RecoveryFile.Encode(copy));
        Assert.Equal((copy.Mode, copy.SavedAtUtc, copy.ProjectId, copy.ProjectName), (back.Mode, back.SavedAtUtc, back.ProjectId, back.ProjectName));
        // Assert.Equal compares arrays element by element, so the decoded copy may hold arrays of
        // its own.
        Assert.Equal(copy.Payload, back.Payload);
        Assert.Equal(copy.Thumbnail.Rgba, back.Thumbnail.Rgba);
    }

    /// <summary>
    /// Each delegate turns a well-formed file into a bad one. The flipped body byte keeps the
    /// length, so a length check alone would let it through; XOR with 0x40 is sure to change the
    /// byte, whatever it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short", b => b[..^10] },
        { "cut in the header", b => b[..20] },
        { "padded", b => [.. b, 0] },
        { "a byte flipped in the body", b => { var c = (byte[])b.Clone(); c[^5] ^= 0x40; return c; } },
        { "another format", b => "PK\u0003\u0004 not ours at all, but long enough to pass the header"u8.ToArray() },
        { "another version", b => { var c = (byte[])b.Clone(); c[16] = 9; return c; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_is_refused_as_a_whole(string what, Func<byte[], byte[]> damage)
    {
        var file = damage(RecoveryFile.Encode(Copy()));
        // Assert.Throws wants exactly this type, so an index or end-of-stream error escaping from
        // a short file fails the test.
        var e = Assert.Throws<InvalidDataException>(() => RecoveryFile.Decode(file));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void The_store_keeps_the_newest_write_of_each_mode_and_a_deletion_after_it_wins()
    {
        var store = new RecoveryStore(_folder);
        // Both writes go in before the Flush; the payload length of 2 below shows that the second
        // one stayed.
        store.Write("FreeBuild", () => Copy(payload: 1));
        store.Write("FreeBuild", () => Copy(payload: 2));
        store.Write("Lines", () => Copy("Lines"));
        Assert.True(store.Flush());
        var found = store.List();
        Assert.Equal(["FreeBuild", "Lines"], found.Select(f => f.Mode).Order());
        Assert.Equal(2, found.Single(f => f.Mode == "FreeBuild").Copy!.Payload.Length);

        // No Flush stands between the write and the deletion, so the store has to keep their
        // order. Were the write to land last, Lines would still be listed.
        store.Write("Lines", () => Copy("Lines"));
        store.Delete("Lines");
        Assert.True(store.Flush());
        Assert.Equal(["FreeBuild"], store.List().Select(f => f.Mode));
    }

    [Fact]
    public void Unreadable_copies_are_listed_with_their_problem_set_aside_and_temporary_files_removed()
    {
        var store = new RecoveryStore(_folder);
        store.Write("FreeBuild", () => Copy());
        store.Flush();
        Directory.CreateDirectory(_folder);
        // Three bytes cannot decode, so Lines must be listed with a null Copy and a Problem.
        File.WriteAllBytes(Path.Combine(_folder, "Lines" + RecoveryStore.Extension), [1, 2, 3]);
        // A copy of one mode under another mode's name is foreign too.
        File.WriteAllBytes(Path.Combine(_folder, "PointPaint" + RecoveryStore.Extension), RecoveryFile.Encode(Copy("TrailPaint")));
        File.WriteAllBytes(Path.Combine(_folder, "FreeBuild" + RecoveryStore.Extension + ".tmp"), [9, 9]);

        var found = store.List();
        Assert.NotNull(found.Single(f => f.Mode == "FreeBuild").Copy);
        // Sorting by mode puts Lines first, which the bad[0] below relies on.
        var bad = found.Where(f => f.Copy is null).OrderBy(f => f.Mode).ToList();
        Assert.Equal(["Lines", "PointPaint"], bad.Select(f => f.Mode));
        Assert.All(bad, f => Assert.NotNull(f.Problem));
        Assert.False(File.Exists(Path.Combine(_folder, "FreeBuild" + RecoveryStore.Extension + ".tmp")));

        // SetAside gives back the path where the file now lies. The bytes still exist there, but
        // the list no longer reports them under Lines.
        var aside = RecoveryStore.SetAside(bad[0].Path);
        Assert.NotNull(aside);
        Assert.True(File.Exists(aside));
        Assert.DoesNotContain(store.List(), f => f.Mode == "Lines");
    }

    [Fact]
    public void A_write_that_fails_leaves_the_copy_before_and_is_told_on_the_main_thread()
    {
        var store = new RecoveryStore(_folder);
        store.Write("FreeBuild", () => Copy(payload: 5));
        store.Flush();
        // The exception comes from the delegate that builds the copy. It must not escape from
        // Write or Flush, and the five-byte copy written before has to survive.
        store.Write("FreeBuild", () => throw new IOException("No space left on device"));
        store.Flush();
        Assert.Equal(5, store.List().Single().Copy!.Payload.Length);
        // Single also proves that the successful first write left no failure behind.
        Assert.Contains("No space left", Assert.Single(store.TakeFailures()));
    }

    /// <summary>
    /// The exception has to come out of Delete itself, as no Flush follows. The empty name counts
    /// as bad too, not only names with separators.
    /// </summary>
    [Theory]
    [InlineData("../evil")]
    [InlineData("")]
    [InlineData("a/b")]
    public void Mode_names_never_become_paths(string mode) =>
        Assert.Throws<ArgumentException>(() => new RecoveryStore(_folder).Delete(mode));

    [Fact]
    public void The_thumbnail_shows_the_work_on_its_background()
    {
        var t = ThumbnailPainter.Paint([Vector3.Zero, new Vector3(3, 0, 0)], [Color.Red, Color.Red], 1f);
        int red = 0;
        // A pixel takes four bytes with red first and green second, so pixel i has its red at i *
        // 4 and its green at i * 4 + 1.
        for (int i = 0; i < t.Width * t.Height; i++)
            if (t.Rgba[i * 4] > 200 && t.Rgba[i * 4 + 1] < 50) red++;
        // The lower bound shows that the points were painted at all, the upper one that at least
        // half of the picture is left to the background.
        Assert.InRange(red, 20, t.Width * t.Height / 2);
    }
}

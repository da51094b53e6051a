/*
 * Tests the path of cubes to .vox bytes and back: VoxCubes.FromCubes, VoxWriter.Write,
 * VoxReader.Read, VoxCubes.ToCubes. Round trips compare cubes after rounding their colours to
 * bytes, while HandWritten assembles files chunk by chunk so that the reader is also tested
 * against bytes the writer did not make. Broken files must end in a VoxFormatException with a
 * fitting message, whether the bytes are damaged, the cubes do not fit or the file is too big.
 * Limits on the cubes are tested on VoxFile objects built in memory, without the reader.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Studio.Exports;
using Studio.Game;
using Color = Studio.Platform.Core.Color;

namespace Studio.Exports.Tests;

/// <summary>.vox files: the app's own round trip, a file written by hand as another program writes one, and damaged ones.</summary>
public class VoxFileTests
{
    /// <summary>
    /// Passed to both directions of the conversion, which tie a layer's name to a kind through it:
    /// the layer "Madera" comes back as CubeKinds.Wood. A cube's kind is an index, so the order
    /// must stay that of CubeKinds.All.
    /// </summary>
    private static readonly string[] Kinds = CubeKinds.All.Select(k => k.Name).ToArray();

    /// <summary>
    /// List comparison depends on order, which the conversion need not keep. No two cubes in these
    /// tests share a position, so X, Y, Z settles the order completely.
    /// </summary>
    private static List<ExportCube> Sorted(IEnumerable<ExportCube> cubes) =>
        cubes.OrderBy(c => c.Position.X).ThenBy(c => c.Position.Y).ThenBy(c => c.Position.Z).ToList();

    /// <summary>
    /// The colour as it survives a byte per channel, without its alpha. 0.2 is exactly 51/255, but
    /// 0.5 would be 127.5/255 and comes back as a neighbouring step, so comparing with the
    /// unrounded colour would fail.
    /// </summary>
    private static Color Byte(Color c) { var (r, g, b, _) = c.ToBytes(); return new Color(r / 255f, g / 255f, b / 255f); }

    [Fact]
    public void ACubeProject_RoundTrips_WithTheSameCellsKindsAndColours()
    {
        var cubes = new List<ExportCube>
        {
            new(new Vector3(0, 1, 0), new Color(1, 0, 0), CubeKinds.Brick),
            new(new Vector3(1, 1, 0), new Color(0.2f, 0.4f, 0.6f), CubeKinds.Brick),
            new(new Vector3(-3, 2, 5), new Color(0, 1, 0), CubeKinds.Grass),
            new(new Vector3(2, 7, -4), new Color(0.5f, 0.5f, 0.5f), CubeKinds.Glass),
        };
        var export = VoxCubes.FromCubes(cubes, Kinds);
        Assert.Equal(0, export.Approximated);
        // One model for each kind in use: the two bricks share one, grass and glass have their
        // own.
        Assert.Equal(3, export.File.Models.Count);

        // Stone is the fallback and is not among the cubes, so a kind lost on the way would show
        // up as a difference.
        var back = VoxCubes.ToCubes(VoxReader.Read(VoxWriter.Write(export.File)), Kinds, defaultKind: CubeKinds.Stone);
        Assert.Equal(Sorted(cubes.Select(c => c with { Color = Byte(c.Color) })), Sorted(back));
    }

    [Fact]
    public void MoreThan255Colours_GoToTheNearestEntry_AndAreCounted()
    {
        // 300 distinct colours: 255 keep their own entry, 45 take the nearest of those.
        var cubes = Enumerable.Range(0, 300)
            .Select(i => new ExportCube(new Vector3(i % 20, 1 + i / 20, 0), new Color((i % 100) / 99f, (i / 100) / 2f, 0.25f), 0)).ToList();
        // 100 reds times 3 greens give 300 different colours. Reds lie 1/99 apart, more than two
        // byte steps, so they stay different after rounding. The positions fill a 20 by 15 wall,
        // one cube to a cell.
        var export = VoxCubes.FromCubes(cubes, Kinds);
        Assert.Equal(45, export.Approximated);
        var back = VoxCubes.ToCubes(VoxReader.Read(VoxWriter.Write(export.File)), Kinds, 0).ToDictionary(c => c.Position);
        // A cube counts as exact when its own rounded colour came back. Looking it up by position
        // works because the wall lies on the board already and is not moved.
        var exact = cubes.Where(c => back[c.Position].Color == Byte(c.Color)).ToList();
        Assert.Equal(255, exact.Count);
        // Squared distance ranks colours just as the true distance does, so the root is left out.
        float Distance(Color a, Color b) => (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B);
        foreach (var c in cubes.Except(exact))
        {
            // Distances are compared, not colours: two entries may be equally near, and either is
            // a right answer.
            float best = exact.Min(e => Distance(Byte(e.Color), Byte(c.Color)));
            Assert.Equal(best, Distance(back[c.Position].Color, Byte(c.Color)), 5);
        }
    }

    [Fact]
    public void AFileFromAnotherProgram_WithTwoModelsATransformAndLayers_Imports()
    {
        // Positions count from half the model's size, rounded down: in the 2×2×1 model voxel (0,
        // 0, 0) becomes file (-1, -1, 0). The file's z is the app's y, raised by one, which gives
        // (-1, 1, -1).
        var cubes = VoxCubes.ToCubes(VoxReader.Read(HandWritten.TwoModels()), Kinds, defaultKind: CubeKinds.Stone);
        // Model 0 (2×2×1, two voxels) on the layer "Madera" at the origin; model 1 (a row of three along x) on a
        // layer that names no kind, turned a quarter about z (so it runs along the file's y, the app's z) and
        // moved by (10, 0, 4): four up in the file is the app's y 5.
        Assert.Equal(
        [
            new(new Vector3(-1, 1, -1), new Color(1, 0, 0), CubeKinds.Wood),
            new(new Vector3(0, 1, 0), new Color(0, 0, 1), CubeKinds.Wood),
            new(new Vector3(10, 5, -1), new Color(0, 1, 0), CubeKinds.Stone),
            new(new Vector3(10, 5, 0), new Color(0, 1, 0), CubeKinds.Stone),
            new(new Vector3(10, 5, 1), new Color(0, 1, 0), CubeKinds.Stone),
        ], Sorted(cubes));
    }

    /// <summary>
    /// Each row has a label, a function that builds the bytes and a piece of the expected message.
    /// In the bare number lists of the node chunks, the 0 after the node's id is an empty
    /// dictionary. The cycle is transform 0 with child group 1, whose only child is 0 again; the
    /// outside voxel sits at x = 5 in a model 2 wide.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged => new()
    {
        { "not a .vox", () => Encoding.ASCII.GetBytes("PNG, really"), "No es un archivo .vox" },
        { "version 99", () => HandWritten.Header(99, []), "Versión de .vox no admitida" },
        { "no MAIN", () => HandWritten.Header(150, HandWritten.Chunk("SIZE", HandWritten.Ints(1, 1, 1))), "falta el bloque MAIN" },
        { "unknown chunk", () => HandWritten.File(HandWritten.Chunk("ABCD", [])), "bloque desconocido «ABCD»" },
        { "absurd size", () => HandWritten.File(HandWritten.Chunk("SIZE", HandWritten.Ints(100000, 1, 1)), HandWritten.Chunk("XYZI", HandWritten.Ints(0))), "cada lado debe medir de 1 a 256" },
        { "voxels without size", () => HandWritten.File(HandWritten.Chunk("XYZI", HandWritten.Ints(0))), "sin tamaño" },
        { "voxel outside its model", () => HandWritten.File(HandWritten.Chunk("SIZE", HandWritten.Ints(2, 2, 2)), HandWritten.Chunk("XYZI", [.. HandWritten.Ints(1), 5, 0, 0, 1])), "cae fuera de su modelo" },
        { "voxel count beyond its chunk", () => HandWritten.File(HandWritten.Chunk("SIZE", HandWritten.Ints(2, 2, 2)), HandWritten.Chunk("XYZI", HandWritten.Ints(1_000_000_000))), "no caben en su bloque" },
        { "truncated", () => HandWritten.TwoModels()[..200], "cortado" },
        { "shape of a missing model", () => HandWritten.File(HandWritten.Chunk("nTRN", [.. HandWritten.Ints(0, 0, 1, -1, -1, 1, 0)]), HandWritten.Chunk("nSHP", [.. HandWritten.Ints(1, 0, 1, 7, 0)])), "el modelo 7, que no existe" },
        { "a cycle", () => HandWritten.File(HandWritten.Chunk("nTRN", [.. HandWritten.Ints(0, 0, 1, -1, -1, 1, 0)]), HandWritten.Chunk("nGRP", [.. HandWritten.Ints(1, 0, 1, 0)])), "demasiado" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFile_IsRefused_WithAReasonInSpanish(string what, Func<byte[]> bytes, string reason)
    {
        // Assert.Throws wants exactly this type, so an index or overflow error from inside the
        // reader fails the test.
        var e = Assert.Throws<VoxFormatException>(() => VoxReader.Read(bytes()));
        Assert.True(e.Message.Contains(reason), $"{what}: {e.Message}");
    }

    [Fact]
    public void EveryCutOfAFile_IsRefused_NeverThrowingAnythingElse()
    {
        // Runs through lengths 0 to one byte short of the whole, so cuts fall inside the header,
        // sizes, dictionaries and palette alike. The whole file is left out because it is valid.
        var bytes = HandWritten.TwoModels();
        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<VoxFormatException>(() => VoxReader.Read(bytes.AsSpan(0, length)));
    }

    [Fact]
    public void WhatDoesNotFitTheWorkspace_OrIsEmptyOrTooMany_IsRefused()
    {
        // A row of one-voxel models along x, each placed spacing cells after the last, all using
        // palette entry 1. Line(2, 300) puts cubes at x = 0 and x = 300, too far apart for the
        // workspace.
        VoxFile Line(int length, int spacing)
        {
            var f = new VoxFile();
            f.Palette[1] = VoxFile.Rgba(255, 0, 0);
            for (int i = 0; i < length; i++)
            {
                f.Models.Add(new VoxModel(1, 1, 1, [new VoxVoxel(0, 0, 0, 1)]));
                f.Placements.Add(new VoxPlacement(i, VoxRotation.Identity, new Vector3(i * spacing, 0, 0), 0));
            }
            return f;
        }
        Assert.Contains("no cabe", Assert.Throws<VoxFormatException>(() => VoxCubes.ToCubes(Line(2, 300), Kinds, 0)).Message);
        Assert.Contains("ningún cubo", Assert.Throws<VoxFormatException>(() => VoxCubes.ToCubes(new VoxFile(), Kinds, 0)).Message);
        var many = new VoxFile();
        // 256 × 256 × 2 = 131,072 voxels, over the limit of 100,000. The casts keep the low byte,
        // so i counts through x, then y, then z: 66,000 becomes (208, 1, 1).
        many.Models.Add(new VoxModel(256, 256, 2, Enumerable.Range(0, 256 * 256 * 2).Select(i => new VoxVoxel((byte)i, (byte)(i >> 8), (byte)(i >> 16), 1)).ToArray()));
        many.Placements.Add(new VoxPlacement(0, VoxRotation.Identity, Vector3.Zero, 0));
        Assert.Contains("caben como mucho 100.000", Assert.Throws<VoxFormatException>(() => VoxCubes.ToCubes(many, Kinds, 0)).Message);
        // Far off but small: moved onto the board.
        var far = VoxCubes.ToCubes(Line(2, 1).Also(f =>
        {
            // The cubes go to x = 1000 and 1001. An indexed loop is needed because each placement
            // is replaced by a changed copy.
            for (int i = 0; i < f.Placements.Count; i++) f.Placements[i] = f.Placements[i] with { Translation = new Vector3(1000 + i, 0, 0) };
        }), Kinds, 0);
        Assert.Equal(2, far.Count);
        // InRange includes both ends, so the last cell is HalfWidth - 1 and the board is 2 ×
        // HalfWidth cells wide.
        Assert.All(far, c => Assert.InRange(c.Position.X, -VoxCubes.HalfWidth, VoxCubes.HalfWidth - 1));
    }

    [Fact]
    public void AFileOf500MB_IsRefusedBeforeItIsRead()
    {
        string path = Path.Combine(Path.GetTempPath(), $"studio-big-{Guid.NewGuid():N}.vox");
        // SetLength gives the file its size without writing any content. The using closes it
        // before the import opens it, as File.Create shares the file with nobody. The message
        // asserted below is about size, not about a missing .vox header, which shows that the size
        // is looked at first.
        using (var f = File.Create(path)) f.SetLength(500L * 1024 * 1024);
        try
        {
            var e = Assert.Throws<VoxFormatException>(() => VoxImport.ReadCubes(path, Kinds, 0));
            Assert.Contains("500 MB", e.Message);
        }
        finally { File.Delete(path); }
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Changes the value in place and hands it back, so it can be adjusted in the middle of an
    /// expression. For a struct, change would only get a copy.
    /// </summary>
    public static T Also<T>(this T value, Action<T> change) { change(value); return value; }
}

/// <summary>
/// .vox bytes put together by hand from the format's description, as another program would write them (never
/// through the app's writer): little-endian 32-bit numbers, chunks of id, content size, children size.
/// </summary>
internal static class HandWritten
{
    /// <summary>
    /// Four bytes a number, lowest byte first: Ints(1) is 1, 0, 0, 0.
    /// </summary>
    public static byte[] Ints(params int[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }

    /// <summary>
    /// The length in front counts UTF-8 bytes, not characters, so an accented letter counts as two.
    /// </summary>
    public static byte[] Text(string s) => [.. Ints(Encoding.UTF8.GetByteCount(s)), .. Encoding.UTF8.GetBytes(s)];

    /// <summary>
    /// Number of pairs, then key and value of each. Without arguments it is still four zero bytes,
    /// which the node chunks need in place of an empty dictionary.
    /// </summary>
    public static byte[] Dict(params (string key, string value)[] pairs) =>
        [.. Ints(pairs.Length), .. pairs.SelectMany(p => Text(p.key).Concat(Text(p.value)))];

    /// <summary>
    /// The 0 is the children size, as these chunks have none. The id must be four ASCII characters,
    /// because the sizes follow straight after it.
    /// </summary>
    public static byte[] Chunk(string id, byte[] content) => [.. Encoding.ASCII.GetBytes(id), .. Ints(content.Length, 0), .. content];

    /// <summary>
    /// Adds no MAIN chunk, so a test can give a wrong version or leave MAIN out. The space belongs
    /// to the four-byte mark.
    /// </summary>
    public static byte[] Header(int version, byte[] rest) => [.. "VOX "u8.ToArray(), .. Ints(version), .. rest];

    /// <summary>
    /// MAIN has no content of its own: its first size is 0 and the second is the total length of
    /// the children.
    /// </summary>
    public static byte[] File(params byte[][] children)
    {
        var body = children.SelectMany(c => c).ToArray();
        return Header(150, [.. "MAIN"u8.ToArray(), .. Ints(0, body.Length), .. body]);
    }

    /// <summary>
    /// Two models: a 2×2×1 one with a red voxel at (0, 0, 0) and a blue one at (1, 1, 0), on the layer
    /// "Madera"; a 3×1×1 row of green along x, turned a quarter about z (rows x ← −y, y ← x, z ← z: packed 1 | 0 &lt;&lt; 2 | 16)
    /// and moved by (10, 0, 4), on layer 1. Nodes: 0 root transform → 1 group → 2 transform → 3 shape (model 0),
    /// 4 transform → 5 shape (model 1). A material chunk and a note the reader steps over.
    /// </summary>
    public static byte[] TwoModels()
    {
        var palette = new byte[256 * 4];
        // Colour numbers start at 1 while the stored palette starts at byte 0, so colour 3 goes to
        // offset 8.
        void Entry(int index, byte r, byte g, byte b) { int o = (index - 1) * 4; palette[o] = r; palette[o + 1] = g; palette[o + 2] = b; palette[o + 3] = 255; }
        Entry(1, 255, 0, 0);
        Entry(2, 0, 0, 255);
        Entry(3, 0, 255, 0);
        // Models are numbered by the order of their SIZE and XYZI pairs, and voxels are x, y, z,
        // colour. A transform holds its id, attributes, child, a reserved -1, layer, frame count
        // and frame attributes; a shape holds its id, attributes, model count, model number and
        // attributes. The rotation "17" is 1 + 0 + 16.
        return File(
            Chunk("SIZE", Ints(2, 2, 1)),
            Chunk("XYZI", [.. Ints(2), 0, 0, 0, 1, 1, 1, 0, 2]),
            Chunk("SIZE", Ints(3, 1, 1)),
            Chunk("XYZI", [.. Ints(3), 0, 0, 0, 3, 1, 0, 0, 3, 2, 0, 0, 3]),
            Chunk("nTRN", [.. Ints(0), .. Dict(), .. Ints(1, -1, -1, 1), .. Dict()]),
            Chunk("nGRP", [.. Ints(1), .. Dict(), .. Ints(2, 2, 4)]),
            Chunk("nTRN", [.. Ints(2), .. Dict(("_name", "casa")), .. Ints(3, -1, 0, 1), .. Dict(("_t", "0 0 0"))]),
            Chunk("nSHP", [.. Ints(3), .. Dict(), .. Ints(1, 0), .. Dict()]),
            Chunk("nTRN", [.. Ints(4), .. Dict(), .. Ints(5, -1, 1, 1), .. Dict(("_r", "17"), ("_t", "10 0 4"))]),
            Chunk("nSHP", [.. Ints(5), .. Dict(), .. Ints(1, 1), .. Dict()]),
            Chunk("LAYR", [.. Ints(0), .. Dict(("_name", "Madera")), .. Ints(-1)]),
            Chunk("LAYR", [.. Ints(1), .. Dict(("_name", "capa 2")), .. Ints(-1)]),
            Chunk("MATL", [.. Ints(1), .. Dict(("_type", "_diffuse"))]),
            Chunk("NOTE", Ints(0)),
            Chunk("RGBA", palette));
    }
}

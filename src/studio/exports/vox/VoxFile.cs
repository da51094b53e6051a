using System.Numerics;

namespace Studio.Exports;

/// <summary>
/// The content of a MagicaVoxel .vox file as this app uses it: models of coloured voxels, the 256-colour
/// palette, and where each model stands (the transform chain of its shape, resolved) on which layer.
/// Coordinates are the file's own: x right, y back, z up, whole voxels.
/// </summary>
public sealed class VoxFile
{
    /// <summary>The biggest model the format holds, in voxels a side.</summary>
    public const int MaxModelSize = 256;

    public List<VoxModel> Models { get; } = [];

    /// <summary>Colour index 1..255 to RGBA (entry 0 is unused: index 0 means no voxel).</summary>
    public uint[] Palette { get; } = new uint[256];

    /// <summary>Each shown model once per shape that shows it; a file without a scene graph shows each model once at the origin.</summary>
    public List<VoxPlacement> Placements { get; } = [];

    /// <summary>Layer names by layer id.</summary>
    public Dictionary<int, string> Layers { get; } = [];

    public static uint Rgba(byte r, byte g, byte b, byte a = 255) => (uint)(r | g << 8 | b << 16 | a << 24);
    public static (byte r, byte g, byte b, byte a) Split(uint rgba) => ((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
}

/// <summary>One model: its size and its voxels (x, y, z within the size, colour index 1..255).</summary>
public sealed class VoxModel(int sizeX, int sizeY, int sizeZ, VoxVoxel[] voxels)
{
    public int SizeX { get; } = sizeX;
    public int SizeY { get; } = sizeY;
    public int SizeZ { get; } = sizeZ;
    public VoxVoxel[] Voxels { get; } = voxels;
}

public readonly record struct VoxVoxel(byte X, byte Y, byte Z, byte Color);

/// <summary>
/// A model shown in the scene: its voxel (x, y, z) lands at Rotation × (voxel − ⌊size / 2⌋) + Translation,
/// the format's rule of a model's centre.
/// </summary>
public readonly record struct VoxPlacement(int Model, VoxRotation Rotation, Vector3 Translation, int Layer);

/// <summary>
/// A rotation of the format: a signed permutation matrix, kept as the index of the one non-zero entry of
/// each row and its sign. It packs into one byte (bits 0-1 and 2-3 the first two rows' columns, bits 4-6
/// the signs of the three rows).
/// </summary>
public readonly record struct VoxRotation(int Column0, int Column1, int Column2, int Sign0, int Sign1, int Sign2)
{
    public static readonly VoxRotation Identity = new(0, 1, 2, 1, 1, 1);

    public static bool TryUnpack(byte packed, out VoxRotation rotation)
    {
        int c0 = packed & 3, c1 = (packed >> 2) & 3;
        rotation = default;
        if (c0 > 2 || c1 > 2 || c0 == c1) return false;
        int c2 = 3 - c0 - c1;
        rotation = new VoxRotation(c0, c1, c2, (packed & 16) != 0 ? -1 : 1, (packed & 32) != 0 ? -1 : 1, (packed & 64) != 0 ? -1 : 1);
        return true;
    }

    public byte Pack() => (byte)(Column0 | Column1 << 2 | (Sign0 < 0 ? 16 : 0) | (Sign1 < 0 ? 32 : 0) | (Sign2 < 0 ? 64 : 0));

    public Vector3 Apply(Vector3 v)
    {
        float Pick(int column) => column switch { 0 => v.X, 1 => v.Y, _ => v.Z };
        return new Vector3(Sign0 * Pick(Column0), Sign1 * Pick(Column1), Sign2 * Pick(Column2));
    }

    /// <summary>This rotation followed by <paramref name="outer"/> (a child node's turn inside its parent's).</summary>
    public VoxRotation Then(VoxRotation outer)
    {
        // Row r of the product picks, through outer's row r, the row of this rotation it lands on.
        var inner = this;
        (int, int) Row(int r)
        {
            int k = outer.Column(r);
            return (inner.Column(k), outer.Sign(r) * inner.Sign(k));
        }
        var (a, sa) = Row(0);
        var (b, sb) = Row(1);
        var (c, sc) = Row(2);
        return new VoxRotation(a, b, c, sa, sb, sc);
    }

    private int Column(int row) => row switch { 0 => Column0, 1 => Column1, _ => Column2 };
    private int Sign(int row) => row switch { 0 => Sign0, 1 => Sign1, _ => Sign2 };
}

/// <summary>A .vox file that cannot be read or written; the message is the Spanish line the screen shows.</summary>
public sealed class VoxFormatException(string message) : IOException(message);

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Exports;

/// <summary>
/// What one mode shows, gathered for the file writers: plain records in the sheet's frame (the target's centre
/// at the origin, y up, the app's left-handed axes, metres at the printed sheet's real size). Each writer
/// turns them into its own format and its own axes.
/// </summary>
public sealed class ExportScene(string title)
{
    /// <summary>What the scene is ("Construcción libre", "Dibujo de líneas"...): the root node's name.</summary>
    public string Title { get; } = title;

    /// <summary>The cubes, with the pose of the grid they stand on; empty outside the cube modes.</summary>
    public CubeSet Cubes { get; set; } = CubeSet.Empty;

    /// <summary>Line tubes, shared strokes and trail ribbons: one mesh each.</summary>
    public List<ExportMesh> Meshes { get; } = [];

    /// <summary>The brush tips the points use, each with its own picture.</summary>
    public List<BrushTip> Tips { get; } = [];

    /// <summary>Brush points: a textured quad each.</summary>
    public List<ExportPoint> Points { get; } = [];

    public bool IsEmpty => Cubes.Cubes.Count == 0 && Meshes.Count == 0 && Points.Count == 0;
}

/// <summary>One cube: its cell in the grid's own units (one unit per cube edge), its colour and its kind (index into <see cref="CubeSet.Kinds"/>).</summary>
public readonly record struct ExportCube(Vector3 Position, Color Color, int Kind);

/// <summary>A kind of cube as files show it: its name and the picture on its faces (null: plain colour).</summary>
public sealed record CubeLook(string Name, Texture2D? Face);

/// <summary>The cubes of a scene in the grid's units, and the pose that puts the grid into the sheet's frame.</summary>
public sealed record CubeSet(IReadOnlyList<ExportCube> Cubes, IReadOnlyList<CubeLook> Kinds, Matrix4x4 GridToSheet)
{
    public static readonly CubeSet Empty = new([], [], Matrix4x4.Identity);
}

/// <summary>
/// One mesh in the sheet's frame: a line tube, a shared stroke or a trail ribbon. Texture coordinates run as
/// the app's textures do (v = 0 at the picture's bottom row).
/// </summary>
public sealed record ExportMesh(string Name, Vector3[] Positions, int[] Triangles, Color Color)
{
    public Vector2[]? UV { get; init; }
    public Texture2D? Texture { get; init; }
    /// <summary>See-through where the texture is (trail ribbons); otherwise opaque.</summary>
    public bool Blended { get; init; }
    /// <summary>Drawn without light, as the app draws ribbons.</summary>
    public bool Unlit { get; init; }
    /// <summary>Seen from both sides (ribbons and tubes whose winding the app never fixed).</summary>
    public bool TwoSided { get; init; } = true;
}

/// <summary>A brush's tip: its name and its picture (the sprite's own part of the atlas).</summary>
public sealed record BrushTip(string Name, Texture2D Picture);

/// <summary>
/// One brush point as the camera saw it: a quad around <see cref="Centre"/>, spanning ±<see cref="Right"/> and
/// ±<see cref="Up"/> (half extents in metres), tinted, its tip's picture mirrored as it was drawn.
/// </summary>
public readonly record struct ExportPoint(Vector3 Centre, Vector3 Right, Vector3 Up, Color Color, int Tip, bool FlipX = false, bool FlipY = false);

using Studio.Platform.Core;

namespace Studio.Game;

/// <summary>
/// A kind of cube: its Spanish name, the tag that ghost cells match against, its base colour and the
/// pattern drawn on its faces and its icon.
/// </summary>
public sealed record CubeKind(string Name, string Tag, Color Color, CubePattern Pattern);

public enum CubePattern { Brick, Wood, Stone, Glass, Grass }

/// <summary>The cube kinds of the voxel scenes, in the order of the editor's cube templates (never reorder: projects store the index).</summary>
public static class CubeKinds
{
    public static readonly IReadOnlyList<CubeKind> All =
    [
        new("Ladrillo", "CubeBrick", new Color(0.80f, 0.33f, 0.25f), CubePattern.Brick),
        new("Madera", "CubeWood", new Color(0.76f, 0.56f, 0.33f), CubePattern.Wood),
        new("Piedra", "CubeStone", new Color(0.50f, 0.53f, 0.60f), CubePattern.Stone),
        new("Cristal", "CubeGlass", new Color(0.45f, 0.80f, 0.92f), CubePattern.Glass),
        new("Hierba", "CubeGrass", new Color(0.40f, 0.72f, 0.33f), CubePattern.Grass),
    ];

    public const int Brick = 0, Wood = 1, Stone = 2, Glass = 3, Grass = 4;
}

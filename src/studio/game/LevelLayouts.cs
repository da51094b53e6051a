namespace Studio.Game;

/// <summary>One ghost cell: its place in workspace units (a cube's edge is one unit) and its cube kind.</summary>
public readonly record struct CellLayout(int X, int Y, int Z, int Kind);

public sealed record FloorLayout(IReadOnlyList<CellLayout> Cells);

public sealed record LevelLayout(int Number, string Title, IReadOnlyList<FloorLayout> Floors)
{
    public int CellCount => Floors.Sum(f => f.Cells.Count);
}

/// <summary>The four levels of the cube game, from one floor of one kind to a bridge with overhangs.</summary>
public static class LevelLayouts
{
    public static readonly IReadOnlyList<LevelLayout> All =
    [
        new(1, "Los cimientos",
        [
            Floor(0, CubeKinds.Brick, (0, 0), (1, 0), (0, 1), (1, 1)),
        ]),
        new(2, "Dos plantas",
        [
            Floor(0, CubeKinds.Stone, (-1, 0), (0, 0), (1, 0), (-1, 1), (0, 1), (1, 1)),
            Floor(1, CubeKinds.Wood, (-1, 0), (0, 0), (1, 0)),
        ]),
        new(3, "La torre",
        [
            Floor(0, CubeKinds.Brick, (-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)),
            Floor(1, CubeKinds.Stone, (-1, -1), (1, -1), (-1, 1), (1, 1)),
            // The roof spans the open sides between the corner pillars.
            Floor(2, CubeKinds.Wood, (-1, -1), (0, -1), (1, -1), (-1, 0), (0, 0), (1, 0), (-1, 1), (0, 1), (1, 1)),
        ]),
        new(4, "El puente",
        [
            Floor(0, CubeKinds.Stone, (-2, 0), (-2, 1), (2, 0), (2, 1)),
            Floor(1, CubeKinds.Stone, (-2, 0), (-2, 1), (2, 0), (2, 1)),
            // The deck reaches out from both pillars over the gap.
            Floor(2, CubeKinds.Wood, (-2, 0), (-1, 0), (0, 0), (1, 0), (2, 0), (-2, 1), (-1, 1), (0, 1), (1, 1), (2, 1)),
            new FloorLayout([
                new(-2, 3, 0, CubeKinds.Grass), new(2, 3, 0, CubeKinds.Grass),
                new(-1, 3, 1, CubeKinds.Glass), new(0, 3, 1, CubeKinds.Glass), new(1, 3, 1, CubeKinds.Glass),
            ]),
        ]),
    ];

    public static LevelLayout Get(int number) =>
        number is >= 1 and <= 4 ? All[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), $"there is no level {number}");

    private static FloorLayout Floor(int y, int kind, params (int x, int z)[] cells) =>
        new(cells.Select(c => new CellLayout(c.x, y, c.z, kind)).ToArray());
}

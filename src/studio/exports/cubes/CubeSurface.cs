using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Exports;

/// <summary>
/// The outer surface of a set of cubes as one mesh per kind: every face that does not press against a
/// neighbour on the grid, four corners each with its normal, face texture coordinates and the cube's colour.
/// Cubes off the grid (loaded ones keep any stored position) keep all six faces; a second cube in a cell
/// already taken adds nothing, since it would draw exactly over the first. Positions stay in the grid's
/// units; triangles wind counter-clockwise seen from outside (their cross product points out).
/// </summary>
public sealed class CubeSurface
{
    /// <summary>Cubes this close to a grid point stand on the grid.</summary>
    private const float OnGrid = 1e-3f;

    public sealed class Part(int kind)
    {
        public int Kind { get; } = kind;
        public int Cubes { get; internal set; }
        public List<Vector3> Positions { get; } = [];
        public List<Vector3> Normals { get; } = [];
        public List<Vector2> UV { get; } = [];
        public List<Color> Colors { get; } = [];
        public List<int> Triangles { get; } = [];
        public int VertexCount => Positions.Count;
    }

    /// <summary>One part per kind that has cubes, in kind order.</summary>
    public IReadOnlyList<Part> Parts { get; }

    /// <summary>Cubes left out because another already filled their cell.</summary>
    public int Duplicates { get; }

    private CubeSurface(IReadOnlyList<Part> parts, int duplicates) { Parts = parts; Duplicates = duplicates; }

    // The six faces: outward normal, and the face's right and up directions (right × up = normal), so the
    // corners -r-u, +r-u, +r+u, -r+u run counter-clockwise seen from outside.
    private static readonly (Vector3 N, Vector3 R, Vector3 U)[] Faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    public static CubeSurface Build(IReadOnlyList<ExportCube> cubes)
    {
        var cells = new HashSet<(int, int, int)>(cubes.Count);
        var onGrid = new bool[cubes.Count];
        var keep = new bool[cubes.Count];
        int duplicates = 0;
        for (int i = 0; i < cubes.Count; i++)
        {
            keep[i] = true;
            if (!Cell(cubes[i].Position, out var cell)) continue;
            onGrid[i] = true;
            if (!cells.Add(cell)) { keep[i] = false; duplicates++; }
        }

        var parts = new SortedDictionary<int, Part>();
        for (int i = 0; i < cubes.Count; i++)
        {
            if (!keep[i]) continue;
            var cube = cubes[i];
            if (!parts.TryGetValue(cube.Kind, out var part)) parts[cube.Kind] = part = new Part(cube.Kind);
            part.Cubes++;
            Cell(cube.Position, out var c);
            foreach (var (n, r, u) in Faces)
            {
                if (onGrid[i] && cells.Contains((c.Item1 + (int)n.X, c.Item2 + (int)n.Y, c.Item3 + (int)n.Z))) continue;
                AddFace(part, cube.Position, n, r, u, cube.Color);
            }
        }
        return new CubeSurface(parts.Values.ToArray(), duplicates);
    }

    private static void AddFace(Part part, Vector3 centre, Vector3 n, Vector3 r, Vector3 u, Color color)
    {
        int first = part.Positions.Count;
        var middle = centre + n * 0.5f;
        r *= 0.5f;
        u *= 0.5f;
        part.Positions.Add(middle - r - u);
        part.Positions.Add(middle + r - u);
        part.Positions.Add(middle + r + u);
        part.Positions.Add(middle - r + u);
        part.UV.Add(new Vector2(0, 0));
        part.UV.Add(new Vector2(1, 0));
        part.UV.Add(new Vector2(1, 1));
        part.UV.Add(new Vector2(0, 1));
        for (int k = 0; k < 4; k++)
        {
            part.Normals.Add(n);
            part.Colors.Add(color);
        }
        part.Triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    private static bool Cell(Vector3 p, out (int, int, int) cell)
    {
        var r = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        cell = ((int)r.X, (int)r.Y, (int)r.Z);
        return Vector3.Distance(r, p) < OnGrid && MathF.Abs(r.X) < 1e6f && MathF.Abs(r.Y) < 1e6f && MathF.Abs(r.Z) < 1e6f;
    }
}

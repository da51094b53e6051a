using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Exports;

/// <summary>
/// Cubes to .vox and back. The file's axes are the grid's with y and z swapped (the file has z up and is
/// right-handed, the app y up and left-handed), and the first layer of cubes on the board (grid y = 1) is
/// the file's ground (z = 0). Each kind is a layer named after it, holding its cubes as one model (several
/// where a kind spans more than 256 cells), so a round trip keeps kinds, colours and cells.
/// </summary>
public static class VoxCubes
{
    /// <summary>The most cubes an import places: beyond it the workspace stops being usable.</summary>
    public const int MaxCubes = 100_000;

    /// <summary>The workspace holds 256 cells a side around the board's centre, from the board up.</summary>
    public const int HalfWidth = 128, Height = 256;

    public sealed record Export(VoxFile File, int Approximated, int Duplicates, int Rounded);

    public static Export FromCubes(IReadOnlyList<ExportCube> cubes, IReadOnlyList<string> kindNames)
    {
        var file = new VoxFile();
        var palette = VoxPalette.For(cubes.Select(c => c.Color));
        Array.Copy(palette.Colors, file.Palette, 256);

        var cells = new HashSet<(int, int, int)>();
        var byKind = new SortedDictionary<int, List<(int x, int y, int z, byte c)>>();
        int duplicates = 0, rounded = 0;
        foreach (var cube in cubes)
        {
            var p = cube.Position;
            var r = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
            if (Vector3.Distance(r, p) > 1e-3f) rounded++;
            var cell = ((int)r.X, (int)r.Z, (int)r.Y - 1);
            if (!cells.Add(cell)) { duplicates++; continue; }
            if (!byKind.TryGetValue(cube.Kind, out var list)) byKind[cube.Kind] = list = [];
            list.Add((cell.Item1, cell.Item2, cell.Item3, palette.IndexOf(cube.Color)));
        }

        foreach (var (kind, voxels) in byKind)
        {
            file.Layers[kind] = kind >= 0 && kind < kindNames.Count ? kindNames[kind] : $"Tipo {kind}";
            const int side = VoxFile.MaxModelSize;
            int minX = voxels.Min(v => v.x), minY = voxels.Min(v => v.y), minZ = voxels.Min(v => v.z);
            // A kind wider than a model holds becomes one model per 256-cell tile.
            foreach (var tile in voxels.GroupBy(v => ((v.x - minX) / side, (v.y - minY) / side, (v.z - minZ) / side)).OrderBy(t => t.Key))
            {
                int ox = tile.Min(v => v.x), oy = tile.Min(v => v.y), oz = tile.Min(v => v.z);
                int sx = tile.Max(v => v.x) - ox + 1, sy = tile.Max(v => v.y) - oy + 1, sz = tile.Max(v => v.z) - oz + 1;
                var model = new VoxModel(sx, sy, sz, tile.Select(v => new VoxVoxel((byte)(v.x - ox), (byte)(v.y - oy), (byte)(v.z - oz), v.c)).ToArray());
                file.Placements.Add(new VoxPlacement(file.Models.Count, VoxRotation.Identity, new Vector3(ox + sx / 2, oy + sy / 2, oz + sz / 2), kind));
                file.Models.Add(model);
            }
        }
        return new Export(file, palette.Approximated, duplicates, rounded);
    }

    /// <summary>
    /// The cubes of every placed model. Layers named after a kind give that kind, any other layer
    /// <paramref name="defaultKind"/>. A scene that fits the workspace keeps its place; one that would stand
    /// outside it but is no bigger is moved onto the board's centre; anything bigger, or with more than
    /// <see cref="MaxCubes"/> cubes, or none, is refused.
    /// </summary>
    public static List<ExportCube> ToCubes(VoxFile file, IReadOnlyList<string> kindNames, int defaultKind)
    {
        long total = 0;
        foreach (var p in file.Placements) total += file.Models[p.Model].Voxels.Length;
        if (total == 0) throw new VoxFormatException("El archivo .vox no tiene ningún cubo");
        if (total > MaxCubes)
            throw new VoxFormatException($"El archivo .vox tiene {Thousands(total)} cubos y caben como mucho {Thousands(MaxCubes)}");

        var kinds = new Dictionary<int, int>();
        foreach (var (layer, name) in file.Layers)
        {
            int k = -1;
            for (int i = 0; i < kindNames.Count; i++)
                if (string.Equals(kindNames[i], name.Trim(), StringComparison.OrdinalIgnoreCase)) k = i;
            if (k >= 0) kinds[layer] = k;
        }

        var cells = new Dictionary<(int, int, int), ExportCube>();
        foreach (var p in file.Placements)
        {
            var model = file.Models[p.Model];
            var half = new Vector3(model.SizeX / 2, model.SizeY / 2, model.SizeZ / 2);
            int kind = kinds.GetValueOrDefault(p.Layer, defaultKind);
            foreach (var v in model.Voxels)
            {
                var w = p.Rotation.Apply(new Vector3(v.X, v.Y, v.Z) - half) + p.Translation;
                var (r, g, b, _) = VoxFile.Split(file.Palette[v.Color]);
                // Later models cover earlier ones, as in the file's own program.
                var cell = ((int)w.X, (int)w.Z + 1, (int)w.Y);
                cells[cell] = new ExportCube(new Vector3(cell.Item1, cell.Item2, cell.Item3), new Color(r / 255f, g / 255f, b / 255f), kind);
            }
        }

        var cubes = cells.Values.ToList();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in cubes) { min = Vector3.Min(min, c.Position); max = Vector3.Max(max, c.Position); }
        var extent = max - min + Vector3.One;
        if (extent.X > 2 * HalfWidth || extent.Z > 2 * HalfWidth || extent.Y > Height)
            throw new VoxFormatException($"Lo que trae el .vox mide {extent.X}×{extent.Z}×{extent.Y} cubos y no cabe en el espacio de trabajo ({2 * HalfWidth}×{2 * HalfWidth}×{Height})");
        bool fits = min.X >= -HalfWidth && max.X < HalfWidth && min.Z >= -HalfWidth && max.Z < HalfWidth && min.Y >= 1 && max.Y <= Height;
        if (!fits)
        {
            var shift = new Vector3(-MathF.Floor((min.X + max.X + 1) / 2), 1 - min.Y, -MathF.Floor((min.Z + max.Z + 1) / 2));
            for (int i = 0; i < cubes.Count; i++) cubes[i] = cubes[i] with { Position = cubes[i].Position + shift };
        }
        return cubes;
    }

    /// <summary>A count as Spanish writes it: 100.000.</summary>
    public static string Thousands(long n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', '.');
}

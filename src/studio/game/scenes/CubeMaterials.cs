using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Game;

/// <summary>The materials of the voxel scenes, made once and shared (a placed cube copies its own when coloured).</summary>
public static class CubeMaterials
{
    private static readonly Dictionary<string, Material> s_cache = new();

    private static Material Get(string key, Func<Material> make)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    public static Material Solid(CubeKind kind) => Get("solid-" + kind.Tag, () =>
        new Material(kind.Color, kind.Name) { MainTexture = CubeArt.Face(kind) });

    /// <summary>A see-through cell in the kind's colour, showing where a cube of that kind belongs.</summary>
    public static Material Ghost(CubeKind kind) => Get("ghost-" + kind.Tag, () =>
        new Material(kind.Color.WithAlpha(0.55f), "Ghost " + kind.Name)
        {
            MainTexture = CubeArt.Face(kind),
            Blend = BlendMode.Transparent,
            Unlit = true,
        });

    /// <summary>A misplaced cube in the game: red, striped.</summary>
    public static Material Fail() => Get("fail", () =>
    {
        var t = new Texture2D(CubeArt.FaceSize, CubeArt.FaceSize, "fail") { Filter = TextureFilter.Point };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, ((x + y) / 4) % 2 == 0 ? Color.White : new Color(0.8f, 0.8f, 0.8f));
        t.Apply();
        return new Material(new Color(0.92f, 0.26f, 0.26f), "Fail") { MainTexture = t };
    });

    /// <summary>The base board: a light plate with one square per grid cell.</summary>
    public static Material Board(int width, int depth) => Get($"board-{width}x{depth}", () =>
    {
        const int cell = 16;
        var t = new Texture2D(cell, cell, "board") { Filter = TextureFilter.Bilinear, Repeat = true };
        for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell; x++)
                t.SetPixel(x, y, x == 0 || y == 0 ? new Color(0.70f, 0.74f, 0.80f) : new Color(0.93f, 0.94f, 0.96f));
        t.Apply();
        return new Material(new Color(0.86f, 0.89f, 0.93f), "Board") { MainTexture = t, TextureScale = new(width, depth) };
    });
}

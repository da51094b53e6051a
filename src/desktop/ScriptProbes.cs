using System.Globalization;
using System.Text;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Desktop;

/// <summary>What a script can ask of the running app: whether a text is on screen, and a listing of the drawn objects.</summary>
internal static class ScriptProbes
{
    /// <summary>An active label (text inputs included, objects kept across loads too) whose text contains <paramref name="text"/>, tags and all.</summary>
    public static bool TextShown(string text) =>
        Scenes.Active.FindAll<UIText>().Any(t => t.Enabled && t.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// One line per active mesh renderer of the active scene: name, world position and colour, sorted, so two
    /// devices that show the same scene write the same file.
    /// </summary>
    public static void DumpScene(string path)
    {
        var lines = Scenes.Active.FindAll<MeshRenderer>()
            .Where(r => r.Enabled)
            .Select(Describe)
            .Order(StringComparer.Ordinal);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, string.Join('\n', lines) + "\n", new UTF8Encoding(false));
    }

    private static string Describe(MeshRenderer r)
    {
        var p = r.SceneObject.Transform.Position;
        var c = ColourOf(r);
        return string.Create(CultureInfo.InvariantCulture, $"{r.SceneObject.Name} {p.X:F2} {p.Y:F2} {p.Z:F2} {c.R:F3} {c.G:F3} {c.B:F3}");
    }

    private static Color ColourOf(Renderer r)
    {
        if (r.HasPropertyBlock)
        {
            var block = new MaterialPropertyBlock();
            r.GetPropertyBlock(block);
            if (block.TryGetColor(Material.ColorProperty, out var c)) return c;
        }
        return r.SharedMaterial?.Color ?? Color.Clear;
    }
}

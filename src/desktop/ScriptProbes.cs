using System.Globalization;
using System.Numerics;
using System.Text;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Desktop;

/// <summary>What a script can ask of the running app: where a text or a button is on screen, and a listing of the drawn objects.</summary>
internal static class ScriptProbes
{
    /// <summary>
    /// The screen middles of the active labels (text inputs included, objects kept across loads too) whose text
    /// contains <paramref name="text"/>, tags and all.
    /// </summary>
    public static IReadOnlyList<Vector2> TextsShown(string text) =>
        Scenes.Active.FindAll<UIText>()
            .Where(t => t.Enabled && t.Text.Contains(text, StringComparison.Ordinal))
            .Select(t => t.GetComponent<UIRect>() is { } r ? r.ScreenRect.Center : Vector2.Zero)
            .ToList();

    /// <summary>
    /// The screen middle of the first active, usable button whose caption contains <paramref name="text"/>,
    /// after scrolling any list it is in so that it shows, as a person scrolls to a row before pressing it;
    /// null when there is none.
    /// </summary>
    public static Vector2? RevealButton(string text)
    {
        var button = Scenes.Active.FindAll<UIButton>().FirstOrDefault(b =>
            b.IsActiveAndEnabled && b.IsInteractable && b.Label is { Enabled: true } l && l.Text.Contains(text, StringComparison.Ordinal));
        if (button?.GetComponent<UIRect>() is not { } rect) return null;
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIScrollView>() is { } list) list.ScrollIntoView(rect);
        return rect.ScreenRect.Center;
    }

    /// <summary>
    /// One line per active mesh renderer of the active scene: name, world position, colour, and its mesh's
    /// vertex count and middle, sorted, so two devices that show the same scene write the same file.
    /// </summary>
    public static void DumpScene(string path)
    {
        var lines = Drawn()
            .Select(Describe)
            .Order(StringComparer.Ordinal);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, string.Join('\n', lines) + "\n", new UTF8Encoding(false));
    }

    /// <summary>How many drawn objects (active mesh renderers with a mesh of at least one vertex) have a name starting with <paramref name="name"/>.</summary>
    public static int DrawnCount(string name) =>
        Drawn().Count(r => r.SceneObject.Name.StartsWith(name, StringComparison.Ordinal) && MeshOf(r) is { VertexCount: > 0 });

    private static IEnumerable<MeshRenderer> Drawn() => Scenes.Active.FindAll<MeshRenderer>().Where(r => r.Enabled);

    private static Mesh? MeshOf(MeshRenderer r) => r.GetComponent<MeshFilter>()?.SharedMesh;

    // The mesh's size and middle tell apart objects whose shape is their content (a stroke's rings).
    private static string Describe(MeshRenderer r)
    {
        var p = r.SceneObject.Transform.Position;
        var c = ColourOf(r);
        var line = string.Create(CultureInfo.InvariantCulture, $"{r.SceneObject.Name} {p.X:F2} {p.Y:F2} {p.Z:F2} {c.R:F3} {c.G:F3} {c.B:F3}");
        if (MeshOf(r) is not { } mesh) return line;
        var m = mesh.Bounds.Center;
        return line + string.Create(CultureInfo.InvariantCulture, $" {mesh.VertexCount}v {m.X:F2} {m.Y:F2} {m.Z:F2}");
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

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

// The picker built in code: the square, the strip on its right with the same height, the result below.
public sealed partial class UIColorPicker
{
    public const float SquareSize = 220f, StripWidth = 36f, Gap = 16f, ResultHeight = 44f;

    public static Vector2 Size => new(SquareSize + Gap + StripWidth, SquareSize + Gap + ResultHeight);

    /// <summary>Builds a picker under <paramref name="parent"/> (e.g. a colour panel), showing red.</summary>
    public static UIColorPicker Create(Component parent, Action<Color>? onValueChange = null)
    {
        var root = UIFactory.Node(parent, "UIColorPicker", Size);

        var square = UIFactory.Image(root, "SaturationValue", Color.White, new Vector2(SquareSize, SquareSize));
        square.Rect!.PlaceAt(new(0, 1), Vector2.Zero, new(SquareSize, SquareSize));
        Knob(square, "Knob", new Vector2(26, 26), 13, new Vector2(0, 0));

        var strip = UIFactory.Image(root, "Hue", Color.White, new Vector2(StripWidth, SquareSize));
        strip.Rect!.PlaceAt(new(1, 1), Vector2.Zero, new(StripWidth, SquareSize));
        Knob(strip, "Knob", new Vector2(StripWidth + 10, 12), 6, new Vector2(StripWidth / 2, 0));

        var result = UIFactory.Node(root, "Result", new Vector2(Size.X, ResultHeight));
        result.PlaceAt(new(0.5f, 0), Vector2.Zero, new(Size.X, ResultHeight));
        var swatch = UIFactory.Image(result, "Swatch", Color.White, null, Theme.Radius);
        swatch.Rect!.Stretch();
        swatch.OutlineWidth = 2;
        swatch.OutlineColor = Theme.Track;

        var picker = root.SceneObject.AddComponent<UIColorPicker>();
        picker.SetOnValueChangeCallback(onValueChange);
        return picker;
    }

    /// <summary>A ring knob anchored at the area's lower-left corner, so its position is the local point.</summary>
    private static void Knob(UIImage area, string name, Vector2 size, float radius, Vector2 at)
    {
        var knob = UIFactory.Image(area, name, Color.Clear, size, radius);
        knob.Rect!.Place(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), at, size);
        knob.OutlineWidth = 3;
        knob.OutlineColor = Color.White;
        knob.RaycastTarget = false;
        var shade = UIFactory.Image(knob, "Shade", Color.Clear, null, radius + 1.5f);
        shade.Rect!.Stretch(-1.5f);
        shade.OutlineWidth = 1.5f;
        shade.OutlineColor = new Color(0, 0, 0, 0.45f);
        shade.RaycastTarget = false;
    }
}

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.SharedStrokes;

/// <summary>The line button of a shared stroke scene: hold it to grow a line of the line-button mode.</summary>
public static class LineButtonMode
{
    public const string ButtonText = "Línea (mantener)";

    public static UIButton AddTo(Component parent, Vector2 size)
    {
        var button = UIFactory.Button(parent, ButtonText, null, size, UIFactory.ButtonStyle.Normal, "LineButton");
        button.SceneObject.AddComponent<MPLinesHandler>();
        return button;
    }
}

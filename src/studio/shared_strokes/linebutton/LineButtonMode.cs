using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.SharedStrokes;

/// <summary>The line button of a shared stroke scene: hold it to grow a line of the line-button mode.</summary>
public static class LineButtonMode
{
    public const string ButtonText = "Línea (mantener)";

    public static UIButton AddTo(Canvas root)
    {
        var button = UIFactory.Button(root, ButtonText, null, new Vector2(220, 56), UIFactory.ButtonStyle.Normal, "LineButton");
        button.GetComponent<UIRect>()!.PlaceAt(new(0, 0), new(832, 20), new(220, 56));
        button.SceneObject.AddComponent<MPLinesHandler>();
        return button;
    }
}

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// Keeps the status line's backing as wide as its text, up to <see cref="maxWidth"/> (a longer text ends in
/// "…"), and hides it while there is no text, so an empty status leaves no bare box on the view.
/// </summary>
public sealed class StatusLineFit : Behaviour
{
    public UIText? text;
    public UIImage? back;
    public float maxWidth = PlayerCanvas.StatusMaxWidth;
    private string? _fittedText;
    private float _fittedWidth = -1;

    protected override void OnLateUpdate()
    {
        if (text is null || back?.Rect is not { } rect) return;
        if (text.Text == _fittedText && rect.SizeDelta.X == _fittedWidth) return;
        _fittedText = text.Text;
        _fittedWidth = MathF.Min(text.PreferredSize().X + 2 * PlayerCanvas.StatusPadding, maxWidth);
        rect.SizeDelta = new Vector2(_fittedWidth, rect.SizeDelta.Y);
        back.Enabled = _fittedText.Length > 0;
    }
}

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>The look shared by everything shown over a scene: a dimmed backdrop and a raised card.</summary>
public static class Overlay
{
    /// <summary>Darkens the whole of <paramref name="overlay"/>; the backdrop takes every press, so nothing behind it can be used.</summary>
    public static UIImage Backdrop(UIRect overlay, float alpha)
    {
        var dim = UIFactory.Image(overlay, "Dim", new Color(0.03f, 0.04f, 0.05f, alpha));
        dim.Rect!.Stretch();
        return dim;
    }

    /// <summary>A card in the centre of <paramref name="overlay"/>, topped by an accent bar when <paramref name="accentBarWidth"/> is above 0.</summary>
    public static UIImage Card(UIRect overlay, string name, Vector2 size, float accentBarWidth = 0)
    {
        var card = UIFactory.Image(overlay, name, Theme.Panel.WithAlpha(1), size, 22);
        card.OutlineWidth = 1.5f;
        card.OutlineColor = Theme.Track;
        if (accentBarWidth > 0)
            UIFactory.Image(card, "AccentBar", Theme.Accent, null, 2.5f).Rect!
                .Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -1), new(accentBarWidth, 5));
        return card;
    }
}

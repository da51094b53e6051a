using System.Numerics;
using System.Text;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>Lists the markers this device shows, each in its colour, so a participant sees who else is in.</summary>
public sealed class MarkerLegend : Behaviour
{
    public UIText? text;
    public UIRect? box;
    private string _last = "";

    /// <summary>
    /// The legend's panel, pinned by its <paramref name="corner"/> (0 or 1 on each axis) at
    /// <paramref name="position"/> from the same corner of the parent; it grows away from that corner's row.
    /// </summary>
    public static MarkerLegend Create(Component parent, Vector2 corner, Vector2 position)
    {
        var legend = UIFactory.Image(parent, "Markers", Theme.Panel, null, Theme.Radius);
        legend.Rect!.Place(corner, corner, corner, position, new(300, 68));
        var label = UIFactory.Text(legend, "", Theme.FontSmall, TextAlign.MiddleLeft, Theme.Text, new Vector2(270, 300), "Legend");
        label.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-30, -12));
        return legend.SceneObject.AddComponent<MarkerLegend>(l => { l.text = label; l.box = legend.Rect; });
    }

    protected override void OnUpdate()
    {
        if (text is null) return;
        var markers = Scenes.Active.FindAll<MPUserPosition>();
        var sb = new StringBuilder("<b>Participantes</b>");
        int n = 0;
        foreach (var m in markers)
        {
            if (!m.SpriteShown) continue;
            sb.Append("\n<color=#").Append(m.ShownColor.ToHex()).Append("><b>Participante ").Append(++n).Append("</b></color>");
        }
        if (n == 0) sb.Append("\n<color=#9AA3B0>Nadie más todavía</color>");
        sb.Append("\n<color=#9AA3B0>Tú: tu marcador no se muestra</color>");
        var s = sb.ToString();
        if (s == _last) return;
        _last = s;
        text.Text = s;
        int lines = s.Count(c => c == '\n') + 1;
        if (box is not null) box.SizeDelta = box.SizeDelta with { Y = 20 + lines * 30 };
    }
}

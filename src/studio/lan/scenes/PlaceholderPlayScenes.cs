using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Lan;

/// <summary>
/// Stand-ins for the two shared scenes until the shared modes are built: the room as the camera picture,
/// every other participant's marker where that participant's camera is, a legend of the markers, and the
/// way back. The shared modes replace these builders under the same scene names.
/// </summary>
public static class PlaceholderPlayScenes
{
    public static void BuildCubes(Scene scene) => Build("Cubos compartidos");

    public static void BuildStrokes(Scene scene) => Build("Trazos compartidos");

    private static void Build(string title)
    {
        var cameraObject = new SceneObject("AR Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<ARCamera>();

        var canvas = UIFactory.Canvas("SessionCanvas");
        var bar = UIFactory.Image(canvas, "TopBar", Theme.Panel, null, Theme.Radius);
        bar.Rect!.Place(new(0, 1), new(0, 1), new(0, 1), new(16, -16), new(760, 68));
        var back = UIFactory.Button(bar, "Volver al lobby", () => MPGameManager.s_instance?.BackToLobby(), new Vector2(230, 52),
            UIFactory.ButtonStyle.Quiet, "BackToLobby");
        back.GetComponent<UIRect>()!.PlaceAt(new(0, 0.5f), new(8, 0), new(230, 52));
        var t = UIFactory.Text(bar, $"<b>{title}</b>  <color=#9AA3B0><size=20>· sesión en red local</size></color>", Theme.FontBody,
            TextAlign.MiddleLeft, Theme.Text, new Vector2(500, 52), "Title");
        t.Rect!.PlaceAt(new(0, 0.5f), new(254, 0), new(500, 52));

        var legend = UIFactory.Image(canvas, "Markers", Theme.Panel, null, Theme.Radius);
        legend.Rect!.Place(new(1, 1), new(1, 1), new(1, 1), new(-16, -16), new(300, 68));
        var text = UIFactory.Text(legend, "", Theme.FontSmall, TextAlign.MiddleLeft, Theme.Text, new Vector2(270, 300), "Legend");
        text.Rect!.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-30, -12));
        legend.SceneObject.AddComponent<MarkerLegend>(l => { l.text = text; l.box = legend.Rect; });

        var hint = UIFactory.Image(canvas, "Hint", Theme.Panel, null, Theme.Radius);
        hint.RaycastTarget = false;
        hint.Rect!.Place(new(0, 0), new(0, 0), new(0, 0), new(16, 16), new(640, 44));
        UIFactory.Label(hint, Studio.Shell.ARTestScene.ControlsHint, Theme.FontSmall, TextAlign.MiddleLeft, Theme.Text, 0).Rect!.SizeDelta = new(-32, 0);
    }
}

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Platform.AR;

/// <summary>
/// Tells the person holding a real camera (a webcam or a clip) what to point it at and where the sheet to
/// print is: a panel at the top of the picture while no target is found in the frames, gone while one is.
/// With the synthetic room there is nothing to point, so it is not shown.
/// </summary>
internal sealed class CameraHint : Behaviour
{
    public const string Text = "Apunta la cámara a la hoja impresa: entera a la vista, no muy lejos ni muy de lado.\nLa hoja para imprimir es docs/target.png (A4 apaisado).";

    [NotCloned] private SceneObject? _panel;

    public static void Show()
    {
        var canvas = UIFactory.Canvas("CameraHint", sortOrder: 100);
        var panel = UIFactory.Panel(canvas, "CameraHintPanel", new Vector2(760, 64));
        panel.RaycastTarget = false;
        // Top middle, where the camera notice would be: the two never show together (a notice means the room is shown).
        panel.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(760, 64));
        UIFactory.Label(panel, Text, Theme.FontSmall, TextAlign.MiddleCenter, Theme.Text, 0).Rect!.SizeDelta = new Vector2(-32, 0);
        canvas.SceneObject.AddComponent<CameraHint>(h => h._panel = panel.SceneObject);
    }

    protected override void OnUpdate()
    {
        bool wanted = !ArSession.Tracker.SeesAnyTarget;
        if (_panel is not null && _panel.ActiveSelf != wanted) _panel.SetActive(wanted);
    }
}

using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Platform.AR;

/// <summary>
/// Tells the person on screen that the camera they asked for is not in use (and what is shown instead):
/// a panel at the top of the picture for a few seconds in each AR scene, on top of the scene's interface.
/// </summary>
internal sealed class CameraNotice : Behaviour
{
    public const float Seconds = 8f;

    public static void Show(string message)
    {
        var canvas = UIFactory.Canvas("CameraNotice", sortOrder: 100);
        var panel = UIFactory.Panel(canvas, "CameraNoticePanel", new Vector2(760, 64));
        panel.RaycastTarget = false;
        // Top middle, under the scenes' own top-left panels and clear of their bottom-right controls.
        panel.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(760, 64));
        UIFactory.Label(panel, message, Theme.FontSmall, TextAlign.MiddleCenter, Theme.Danger, 0).Rect!.SizeDelta = new Vector2(-32, 0);
        canvas.SceneObject.AddComponent<CameraNotice>();
    }

    protected override void OnStart() => StartRoutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(Seconds);
        SceneObject.SetActive(false);
    }
}

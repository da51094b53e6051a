/*
 * Builds the object graph that the AR tests share and hands back references to its parts. Load
 * creates every object inside one scene-load callback, stores each in a field and returns the
 * filled instance once loading is done. The device camera is not part of that graph: it belongs to
 * ArSession, so the two look methods are static and can be called with or without a loaded scene.
 */
using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.AR.Tests;

/// <summary>A small AR scene for tests: the printed target with a workspace under it, a target template, the builder and its handler, the meter and the warning panel.</summary>
internal sealed class ArScene
{
    public ImageTarget Printed = null!;
    public SceneObject Workspace = null!;
    public SceneObject Template = null!;
    public UserDefinedTargetBuilder Builder = null!;
    public UDTEventHandler Handler = null!;
    public TrackingEventManager Events = null!;
    public FrameQualityMeter Meter = null!;
    public UIImage[] Bars = null!;
    public CanvasGroup Dialog = null!;

    public static ArScene Load(HeadlessRunner runner, bool scanAutomatically = true, int bars = 3)
    {
        var s = new ArScene();
        runner.LoadScene("ARTestFixture", _ =>
        {
            var target = new SceneObject("MyTarget");
            s.Printed = target.AddComponent<ImageTarget>();
            s.Workspace = new SceneObject("Workspace");
            s.Workspace.Transform.SetParent(target.Transform, false);
            // The workspace starts hidden, so a test that finds it active knows that a status
            // change has shown it.
            s.Workspace.SetActive(false);

            s.Template = new SceneObject("UserDefinedTarget");
            s.Template.AddComponent<ImageTarget>(t => { t.Kind = ImageTargetKind.UserDefined; t.TrackableName = "UserTarget"; t.Size = new Vector2(8, 6); });

            var manager = new SceneObject("Tracking");
            s.Events = manager.AddComponent<TrackingEventManager>(m => { m.target = s.Workspace; m.registerOnStart = true; });

            var meter = new SceneObject("Meter");
            // With bars = 3 the objects are Bar0, Bar1 and Bar2. The second ToArray gives the
            // meter an array of its own, so a test can set an entry of LowMedHigh to null and
            // still reach that bar through Bars.
            s.Bars = Enumerable.Range(0, bars).Select(i => new SceneObject("Bar" + i).AddComponent<UIImage>()).ToArray();
            s.Meter = meter.AddComponent<FrameQualityMeter>(m => m.LowMedHigh = s.Bars.Cast<UIImage?>().ToArray());

            var dialog = new SceneObject("QualityDialog");
            dialog.AddComponent<QualityDialog>();
            s.Dialog = dialog.AddComponent<CanvasGroup>();

            var builder = new SceneObject("UserDefinedTargetBuilder");
            s.Builder = builder.AddComponent<UserDefinedTargetBuilder>(b => b.StartScanningAutomatically = scanAutomatically);
            s.Handler = builder.AddComponent<UDTEventHandler>(h => h.ImageTargetTemplate = s.Template);
        });
        return s;
    }

    public static void LookAtTarget() => ArSession.DeviceCamera.ResetTo(ArSession.Room);

    public static void LookAtBlankWall() => ArSession.DeviceCamera.SetPose(new Vector3(0, 10, 0), -90, 0);
}

/*
 * Assembles an AR test scene in code: the camera, a printed target with its workspace, a template
 * for user-made targets, the tracking components and the interface. Build creates the scene
 * objects and hands the event handler and the printed target to BuildInterface, which wires the
 * build button and the status line to them directly. Other links are made at run time by type:
 * TrackingEventManager looks up an ImageTarget one second after it starts, and UDTEventHandler
 * finds the meter and the warning panel when it starts.
 */
using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// A small AR scene to try the tracker by hand (<c>--scene ARTest</c>): the room as the camera picture, the
/// printed target with a workspace holding a cube, the frame-quality meter with a build button, and the
/// warning shown when the picture is too plain to build from.
/// </summary>
public static class ARTestScene
{
    public const string SceneName = "ARTest";
    public const string ControlsHint = "Clic derecho + arrastrar: mirar · W/A/S/D/Q/E: moverse";

    /// <summary>
    /// ShowStatus reads this by indexer, which throws for a missing key, so each status the target
    /// can report needs an entry here.
    /// </summary>
    private static readonly Dictionary<TrackableStatus, string> StatusNames = new()
    {
        [TrackableStatus.NoPose] = "<color=#FF6B6B>sin pose</color>",
        [TrackableStatus.Limited] = "<color=#FFD166>limitado</color>",
        [TrackableStatus.Detected] = "<color=#C1FF5F>detectado</color>",
        [TrackableStatus.Tracked] = "<color=#C1FF5F>seguido</color>",
        [TrackableStatus.ExtendedTracked] = "<color=#5FC8FF>seguimiento extendido</color>",
    };

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("AR Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<ARCamera>();

        var target = new SceneObject("MyTarget");
        var printed = target.AddComponent<ImageTarget>();
        var workspace = new SceneObject("Workspace");
        workspace.Transform.SetParent(target.Transform, false);
        // Each cube's height is half its size, so that a cube centred on its origin rests on the
        // target's plane: size 2 sits at y = 1, and size 1.2 at y = 0.6.
        Cube(workspace.Transform, new Vector3(0, 1, 0), 2f, new Color(0.95f, 0.55f, 0.16f));
        Cube(workspace.Transform, new Vector3(2.6f, 0.6f, -0.4f), 1.2f, new Color(0.10f, 0.64f, 0.60f));
        // Hidden until TrackingEventManager receives a detected or tracked status.
        workspace.SetActive(false);

        var template = new SceneObject("UserDefinedTarget");
        // UDTEventHandler reads the name and the width from here for each build: the first target
        // is requested as "UserTarget-0" with width 8.
        template.AddComponent<ImageTarget>(t => { t.Kind = ImageTargetKind.UserDefined; t.TrackableName = "UserTarget"; t.Size = new Vector2(8, 6); });
        Cube(template.Transform, new Vector3(0, 0.5f, 0), 1f, new Color(0.37f, 0.78f, 1f));
        template.SetActive(false);

        var tracking = new SceneObject("Tracking");
        // registerOnStart is read in OnStart, so it has to be set while the component is being
        // added.
        tracking.AddComponent<TrackingEventManager>(m => { m.target = workspace; m.registerOnStart = true; });
        tracking.AddComponent<CameraDeviceMode>();
        tracking.AddComponent<CameraSettings>();

        var builder = new SceneObject("UserDefinedTargetBuilder");
        builder.AddComponent<UserDefinedTargetBuilder>();
        // Has to share the builder's scene object, because it finds the builder with GetComponent.
        var udt = builder.AddComponent<UDTEventHandler>(h => h.ImageTargetTemplate = template);
        builder.AddComponent<UDTSettings>();

        BuildInterface(udt, printed);
    }

    private static void Cube(Transform parent, Vector3 position, float size, Color color)
    {
        var cube = new SceneObject("Cube");
        cube.Transform.SetParent(parent, false);
        cube.Transform.LocalPosition = position;
        cube.Transform.LocalScale = new Vector3(size);
        cube.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
        cube.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(color, "cube"));
    }

    private static void BuildInterface(UDTEventHandler udt, ImageTarget printed)
    {
        var canvas = UIFactory.Canvas("ARTestCanvas");

        var hint = UIFactory.Image(canvas, "Hint", Theme.Panel, null, Theme.Radius);
        hint.RaycastTarget = false;
        hint.Rect!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16), new Vector2(640, 44));
        // On a stretched label a negative SizeDelta is an inset: the text gets 640 - 32 = 608
        // units of width.
        UIFactory.Label(hint, ControlsHint, Theme.FontSmall, TextAlign.MiddleLeft, Theme.Text, 0).Rect!.SizeDelta = new Vector2(-32, 0);
        // A real camera is moved by hand, not by these controls; the platform says what to point it at.
        if (!ArSession.ShowsRoom) hint.SceneObject.SetActive(false);

        var statusBox = UIFactory.Image(canvas, "TargetStatus", Theme.Panel, null, Theme.Radius);
        statusBox.RaycastTarget = false;
        statusBox.Rect!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -68), new Vector2(360, 44));
        var status = UIFactory.Label(statusBox, "", Theme.FontSmall, TextAlign.MiddleLeft, Theme.Text, 0);
        status.Rect!.SizeDelta = new Vector2(-32, 0);
        void ShowStatus(TrackableStatus s) => status.Text = "Objetivo: " + StatusNames[s];
        // Shown once by hand so that the box has a text before the first status change arrives.
        ShowStatus(TrackableStatus.NoPose);
        printed.RegisterStatusHandler((_, next) => ShowStatus(next));

        var panel = UIFactory.Image(canvas, "BuildPanel", Theme.Panel, null, Theme.Radius * 1.5f);
        panel.Rect!.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 16), new Vector2(300, 168));
        var caption = UIFactory.Text(panel, "Calidad de imagen", Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, new Vector2(190, 32), "Caption");
        caption.Rect!.PlaceAt(new Vector2(0, 1), new Vector2(20, -16), new Vector2(190, 32));
        caption.Rect!.Pivot = new Vector2(0, 1);

        var bars = new UIImage?[3];
        for (int i = 0; i < 3; i++)
        {
            // The bars are 14, 24 and 34 high with left edges at -78, -58 and -38. Being 14 wide,
            // they stand 6 apart, and the lower-left pivot with a shared y of -48 lines up their
            // feet.
            float h = 14 + i * 10;
            var bar = UIFactory.Image(panel, "QualityBar" + i, FrameQualityMeter.MeterGrey, new Vector2(14, h), 3f);
            bar.RaycastTarget = false;
            bar.Rect!.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(-78 + i * 20, -48), new Vector2(14, h));
            bars[i] = bar;
        }
        // The array runs from low to high, the order in which SetMeter assigns its colours, so the
        // shortest bar is the low one.
        panel.SceneObject.AddComponent<FrameQualityMeter>(m => m.LowMedHigh = bars);

        var build = UIFactory.Button(panel, "Crear objetivo", udt.BuildNewTarget, new Vector2(260, Theme.ControlHeight), UIFactory.ButtonStyle.Primary);
        build.GetComponent<UIRect>()!.PlaceAt(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(260, Theme.ControlHeight));

        var dialog = UIFactory.Panel(canvas, "QualityDialog", new Vector2(560, 132));
        // The warning is hidden through its opacity and not by switching it off, so it must not
        // catch pointer hits meant for what lies behind it.
        dialog.RaycastTarget = false;
        dialog.Rect!.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 132));
        // This marker is how UDTEventHandler finds the panel, by type and not by its name.
        dialog.SceneObject.AddComponent<QualityDialog>();
        var title = UIFactory.Text(dialog, "<b>Poca textura en la imagen</b>", Theme.FontBody, TextAlign.MiddleCenter, Theme.Danger, new Vector2(520, 40), "Title");
        title.Rect!.PlaceAt(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(520, 40));
        var body = UIFactory.Text(dialog, "Apunta a una zona con más detalle y contraste.", Theme.FontSmall, TextAlign.MiddleCenter, Theme.Text, new Vector2(520, 36), "Body");
        body.Rect!.PlaceAt(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(520, 36));
    }
}

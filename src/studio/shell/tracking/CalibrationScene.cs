/*
 * Builds the calibration scene: an AR camera for the picture and a panel at the bottom edge with
 * texts and buttons. The work is done by a CameraCalibrator on the panel, which writes to the
 * status and result lines and switches the calibrate button on and off. The order of creation
 * matters: the calibrator is given the two lines, the buttons then take its methods as callbacks,
 * and the calibrate button is handed back to it last.
 */
using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// "Calibracion": the real camera's picture with a panel that calibrates it from views of the printed
/// chessboard (docs/chessboard.png) and says how it went.
/// </summary>
public static class CalibrationScene
{
    public const string SceneName = "Calibracion";

    public const string Instructions =
        "Sujeta el tablero de docs/chessboard.png (impreso y plano) ante la cámara y muévelo despacio: de frente, " +
        "inclinado a cada lado, cerca, lejos y en las esquinas de la imagen.";

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("AR Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<ARCamera>(a => a.PointingHint = false);

        var canvas = UIFactory.Canvas("CalibrationCanvas");
        const float width = 960, height = 340, inner = width - 48;
        var panel = UIFactory.Panel(canvas, "CalibrationPanel", new Vector2(width, height));
        panel.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(width, height));
        // Adds one line of text; top is a positive distance down from the panel's upper edge,
        // hence the minus sign. The last line ends at 164 + 80 = 244, and the buttons begin at 340
        // - 20 - 56 = 264.
        UIText Line(string name, string content, float size, Color color, TextAlign align, float top, float lineHeight)
        {
            var line = UIFactory.Text(panel, content, size, align, color, new Vector2(inner, lineHeight), name);
            line.Rect!.PlaceAt(new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(inner, lineHeight));
            return line;
        }
        Line("Title", "<b>Calibración de la cámara</b>", Theme.FontBody, Theme.Text, TextAlign.MiddleLeft, 16, 40);
        Line("Instructions", Instructions, Theme.FontSmall, Theme.TextMuted, TextAlign.UpperLeft, 62, 56);
        var status = Line("CalibrationStatus", "", Theme.FontSmall, Theme.Text, TextAlign.MiddleLeft, 124, 32);
        var result = Line("CalibrationResult", "", Theme.FontSmall, Theme.Text, TextAlign.UpperLeft, 164, 80);

        var calibrator = panel.SceneObject.AddComponent<CameraCalibrator>(c => { c.status = status; c.result = result; });
        var size = new Vector2(260, 56);
        var calibrate = UIFactory.Button(panel, "Calibrar ahora", calibrator.Calibrate, size, UIFactory.ButtonStyle.Primary, "CalibrateButton");
        calibrate.GetComponent<UIRect>()!.PlaceAt(new Vector2(1, 0), new Vector2(-24, 20), size);
        calibrate.Interactable = false; // until enough views are kept
        // The calibrator skips a null button, so without this assignment nothing would enable it
        // once enough views are kept.
        calibrator.calibrateButton = calibrate;
        var restart = UIFactory.Button(panel, "Empezar de nuevo", calibrator.Restart, size, UIFactory.ButtonStyle.Normal, "RestartButton");
        // Offset -300 against -24 for the button beside it: 276 apart, that is its width of 260
        // and a gap of 16.
        restart.GetComponent<UIRect>()!.PlaceAt(new Vector2(1, 0), new Vector2(-40 - size.X, 20), size);
        var backSize = new Vector2(170, 56);
        // Does nothing when the main menu is not among the registered scenes.
        var back = UIFactory.Button(panel, "Volver", () => { if (Scenes.IsRegistered(MenuModes.MainMenuScene)) Scenes.Load(MenuModes.MainMenuScene); }, backSize, UIFactory.ButtonStyle.Normal, "BackButton");
        back.GetComponent<UIRect>()!.PlaceAt(new Vector2(0, 0), new Vector2(24, 20), backSize);
    }
}

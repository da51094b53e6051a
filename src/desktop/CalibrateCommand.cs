using System.Diagnostics;
using OpenCvSharp;
using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;

namespace Studio.Desktop;

/// <summary>
/// <c>--calibrate</c>: calibrates the camera from its frames of the printed chessboard and stores the lens
/// in the data folder under the camera's name, where the app finds it the next time that camera opens.
/// </summary>
internal static class CalibrateCommand
{
    /// <summary>How long a webcam is watched for views of the board.</summary>
    private static readonly TimeSpan WebcamTime = TimeSpan.FromMinutes(2);
    /// <summary>A webcam stops once this many views are kept (a file is read to its end).</summary>
    private const int WebcamViews = 20;
    /// <summary>Above this reprojection error (pixels) the views were probably blurred or the board not flat.</summary>
    private const double GoodError = 1.0;

    public static int Run(Options options, string dataDir)
    {
        DataFolders.Persistent = dataDir;
        CaptureFrameSource source;
        try { source = options.CameraVideo is { } file ? CaptureFrameSource.OpenFile(file) : CaptureFrameSource.OpenCamera(options.Camera!.Value); }
        catch (FrameSourceException e)
        {
            Console.Error.WriteLine($"studio: {e.UserMessage}");
            return 2;
        }
        using (source)
        {
            bool webcam = options.CameraVideo is null;
            Console.WriteLine($"Calibrando {source.Description}. Mueve el tablero de docs/chessboard.png ante la cámara: de frente, inclinado a cada lado, cerca, lejos y en las esquinas de la imagen.");
            var calibration = new LensCalibration();
            using var frame = new Mat();
            var clock = Stopwatch.StartNew();
            int frames = 0;
            while (source.ReadNext(frame))
            {
                frames++;
                if (calibration.Add(frame)) Console.WriteLine($"  vista {calibration.Views} guardada (se necesitan {LensCalibration.MinViews})");
                if (calibration.Views >= LensCalibration.MaxViews || (webcam && (calibration.Views >= WebcamViews || clock.Elapsed > WebcamTime))) break;
            }
            if (!calibration.Enough)
            {
                Console.Error.WriteLine($"studio: el tablero entero se vio en {calibration.Views} posiciones distintas de {frames} imágenes; hacen falta {LensCalibration.MinViews}. No se guardó nada.");
                return 1;
            }
            var (lens, error) = calibration.Calibrate();
            var path = CameraCalibrations.PathFor(source.CalibrationKey!);
            lens.Save(path, error);
            Console.WriteLine($"Error de reproyección: {error:F2} px con {calibration.Views} vistas{(error > GoodError ? " (alto: repite con el tablero plano, bien iluminado y sin mover la cámara deprisa)" : "")}.");
            Console.WriteLine($"Campo de visión vertical: {lens.VerticalFieldOfView:F1}°; imagen {lens.ImageWidth}x{lens.ImageHeight}; fx {lens.Fx:F1}, fy {lens.Fy:F1}, centro ({lens.Cx:F1}, {lens.Cy:F1}).");
            Console.WriteLine($"Guardada en {path}; se usa cada vez que se abra esta cámara.");
            return 0;
        }
    }
}

using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// Calibrates the real camera from its frames of the printed chessboard, while the person watches the
/// picture: a few times a second the newest frame is searched for the board, new views are kept, and at
/// <see cref="AutoViews"/> (or on "Calibrar ahora" from <see cref="LensCalibration.MinViews"/>) the lens is
/// fitted, stored under the camera's name and used at once.
/// </summary>
public sealed class CameraCalibrator : Behaviour
{
    /// <summary>Views after which the lens is fitted without asking.</summary>
    public const int AutoViews = 20;
    /// <summary>Seconds between two looks for the board (a look costs a few milliseconds of the frame).</summary>
    public const float LookSeconds = 0.25f;
    /// <summary>Above this reprojection error (pixels) the views were probably blurred or the board not flat.</summary>
    public const double GoodError = 1.0;

    public UIText? status;
    public UIText? result;
    public UIButton? calibrateButton;

    private LensCalibration _calibration = new();
    private long _lookedAt = -1;
    private float _untilLook;

    public int Views => _calibration.Views;
    /// <summary>The lens fitted last, or null.</summary>
    public CameraLens? Lens { get; private set; }

    protected override void OnStart() => Show("");

    protected override void OnUpdate()
    {
        if (Lens is not null) return;
        _untilLook -= Time.Delta;
        if (_untilLook > 0 || ArSession.CameraFrame is not { } newest || newest.sequence == _lookedAt) return;
        _untilLook = LookSeconds;
        _lookedAt = newest.sequence;
        var corners = LensCalibration.FindBoard(newest.frame);
        bool kept = corners is not null && _calibration.Add(corners, newest.frame.Width, newest.frame.Height);
        Show(corners is null ? "No se ve el tablero entero." : kept ? "Vista guardada." : "Tablero a la vista: muévelo o inclínalo para otra vista.");
        if (_calibration.Views >= AutoViews) Calibrate();
    }

    /// <summary>Fits the lens to the views kept so far (at least <see cref="LensCalibration.MinViews"/>), stores it and uses it.</summary>
    public void Calibrate()
    {
        if (!_calibration.Enough || ArSession.CameraCalibrationKey is not { } key) return;
        var (lens, error) = _calibration.Calibrate();
        var path = CameraCalibrations.PathFor(key);
        try { lens.Save(path, error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OpenCvSharp.OpenCVException)
        {
            Log.Error($"Camera calibration could not be stored at {path}: {e.Message}");
            if (result is not null) result.Text = $"<color=#FF6B6B>No se pudo guardar la calibración en {path}.</color>";
            return;
        }
        ArSession.UseLens(lens);
        Lens = lens;
        Log.Info($"Camera calibrated from {_calibration.Views} views: reprojection error {error:F2} px, {lens.VerticalFieldOfView:F1}° vertical; stored at {path}");
        if (status is not null) status.Text = $"Calibrada con {_calibration.Views} vistas.";
        if (result is not null)
            result.Text = $"Error de reproyección: <b>{error:F2} px</b>{(error > GoodError ? " <color=#FF6B6B>(alto: repite con el tablero plano y bien iluminado)</color>" : "")}\n"
                + $"Campo de visión vertical {lens.VerticalFieldOfView:F1}°. Guardada en {path}; se usa cada vez que se abra esta cámara.";
        if (calibrateButton is not null) calibrateButton.Interactable = false;
    }

    /// <summary>Starts over: the views kept are dropped (the lens in use stays until a new one is fitted).</summary>
    public void Restart()
    {
        _calibration = new LensCalibration();
        Lens = null;
        if (result is not null) result.Text = "";
        Show("");
    }

    private void Show(string seen)
    {
        if (ArSession.CameraCalibrationKey is null)
        {
            if (status is not null) status.Text = "Abre Studio con una cámara (--camera N o --camera-video FICHERO) para calibrarla.";
            if (calibrateButton is not null) calibrateButton.Interactable = false;
            return;
        }
        if (status is not null) status.Text = $"Vistas: {_calibration.Views} de {AutoViews} (mínimo {LensCalibration.MinViews}). {seen}";
        if (calibrateButton is not null) calibrateButton.Interactable = _calibration.Enough;
    }
}

using OpenCvSharp;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Frames;

/// <summary>
/// Frames from a video file or a webcam. A file plays at its own frame rate on the engine's clock and starts
/// over at its end; frames between two captures are skipped, never queued. A webcam gives its newest frame.
/// </summary>
public sealed class CaptureFrameSource : IFrameSource
{
    private readonly VideoCapture _capture;
    private readonly bool _isFile;
    private readonly double _fps;
    private readonly int _frameCount;
    private long _next; // index of the next frame a read returns (files)

    private CaptureFrameSource(VideoCapture capture, bool isFile, string description)
    {
        _capture = capture;
        _isFile = isFile;
        Description = description;
        _fps = capture.Fps is > 0 and < 1000 ? capture.Fps : 30;
        _frameCount = isFile ? Math.Max(0, capture.FrameCount) : 0;
    }

    public string Description { get; }
    public bool IsSynthetic => false;
    public string? CalibrationKey { get; private init; }

    /// <summary>Opens a video file; throws <see cref="FrameSourceException"/> when it cannot be read.</summary>
    public static CaptureFrameSource OpenFile(string path)
    {
        if (!File.Exists(path)) throw new FrameSourceException($"no video file at '{path}'", $"No se encuentra el vídeo «{Path.GetFileName(path)}».");
        var capture = new VideoCapture(path, VideoCaptureAPIs.FFMPEG);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            throw new FrameSourceException($"cannot read video file '{path}'", $"No se puede leer el vídeo «{Path.GetFileName(path)}».");
        }
        return new CaptureFrameSource(capture, true, $"video file {path}") { CalibrationKey = "video " + Path.GetFileNameWithoutExtension(path) };
    }

    /// <summary>Opens webcam number <paramref name="index"/>; throws <see cref="FrameSourceException"/> when there is none.</summary>
    public static CaptureFrameSource OpenCamera(int index)
    {
        if (index < 0) throw new FrameSourceException($"camera number {index} is negative", $"La cámara {index} no existe.");
        // Only look for a device node that exists: opening a missing one makes the library probe and complain.
        if (OperatingSystem.IsLinux() && !File.Exists($"/dev/video{index}"))
            throw new FrameSourceException($"no camera /dev/video{index}", $"No se encuentra la cámara {index}.");
        var capture = new VideoCapture(index, VideoCaptureAPIs.ANY);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            throw new FrameSourceException($"cannot open camera {index}", $"No se puede abrir la cámara {index}.");
        }
        return new CaptureFrameSource(capture, false, $"camera {index}") { CalibrationKey = CameraCalibrations.KeyOfWebcam(index) };
    }

    public bool Capture(in FrameRequest request, Mat frame)
    {
        if (!_isFile) return _capture.Read(frame) && !frame.Empty();
        long due = (long)Math.Floor(Math.Max(0, request.Time) * _fps);
        if (_frameCount > 0) due %= _frameCount;
        if (due == _next - 1) return false; // the frame read last time is still due
        if (due < _next)
        {
            // Started over: back to the first frame.
            _capture.Set(VideoCaptureProperties.PosFrames, 0);
            _next = 0;
        }
        // Grab (without decoding) the frames that are already past, decode only the one due.
        while (_next < due && _capture.Grab()) _next++;
        if (!_capture.Read(frame) || frame.Empty()) return false;
        _next++;
        return true;
    }

    /// <summary>The next frame in order, every one of a file's (none after its end); a webcam's newest.</summary>
    public bool ReadNext(Mat frame)
    {
        if (!_capture.Read(frame) || frame.Empty()) return false;
        _next++;
        return true;
    }

    public void Dispose() => _capture.Dispose();
}

/// <summary>A frame source that cannot start, with the message for the log and the one shown on screen.</summary>
public sealed class FrameSourceException(string message, string userMessage) : Exception(message)
{
    /// <summary>What the person is told, in Spanish.</summary>
    public string UserMessage { get; } = userMessage;
}

using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.Media;

/// <summary>
/// Records what the view shows into a video file: each frame, once the scene is drawn and before the
/// interface goes on top (<see cref="Graphics.SceneDrawn"/>), the picture is read and handed to an encoder
/// thread. The file runs at a fixed frame rate on the recording's clock: a frame drawn late is shown for
/// as many frame times as it covers, one the encoder has no room for is dropped and the one before shown
/// longer, so the video lasts as long as the recording did. It stops at its maximum length, or while the
/// disk still has its reserve, and always closes the file so that it plays.
/// </summary>
public sealed class ScreenRecorder
{
    private readonly RecordingOptions _options;
    private readonly VideoEncoder _encoder;
    private readonly Func<double> _clock;
    private readonly string _folder;
    private readonly double _start;
    private int _framesDue;
    private int _owed;
    private double _nextSpaceCheck;
    private RecordingResult? _result;
    private double _readSeconds;
    private int _reads;

    private ScreenRecorder(VideoEncoder encoder, RecordingOptions options, Func<double> clock, string folder)
    {
        _encoder = encoder;
        _options = options;
        _clock = clock;
        _folder = folder;
        _start = clock();
        Graphics.SceneDrawn.Add(OnSceneDrawn);
    }

    /// <summary>The recording running, if any: one at a time.</summary>
    public static ScreenRecorder? Current { get; private set; }

    public bool IsRecording => _result is null;
    public VideoFormat Format => _encoder.Format;

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => _result?.Seconds ?? Math.Max(0, _clock() - _start);

    /// <summary>Called once, on the main thread, when the recording ends (by <see cref="Stop"/> or by itself).</summary>
    public Action<RecordingResult>? Ended { get; set; }

    /// <summary>
    /// Starts recording into <paramref name="folder"/>/<paramref name="fileStem"/> plus the format's extension,
    /// at the screen's size scaled to the options' height.
    /// </summary>
    /// <exception cref="InvalidOperationException">a recording is already running</exception>
    /// <exception cref="IOException">the folder cannot take the file, has no room, or no format can be written</exception>
    public static ScreenRecorder Start(string folder, string fileStem, RecordingOptions? options = null)
    {
        if (Current is { IsRecording: true }) throw new InvalidOperationException("a recording is already running");
        options ??= new RecordingOptions();
        Directory.CreateDirectory(folder);
        if (options.FreeSpace(folder) < options.ReserveBytes) throw new IOException("no room left on the disk", 28);
        var (width, height) = VideoSize(Screen.Width, Screen.Height, options.MaxHeight);
        var encoder = VideoEncoder.Open(Path.Combine(folder, fileStem), width, height, options.FramesPerSecond, options.Formats);
        Log.Info($"Recording {width}x{height} at {options.FramesPerSecond} fps as {encoder.Format.Label} into '{encoder.FilePath}'");
        var recorder = new ScreenRecorder(encoder, options, options.Clock ?? (() => Time.ElapsedPrecise), folder);
        Current = recorder;
        return recorder;
    }

    /// <summary>The video's size for a screen: scaled down to <paramref name="maxHeight"/> at most, both sides even (codecs need it).</summary>
    public static (int width, int height) VideoSize(int screenWidth, int screenHeight, int maxHeight)
    {
        double scale = maxHeight > 0 && screenHeight > maxHeight ? maxHeight / (double)screenHeight : 1;
        int w = Math.Max(2, (int)Math.Round(screenWidth * scale)) & ~1;
        int h = Math.Max(2, (int)Math.Round(screenHeight * scale)) & ~1;
        return (w, h);
    }

    /// <summary>Ends the recording and closes the file; the same result on every call.</summary>
    public RecordingResult Stop() => Finish(RecordingEnd.Stopped, null);

    private void OnSceneDrawn()
    {
        if (_result is not null) return;
        double now = _clock() - _start;
        if (_encoder.Failure is { } failure)
        {
            Finish(RecordingEnd.Failed, failure.Message);
            return;
        }
        if (now >= _options.MaxSeconds)
        {
            Finish(RecordingEnd.MaxLength, null);
            return;
        }
        if (now >= _nextSpaceCheck)
        {
            _nextSpaceCheck = now + 1;
            if (_options.FreeSpace(_folder) < _options.ReserveBytes)
            {
                Finish(RecordingEnd.DiskFull, null);
                return;
            }
        }

        // Frames the file owes up to now: this picture stands for all of them.
        int due = (int)Math.Floor(now * _options.FramesPerSecond) + 1;
        int copies = due - _framesDue + _owed;
        if (copies <= 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var buffer = _encoder.Rent(Math.Max(4, Screen.Width * Screen.Height * 4));
        var (w, h) = Graphics.ReadScreenRaw(ref buffer);
        _readSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        _reads++;
        if (_encoder.TryPost(buffer, w, h, copies))
        {
            _owed = 0;
        }
        else
        {
            _encoder.Return(buffer);
            _owed = copies; // the next picture that fits stands for these too
        }
        _framesDue = due;
    }

    private RecordingResult Finish(RecordingEnd end, string? problem)
    {
        if (_result is not null) return _result;
        double seconds = Math.Max(0, _clock() - _start);
        Graphics.SceneDrawn.Remove(OnSceneDrawn);
        // The last picture stays on screen until the end: the video lasts as long as the recording.
        int dueAtEnd = Math.Min((int)Math.Floor(Math.Min(seconds, _options.MaxSeconds) * _options.FramesPerSecond), _framesDue + 10 * _options.FramesPerSecond);
        _encoder.Finish(_owed + Math.Max(0, dueAtEnd - _framesDue));
        if (_encoder.Failure is { } failure && end != RecordingEnd.Failed) (end, problem) = (RecordingEnd.Failed, failure.Message);
        _encoder.Dispose();
        _result = new RecordingResult(_encoder.FilePath, _encoder.Format, _encoder.Width, _encoder.Height, _encoder.FramesWritten,
            _encoder.FramesWritten / (double)_options.FramesPerSecond, end, problem);
        Log.Info($"Recording ended ({end}): {_result.Frames} frames, {_result.Seconds:0.0} s in '{_result.FilePath}'; " +
            $"{_reads} pictures read, {(_reads > 0 ? _readSeconds * 1000 / _reads : 0):0.00} ms each");
        if (Current == this) Current = null;
        Ended?.Invoke(_result);
        return _result;
    }
}

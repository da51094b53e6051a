using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Studio.Platform.Core;

namespace Studio.Platform.Media;

/// <summary>
/// Writes screen frames into a video file on a thread of its own, so the frame that read them goes on at
/// once. Frames arrive as BGRA rows bottom-up (as the screen is read) and leave as the writer's BGR rows
/// top-down, at the video's size. At most <see cref="QueueLength"/> frames wait; the caller drops a frame
/// (and shows the one before longer) rather than let the drawing wait for the encoder.
/// </summary>
internal sealed class VideoEncoder : IDisposable
{
    public const int QueueLength = 3;

    private readonly VideoWriter _writer;
    private readonly BlockingCollection<Frame> _queue = new(QueueLength);
    private readonly ConcurrentBag<byte[]> _spare = new();
    private readonly Thread _thread;
    private volatile Exception? _failure;
    private int _framesWritten;
    private bool _finished;
    private int _tailCopies;

    private readonly record struct Frame(byte[] Bgra, int Width, int Height, int Copies);

    private VideoEncoder(VideoWriter writer, VideoFormat format, string path, int width, int height)
    {
        _writer = writer;
        Format = format;
        FilePath = path;
        Width = width;
        Height = height;
        _thread = new Thread(Run) { IsBackground = true, Name = "Video encoder" };
        _thread.Start();
    }

    public VideoFormat Format { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Frames in the file so far (a frame shown for two frame times counts twice).</summary>
    public int FramesWritten => Volatile.Read(ref _framesWritten);

    /// <summary>What stopped the encoder, when something did.</summary>
    public Exception? Failure => _failure;

    /// <summary>
    /// Opens a video of <paramref name="width"/> x <paramref name="height"/> at <paramref name="pathWithoutExtension"/>
    /// plus the extension of the first format of <paramref name="formats"/> this build can write.
    /// </summary>
    /// <exception cref="IOException">no format could be opened there</exception>
    public static VideoEncoder Open(string pathWithoutExtension, int width, int height, double framesPerSecond, IReadOnlyList<VideoFormat> formats)
    {
        QuietVideoLibrary.Apply();
        foreach (var format in formats)
        {
            var path = pathWithoutExtension + format.Extension;
            VideoWriter? writer = null;
            var level = Cv2.GetLogLevel();
            try
            {
                // A format the build lacks fails here with the library's own error lines: not the user's business.
                Cv2.SetLogLevel(OpenCvSharp.LogLevel.SILENT);
                writer = new VideoWriter(path, VideoCaptureAPIs.FFMPEG, format.Codec, framesPerSecond, new Size(width, height), isColor: true);
            }
            catch (OpenCVException e) { Log.Info($"Video format {format.Label} not available: {e.Message}"); }
            finally { Cv2.SetLogLevel(level); }
            if (writer is { } w && w.IsOpened()) return new VideoEncoder(w, format, path, width, height);
            writer?.Dispose();
            TryDelete(path);
        }
        throw new IOException($"no video format could be written at '{pathWithoutExtension}'");
    }

    /// <summary>A buffer for one BGRA frame of at least <paramref name="bytes"/> bytes, reused once the encoder is done with it.</summary>
    public byte[] Rent(int bytes)
    {
        while (_spare.TryTake(out var buffer))
            if (buffer.Length >= bytes) return buffer;
        return new byte[bytes];
    }

    /// <summary>Queues a frame to be shown for <paramref name="copies"/> frame times; false (and the buffer kept by the caller) when the queue is full.</summary>
    public bool TryPost(byte[] bgra, int width, int height, int copies)
    {
        if (_finished || _failure is not null) return false;
        return _queue.TryAdd(new Frame(bgra, width, height, copies));
    }

    /// <summary>Gives a rented buffer back unused.</summary>
    public void Return(byte[] bgra) => _spare.Add(bgra);

    /// <summary>
    /// Writes what is queued, then the last frame <paramref name="moreCopiesOfLast"/> more times (frames owed
    /// that found no room), and closes the file, so it plays to its last frame.
    /// </summary>
    public void Finish(int moreCopiesOfLast = 0)
    {
        if (_finished) return;
        _finished = true;
        _tailCopies = Math.Max(0, moreCopiesOfLast);
        _queue.CompleteAdding();
        _thread.Join();
        _writer.Release();
    }

    public void Dispose()
    {
        Finish();
        _writer.Dispose();
        _queue.Dispose();
    }

    private void Run()
    {
        using var bgr = new Mat();
        using var sized = new Mat();
        Mat? last = null;
        try
        {
            foreach (var frame in _queue.GetConsumingEnumerable())
            {
                try
                {
                    if (_failure is not null) continue;
                    var handle = GCHandle.Alloc(frame.Bgra, GCHandleType.Pinned);
                    try
                    {
                        using var bgra = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC4, handle.AddrOfPinnedObject());
                        Cv2.CvtColor(bgra, bgr, ColorConversionCodes.BGRA2BGR);
                    }
                    finally { handle.Free(); }
                    Cv2.Flip(bgr, bgr, FlipMode.X); // GL's rows run bottom-up
                    var output = bgr;
                    if (frame.Width != Width || frame.Height != Height)
                    {
                        Cv2.Resize(bgr, sized, new Size(Width, Height), interpolation: InterpolationFlags.Area);
                        output = sized;
                    }
                    for (int i = 0; i < frame.Copies; i++) _writer.Write(output);
                    Interlocked.Add(ref _framesWritten, frame.Copies);
                    last = output;
                }
                finally { _spare.Add(frame.Bgra); }
            }
            if (last is not null && _failure is null)
            {
                for (int i = 0; i < _tailCopies; i++) _writer.Write(last);
                Interlocked.Add(ref _framesWritten, _tailCopies);
            }
        }
        catch (Exception e) when (e is OpenCVException or OutOfMemoryException or InvalidOperationException)
        {
            _failure = e;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

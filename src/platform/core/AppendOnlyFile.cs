using System.Runtime.InteropServices;
using System.Text;

namespace Studio.Platform.Core;

/// <summary>
/// A text file that is only ever appended to, one whole line per write, so that several processes sharing
/// it (two instances on one data folder) never overwrite or split each other's lines.
/// </summary>
/// <remarks>
/// A .NET <see cref="FileStream"/>, even opened with <see cref="FileMode.Append"/>, writes at a position it
/// keeps itself, so a second process's lines written since get overwritten. On Unix the file is opened with
/// O_APPEND (through fopen "a") and each line goes out in one write(2), which the kernel places at the end
/// of the file as a whole. Elsewhere each line is one write after a seek to the end, which narrows the race
/// to that moment. One file per process would also avoid the race, but would leave people hunting through
/// several logs for what two instances did together.
/// </remarks>
internal sealed class AppendOnlyFile : IDisposable
{
    private readonly object _gate = new();
    private nint _stream;          // Unix: the FILE* whose descriptor has O_APPEND
    private readonly int _fd = -1; // Unix: its descriptor, written to directly (no stdio buffering)
    private FileStream? _fallback;

    private AppendOnlyFile(nint stream, int fd) { _stream = stream; _fd = fd; }
    private AppendOnlyFile(FileStream fallback) => _fallback = fallback;

    /// <summary>Opens (creating it when missing) the file at <paramref name="path"/>; throws <see cref="IOException"/> when it cannot.</summary>
    public static AppendOnlyFile Open(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return new AppendOnlyFile(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1));
        nint stream = Native.fopen(path, "a");
        if (stream == 0) throw new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        return new AppendOnlyFile(stream, Native.fileno(stream));
    }

    /// <summary>Appends <paramref name="line"/> and a line break as one write of all its bytes.</summary>
    public void AppendLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_gate)
        {
            if (_fallback is { } fs)
            {
                fs.Seek(0, SeekOrigin.End);
                fs.Write(bytes);
                fs.Flush();
                return;
            }
            if (_stream == 0) throw new ObjectDisposedException(nameof(AppendOnlyFile));
            int done = 0;
            while (done < bytes.Length)
            {
                // A regular file takes the whole line at once; only a full disk or a signal cuts it short.
                nint n = Native.write(_fd, bytes, done, bytes.Length - done);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == Native.EINTR) continue;
                    throw new IOException($"cannot write the log: {Marshal.GetPInvokeErrorMessage(errno)}");
                }
                if (n == 0) throw new IOException("cannot write the log: nothing was written");
                done += (int)n;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _fallback?.Dispose();
            _fallback = null;
            if (_stream != 0) Native.fclose(_stream);
            _stream = 0;
        }
    }

    private static class Native
    {
        public const int EINTR = 4;

        [DllImport("libc", SetLastError = true)]
        public static extern nint fopen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [MarshalAs(UnmanagedType.LPStr)] string mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int fileno(nint stream);

        [DllImport("libc", SetLastError = true)]
        public static extern int fclose(nint stream);

        [DllImport("libc", SetLastError = true)]
        private static extern unsafe nint write(int fd, byte* buffer, nint count);

        public static unsafe nint write(int fd, byte[] bytes, int offset, int count)
        {
            fixed (byte* p = bytes) return write(fd, p + offset, count);
        }
    }
}

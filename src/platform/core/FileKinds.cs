using System.Runtime.InteropServices;

namespace Studio.Platform.Core;

/// <summary>
/// What a path names, without following a link, and the reading of a regular file that can neither hang on a
/// pipe nor run on into a device: only a regular file is opened, opened without blocking, checked again once
/// open (so a file swapped for a link or a pipe in between is refused too) and read up to a limit.
/// </summary>
public static class FileKinds
{
    public enum Kind { Missing, Regular, Directory, Link, Other }

    /// <summary>The kind of the entry at <paramref name="path"/> itself (a link is a link, wherever it points).</summary>
    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux()) return Native.Stat(-100, path, Native.AT_SYMLINK_NOFOLLOW, out var st) ? st.Kind : Kind.Missing;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return Kind.Link;
        if (Directory.Exists(path)) return Kind.Directory;
        return info.Exists ? Kind.Regular : Kind.Missing;
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.
    /// </summary>
    /// <exception cref="PathRefusedException">not a regular file (a link, pipe, device or folder), or larger than the limit</exception>
    /// <exception cref="IOException">it cannot be read</exception>
    public static byte[] ReadRegular(string path, long maxBytes)
    {
        string name = Path.GetFileName(path);
        var kind = Of(path);
        if (kind == Kind.Missing) throw new FileNotFoundException($"{path} does not exist", path);
        if (kind != Kind.Regular) throw NotRegular(path, kind);
        if (!OperatingSystem.IsLinux())
        {
            long size = new FileInfo(path).Length;
            if (size > maxBytes) throw TooLarge(path, size, maxBytes);
            return File.ReadAllBytes(path);
        }

        if (!Native.Stat(-100, path, Native.AT_SYMLINK_NOFOLLOW, out var before)) throw new FileNotFoundException($"{path} does not exist", path);
        if (before.Size > maxBytes) throw TooLarge(path, before.Size, maxBytes);
        int fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC);
        if (fd < 0) throw new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        using var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        // The same regular file as the one looked at: not a link or pipe put in its place since.
        if (!Native.Stat(fd, "", Native.AT_EMPTY_PATH, out var opened) || opened.Kind != Kind.Regular
            || opened.Inode != before.Inode || opened.Device != before.Device)
            throw new PathRefusedException($"{path} changed while it was opened", name, "cambió mientras se abría");

        // A file that grows while it is read is cut at the limit and refused, never read on.
        var buffer = new byte[Math.Min(opened.Size, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(path, total, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(buffer.Length * 2L, 4096)));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The refusal of an entry that is not what the app expected there.</summary>
    public static PathRefusedException NotRegular(string path, Kind kind)
    {
        string name = Path.GetFileName(path.TrimEnd('/'));
        return kind switch
        {
            Kind.Link => new($"{path} is a link; links are not followed", name, "es un enlace y no se sigue"),
            Kind.Directory => new($"{path} is a folder", name, "es una carpeta"),
            _ => new($"{path} is not a regular file (a pipe, socket or device)", name, "no es un archivo normal (es una tubería o un dispositivo)"),
        };
    }

    private static PathRefusedException TooLarge(string path, long size, long max) =>
        new($"{path} has {size} bytes or more; more than {max} bytes are not read",
            Path.GetFileName(path), $"es demasiado grande (más de {max / (1024 * 1024)} MB)");

    private readonly record struct Status(Kind Kind, long Size, ulong Inode, ulong Device);

    private static class Native
    {
        public const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public const int AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1, STATX_INO = 0x100, STATX_SIZE = 0x200;
        private const int ModeOffset = 28, InodeOffset = 32, SizeOffset = 40, DevMajorOffset = 136, DevMinorOffset = 140;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        // statx(2) has one layout on every architecture, unlike struct stat.
        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        public static bool Stat(int dirfd, string path, int flags, out Status status)
        {
            var b = new byte[256];
            if (statx(dirfd, path, flags, STATX_TYPE | STATX_INO | STATX_SIZE, b) != 0)
            {
                status = default;
                return false;
            }
            int mode = BitConverter.ToUInt16(b, ModeOffset) & 0xF000;
            var kind = mode switch { 0x8000 => Kind.Regular, 0x4000 => Kind.Directory, 0xA000 => Kind.Link, _ => Kind.Other };
            ulong device = ((ulong)BitConverter.ToUInt32(b, DevMajorOffset) << 32) | BitConverter.ToUInt32(b, DevMinorOffset);
            status = new Status(kind, (long)BitConverter.ToUInt64(b, SizeOffset), BitConverter.ToUInt64(b, InodeOffset), device);
            return true;
        }
    }
}

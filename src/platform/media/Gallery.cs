using System.Globalization;
using System.Text.RegularExpressions;
using Studio.Platform.Core;

namespace Studio.Platform.Media;

/// <summary>
/// The device's picture gallery: on the desktop, albums are folders in the user's pictures folder
/// ($XDG_PICTURES_DIR, else the one named in the user's folder settings, else ~/Pictures).
/// </summary>
public static class Gallery
{
    /// <summary>The largest number a picture gets; past it the album's lowest free number is used.</summary>
    public const long MaxNumber = long.MaxValue;
    // Names another program takes while this one writes are stepped over this many times before giving up.
    private const int Attempts = 1000;

    /// <summary>Where albums go when set (tests and hosts that keep pictures elsewhere); null uses the user's pictures folder.</summary>
    public static string? PicturesFolderOverride { get; set; }

    /// <summary>The user's pictures folder.</summary>
    public static string PicturesFolder =>
        PicturesFolderOverride
        ?? NonEmpty(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"))
        ?? FromUserDirs()
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");

    /// <summary>
    /// Copies an image file into <paramref name="album"/> under <paramref name="fileNamePattern"/>, whose {0}
    /// becomes the next number of that album, so no earlier picture is overwritten. Returns the new file.
    /// </summary>
    /// <exception cref="ArgumentException">an album or pattern that is not one plain name</exception>
    /// <exception cref="IOException">the source is missing or the album cannot be written</exception>
    /// <exception cref="PathRefusedException">the album folder is a link (or not a folder)</exception>
    public static string SaveImageToGallery(string sourcePath, string album, string fileNamePattern)
    {
        if (!IsPlainName(album)) throw new ArgumentException($"album '{album}' is not a plain folder name", nameof(album));
        if (!fileNamePattern.Contains("{0}", StringComparison.Ordinal) || !IsPlainName(fileNamePattern.Replace("{0}", "1", StringComparison.Ordinal)))
            throw new ArgumentException($"file name pattern '{fileNamePattern}' needs {{0}} and no folders", nameof(fileNamePattern));
        if (!File.Exists(sourcePath)) throw new FileNotFoundException("the picture to save is missing", sourcePath);

        var folder = Path.Combine(PicturesFolder, album);
        // An album that is a link would put the picture somewhere else entirely.
        PathGuard.CreateFolder(PicturesFolder, folder);
        AtomicFile.RemoveLeftovers(folder, TimeSpan.FromMinutes(10));
        var bytes = File.ReadAllBytes(sourcePath);
        var numbers = new AlbumNumbers(folder, fileNamePattern);
        long n = numbers.Next();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var target = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, fileNamePattern, n));
            // The picture takes its name only once it is whole; a failed write leaves no file and takes no number.
            if (AtomicFile.TryWriteNew(target, bytes)) return target;
            numbers.Take(n);
            n = numbers.Next();
        }
        throw new IOException($"album '{album}' keeps taking the numbers this picture tries");
    }

    /// <summary>The album's folder, made when missing.</summary>
    /// <exception cref="ArgumentException">an album that is not one plain name</exception>
    public static string AlbumFolder(string album)
    {
        if (!IsPlainName(album)) throw new ArgumentException($"album '{album}' is not a plain folder name", nameof(album));
        var folder = Path.Combine(PicturesFolder, album);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Moves a finished file (a video written in the album's folder) to the album's next number under
    /// <paramref name="fileNamePattern"/>, never over another file. Returns the new file.
    /// </summary>
    /// <exception cref="ArgumentException">an album or pattern that is not one plain name</exception>
    /// <exception cref="IOException">the source is missing or the album cannot take it</exception>
    public static string MoveIntoAlbum(string sourcePath, string album, string fileNamePattern)
    {
        if (!fileNamePattern.Contains("{0}", StringComparison.Ordinal) || !IsPlainName(fileNamePattern.Replace("{0}", "1", StringComparison.Ordinal)))
            throw new ArgumentException($"file name pattern '{fileNamePattern}' needs {{0}} and no folders", nameof(fileNamePattern));
        if (!File.Exists(sourcePath)) throw new FileNotFoundException("the file to save is missing", sourcePath);
        var folder = AlbumFolder(album);
        var numbers = new AlbumNumbers(folder, fileNamePattern);
        long n = numbers.Next();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var target = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, fileNamePattern, n));
            try
            {
                File.Move(sourcePath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(sourcePath)) { }
            numbers.Take(n);
            n = numbers.Next();
        }
        throw new IOException($"album '{album}' keeps taking the numbers this file tries");
    }

    /// <summary>One past the highest number the album's pictures of this pattern carry (1 for an empty album), or the lowest free one past the largest.</summary>
    public static long NextNumber(string folder, string fileNamePattern) => new AlbumNumbers(folder, fileNamePattern).Next();

    // The numbers the album's pictures of one pattern carry.
    private sealed class AlbumNumbers
    {
        private readonly HashSet<long> _taken = new();
        private long _highest;

        public AlbumNumbers(string folder, string fileNamePattern)
        {
            var parts = fileNamePattern.Split("{0}");
            var match = new Regex("^" + Regex.Escape(parts[0]) + "([0-9]{1,19})" + Regex.Escape(parts[1]) + "$", RegexOptions.CultureInvariant);
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var m = match.Match(Path.GetFileName(file));
                if (m.Success && long.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) Take(n);
            }
        }

        public void Take(long n)
        {
            _taken.Add(n);
            _highest = Math.Max(_highest, n);
        }

        public long Next()
        {
            if (_highest < MaxNumber) return _highest + 1;
            long n = 1;
            while (_taken.Contains(n)) n++;
            return n;
        }
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.Trim() == name && name is not ("." or "..")
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains('/') && !name.Contains('\\');

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    // The freedesktop user folders file: XDG_PICTURES_DIR="$HOME/Pictures".
    private static string? FromUserDirs()
    {
        var config = NonEmpty(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"))
                     ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadLines(file))
            {
                var t = line.Trim();
                if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = t["XDG_PICTURES_DIR=".Length..].Trim('"');
                value = value.Replace("$HOME", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), StringComparison.Ordinal);
                return Path.IsPathRooted(value) ? value : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}

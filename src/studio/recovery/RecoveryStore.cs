using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>
/// A recovery file found in the folder: its copy, or why it could not be read. A previous copy is one an
/// earlier session left, moved aside when a later visit of the same mode began copying its own work.
/// </summary>
public sealed record StoredCopy(string Path, string Mode, RecoveryCopy? Copy, string? Problem, bool Previous = false);

/// <summary>
/// The recovery copies of one data folder, one file per mode. Writes and deletions run on a worker thread, so
/// the frame never waits for the disk; for each mode only the newest request counts (an unstarted write is
/// replaced, never queued behind). A write goes to a temporary file that is flushed to the disk and then
/// renamed over the copy, so a copy on disk is always a whole one: the last or the one before. A visit that
/// did not start from a mode's copy moves that copy aside (one generation, "MODE.previous") before its first
/// write, so work not recovered yet is never written over.
/// </summary>
public sealed class RecoveryStore
{
    public const string FolderName = "recovery";
    public const string Extension = ".studio-recovery";
    private const string TempExtension = ".tmp";
    private const string PreviousSuffix = ".previous";

    // One request per mode: the copy to write (null: delete it), and whether a copy already there, not this
    // visit's own, goes aside first.
    private sealed record Request(Func<RecoveryCopy?> Build, bool KeepEarlier, string? Replaces = null);

    private static RecoveryStore? s_current;

    private readonly object _lock = new();
    private readonly Dictionary<string, Request> _pending = new(StringComparer.Ordinal);
    private bool _working;

    public RecoveryStore(string folder) => Folder = folder;

    /// <summary>The folder holding the copies.</summary>
    public string Folder { get; }

    /// <summary>The store of the app's data folder.</summary>
    public static RecoveryStore Current
    {
        get
        {
            var folder = Path.Combine(DataFolders.Persistent, FolderName);
            var store = s_current;
            if (store is null || store.Folder != folder) s_current = store = new RecoveryStore(folder);
            return store;
        }
    }

    // Failures of the worker, told on the main thread (the engine log is not for other threads).
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failures = new();

    /// <summary>What went wrong on the worker since the last call (a full or read-only disk), as English log lines.</summary>
    public List<string> TakeFailures()
    {
        var taken = new List<string>();
        while (_failures.TryDequeue(out var f)) taken.Add(f);
        return taken;
    }

    public string PathOf(string mode) => Path.Combine(Folder, CheckedMode(mode) + Extension);

    public string PreviousPathOf(string mode) => Path.Combine(Folder, CheckedMode(mode) + PreviousSuffix + Extension);

    /// <summary>
    /// Asks for <paramref name="mode"/>'s copy to be written: <paramref name="build"/> runs on the worker (it must
    /// only read data captured for it) and gives the copy, or null to delete it instead.
    /// </summary>
    /// <param name="keepEarlier">A copy already there is another session's: it is moved aside, not replaced.</param>
    /// <param name="replaces">Another mode's copy this one takes over (shared work recovered into a single mode): deleted once this copy is written.</param>
    public void Write(string mode, Func<RecoveryCopy?> build, bool keepEarlier = false, string? replaces = null) =>
        Enqueue(CheckedMode(mode), new Request(build, keepEarlier, replaces is null ? null : CheckedMode(replaces)));

    /// <summary>Asks for <paramref name="mode"/>'s copy to be deleted, after any write asked before.</summary>
    public void Delete(string mode) => Enqueue(CheckedMode(mode), new Request(static () => null, false));

    /// <summary>Deletes one listed copy now (the menu's discard; nothing of it is being written).</summary>
    public void Discard(StoredCopy copy)
    {
        if (copy.Previous) TryDelete(copy.Path);
        else Delete(copy.Mode);
    }

    /// <summary>
    /// Makes a listed copy its mode's current one, before the mode opens with it: a previous copy changes
    /// places with the current one (which becomes the previous), so the visit owns the copy it recovered.
    /// </summary>
    public void MakeCurrent(StoredCopy copy)
    {
        if (!copy.Previous) return;
        Flush();
        var current = PathOf(copy.Mode);
        var swap = current + ".swap";
        try
        {
            if (File.Exists(current)) File.Move(current, swap, overwrite: true);
            File.Move(copy.Path, current, overwrite: true);
            if (File.Exists(swap)) File.Move(swap, copy.Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not make the previous recovery copy of {copy.Mode} the current one: {e.Message}");
        }
    }

    /// <summary>Waits until every request made so far is on the disk; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        lock (_lock)
        {
            while (_working || _pending.Count > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, left);
            }
        }
        return true;
    }

    /// <summary>Every copy in the folder, newest first; unreadable ones come with their problem. Leftover temporary files are removed.</summary>
    public List<StoredCopy> List()
    {
        var found = new List<StoredCopy>();
        if (!Directory.Exists(Folder)) return found;
        Flush();
        foreach (var temp in SafeFiles("*" + Extension + TempExtension)) TryDelete(temp);
        foreach (var file in SafeFiles("*" + Extension))
        {
            string mode = Path.GetFileName(file)[..^Extension.Length];
            bool previous = mode.EndsWith(PreviousSuffix, StringComparison.Ordinal);
            if (previous) mode = mode[..^PreviousSuffix.Length];
            try
            {
                var copy = RecoveryFile.Decode(File.ReadAllBytes(file));
                found.Add(copy.Mode == mode
                    ? new StoredCopy(file, mode, copy, null, previous)
                    : new StoredCopy(file, mode, null, $"the copy inside is of mode '{copy.Mode}'", previous));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                found.Add(new StoredCopy(file, mode, null, e.Message, previous));
            }
        }
        return found.OrderByDescending(c => c.Copy?.SavedAtUtc ?? DateTime.MaxValue).ToList();
    }

    /// <summary>
    /// Renames an unreadable copy out of the way (".damaged-" and the time) so it is neither offered again nor
    /// written over; the path it now has, or null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not set the recovery copy '{path}' aside: {e.Message}");
            return null;
        }
    }

    private void Enqueue(string mode, Request request)
    {
        lock (_lock)
        {
            // A newer request replaces one not started, but never forgets to move another session's copy aside.
            if (_pending.TryGetValue(mode, out var waiting))
                request = request with { KeepEarlier = request.KeepEarlier || waiting.KeepEarlier, Replaces = request.Replaces ?? waiting.Replaces };
            _pending[mode] = request;
            if (_working) return;
            _working = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Work(), null);
    }

    private void Work()
    {
        while (true)
        {
            string mode;
            Request request;
            lock (_lock)
            {
                if (_pending.Count == 0)
                {
                    _working = false;
                    Monitor.PulseAll(_lock);
                    return;
                }
                (mode, request) = _pending.First();
                _pending.Remove(mode);
            }
            try
            {
                if (request.KeepEarlier && File.Exists(PathOf(mode))) File.Move(PathOf(mode), PreviousPathOf(mode), overwrite: true);
                var copy = request.Build();
                if (copy is null) DeleteNow(mode);
                else
                {
                    WriteNow(copy);
                    // Only once the work is safe in its new copy.
                    if (request.Replaces is { } replaced) DeleteNow(replaced);
                }
            }
            catch (Exception e)
            {
                // A full disk, or a fault in a mode's capture: said on the main thread, and the worker goes on.
                _failures.Enqueue($"Recovery copy of {mode} not written: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void WriteNow(RecoveryCopy copy)
    {
        var bytes = RecoveryFile.Encode(copy);
        Directory.CreateDirectory(Folder);
        var final = PathOf(copy.Mode);
        var temp = final + TempExtension;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, final, overwrite: true);
    }

    private void DeleteNow(string mode)
    {
        var path = PathOf(mode);
        if (File.Exists(path)) File.Delete(path);
    }

    private IEnumerable<string> SafeFiles(string pattern)
    {
        try { return Directory.GetFiles(Folder, pattern); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not list the recovery folder: {e.Message}");
            return [];
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Left '{path}': {e.Message}"); }
    }

    // Mode names become file names: only our own scene names, never a path.
    private static string CheckedMode(string mode)
    {
        if (mode.Length == 0 || mode.Length > 64 || !mode.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException($"'{mode}' is not a mode name", nameof(mode));
        return mode;
    }
}

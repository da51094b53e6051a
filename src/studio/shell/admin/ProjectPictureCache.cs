using System.Collections.Concurrent;
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// The project browser's pictures, read only when a card asks for one: a worker thread reads the PNG from the
/// database and decodes it, newest request first (the cards just scrolled into view), and the frame turns a
/// few finished ones a frame into sprites. At most <see cref="Capacity"/> are kept; the least recently asked
/// for goes first.
/// </summary>
public sealed class ProjectPictureCache : IDisposable
{
    public const int Capacity = 120;
    private const int SpritesPerFrame = 4;

    private readonly DatabaseManager _database;
    private readonly Dictionary<(ProjectKind, int), Sprite?> _ready = new();
    private readonly LinkedList<(ProjectKind, int)> _recent = new();
    private readonly HashSet<(ProjectKind, int)> _asked = new();
    private readonly Stack<(ProjectKind, int)> _requests = new();
    private readonly ConcurrentQueue<((ProjectKind, int) key, Texture2D? picture)> _done = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _stop = new();

    public ProjectPictureCache(DatabaseManager database)
    {
        _database = database;
        new Thread(Work) { IsBackground = true, Name = "Project pictures" }.Start();
    }

    /// <summary>The project's picture when it is ready; null while it loads or when there is none.</summary>
    public Sprite? Get(ProjectKind kind, int id)
    {
        var key = (kind, id);
        if (_ready.TryGetValue(key, out var sprite))
        {
            _recent.Remove(key);
            _recent.AddFirst(key);
            return sprite;
        }
        if (_asked.Add(key))
        {
            lock (_requests) _requests.Push(key);
            _signal.Release();
        }
        return null;
    }

    /// <summary>Whether the picture has been asked for and is not ready yet.</summary>
    public bool IsLoading(ProjectKind kind, int id) => _asked.Contains((kind, id)) && !_ready.ContainsKey((kind, id));

    /// <summary>Forgets a picture (its project was stored again or deleted).</summary>
    public void Forget(ProjectKind kind, int id)
    {
        _ready.Remove((kind, id));
        _recent.Remove((kind, id));
        _asked.Remove((kind, id));
    }

    /// <summary>Takes in pictures the worker has finished; call once a frame.</summary>
    public void Pump()
    {
        for (int i = 0; i < SpritesPerFrame && _done.TryDequeue(out var done); i++)
        {
            if (!_asked.Contains(done.key)) continue; // forgotten meanwhile
            _ready[done.key] = done.picture is null ? null : Sprite.Whole(done.picture, $"project picture {done.key.Item2}");
            _recent.AddFirst(done.key);
            while (_recent.Count > Capacity)
            {
                var old = _recent.Last!.Value;
                _recent.RemoveLast();
                _ready.Remove(old);
                _asked.Remove(old);
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _signal.Release();
    }

    private void Work()
    {
        while (!_stop.IsCancellationRequested)
        {
            _signal.Wait();
            if (_stop.IsCancellationRequested) return;
            (ProjectKind, int) key;
            lock (_requests)
            {
                if (_requests.Count == 0) continue;
                key = _requests.Pop();
            }
            Texture2D? picture = null;
            try
            {
                if (_database.GetPicture(key.Item1, key.Item2) is { } png) picture = Png.Decode(png);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or InvalidOperationException)
            {
                Log.Warning($"Project {key.Item2}: its picture cannot be shown ({e.Message})");
            }
            _done.Enqueue((key, picture));
        }
    }
}

using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Voxel;

/// <summary>
/// Named pools of a fixed size whose objects are handed out in turn. Everything is cloned when the pooler
/// first runs, so a spawn never allocates: after <see cref="Pool.size"/> spawns the oldest object comes
/// round again, wherever it is.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    /// <summary>One pool: its tag, the template it clones and how many clones it keeps.</summary>
    public sealed class Pool
    {
        public string tag = "";
        public SceneObject? template;
        public int size = 1;
    }

    public static ObjectPooler? Instance { get; private set; }

    public List<Pool> pools = new();
    [NotCloned] public Dictionary<string, Queue<SceneObject>> poolDictionary = new();

    protected override void OnCreated()
    {
        Instance = this;
        Time.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        foreach (var pool in pools)
        {
            if (pool.template is null || pool.size < 1 || poolDictionary.ContainsKey(pool.tag))
            {
                Log.Error($"Pool '{pool.tag}' needs a template, a size of at least 1 and a tag of its own; skipped.");
                continue;
            }
            var folder = new SceneObject(pool.tag);
            var queue = new Queue<SceneObject>(pool.size);
            for (int i = 0; i < pool.size; i++)
                queue.Enqueue(SceneObject.Clone(pool.template, folder.Transform, active: false));
            poolDictionary.Add(pool.tag, queue);
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The next object of the pool <paramref name="tag"/>, placed and reset; nothing for an unknown tag.</summary>
    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag " + tag + " doesn't exist.");
            return null;
        }
        var obj = queue.Dequeue();
        if (!obj.Exists())
        {
            // Someone destroyed a pooled object: replace it so the pool keeps its size and never hands out a dead one.
            var pool = pools.First(p => p.tag == tag);
            obj = SceneObject.Clone(pool.template!, FolderOf(queue), active: false);
        }
        obj.SetActive(true);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.GetComponent<IPooledObject>()?.OnObjectSpawn();
        queue.Enqueue(obj);
        return obj;
    }

    private static Transform? FolderOf(Queue<SceneObject> queue)
    {
        foreach (var o in queue)
            if (o.Exists()) return o.Transform.Parent;
        return null;
    }
}

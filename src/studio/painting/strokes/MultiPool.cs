using Studio.Platform.Core;

namespace Studio.Painting;

/// <summary>One brush's entry in the pool: its tag (the brush's name), the point template and the block size.</summary>
public sealed record IndividualPool(string tag, SceneObject prefab, int size);

/// <summary>
/// Keeps the brush points of every brush ready for reuse, one first-in-first-out queue per brush. A queue
/// is topped up by a block of its size whenever fewer than a fifth of it are waiting; it never shrinks.
/// </summary>
public sealed class MultiPool : Behaviour
{
    public static MultiPool? Instance;

    public List<IndividualPool> pools = new();
    [NotCloned] public Dictionary<string, Queue<SceneObject>> poolDic = new();
    /// <summary>Index into <see cref="pools"/> of the brush in use; set by the brush toggles.</summary>
    public int currentPool;

    protected override void OnCreated() => Instance = this;

    protected override void OnStart()
    {
        Instance = this;
        poolDic = new Dictionary<string, Queue<SceneObject>>();
        foreach (var pool in pools)
        {
            var queue = new Queue<SceneObject>(pool.size);
            poolDic[pool.tag] = queue;
            Grow(pool, queue, pool.size);
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The brush entry in use.</summary>
    public IndividualPool Current => pools[Math.Clamp(currentPool, 0, pools.Count - 1)];

    /// <summary>An active point of the brush <paramref name="tag"/>; the queue grows by <paramref name="size"/> first when low.</summary>
    public SceneObject GetFromPool(string tag, int size)
    {
        if (!poolDic.TryGetValue(tag, out var queue)) throw new ArgumentException($"no brush pool '{tag}'", nameof(tag));
        if (size * 0.2f > queue.Count) GrowParticularPool(tag, size);
        var point = queue.Dequeue();
        point.SetActive(true);
        return point;
    }

    /// <summary>Adds <paramref name="size"/> inactive points to the queue of <paramref name="tag"/>.</summary>
    public void GrowParticularPool(string tag, int size)
    {
        // The points are made from the tag's own template, so a queue only ever holds its own brush.
        var pool = pools.FirstOrDefault(p => p.tag == tag) ?? throw new ArgumentException($"no brush pool '{tag}'", nameof(tag));
        Grow(pool, poolDic[tag], size);
    }

    /// <summary>Gives a point back to the queue of <paramref name="tag"/>.</summary>
    public void AddToPool(string tag, SceneObject point)
    {
        point.SetActive(false);
        point.Transform.SetParent(Transform, keepWorldPose: false);
        if (!poolDic.TryGetValue(tag, out var queue)) poolDic[tag] = queue = new Queue<SceneObject>();
        queue.Enqueue(point);
    }

    private void Grow(IndividualPool pool, Queue<SceneObject> queue, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var point = SceneObject.Clone(pool.prefab, Transform, active: false);
            queue.Enqueue(point);
        }
    }
}

using Studio.Platform.Core;

namespace Studio.Voxel;

/// <summary>
/// A single-template pool that grows in steps of <see cref="numObj"/> clones and keeps more than
/// <see cref="ReadyReserve"/> objects ready.
/// </summary>
public sealed class BasicPool : Behaviour
{
    /// <summary>A hand-out grows the pool first when this many objects or fewer are queued.</summary>
    public const int ReadyReserve = 100;

    public static BasicPool? Instance { get; private set; }

    public SceneObject? template;
    public int numObj;
    [NotCloned] public Queue<SceneObject> availableObjects = new();

    protected override void OnCreated()
    {
        Instance = this;
        GrowPool();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public SceneObject GetFromPool()
    {
        if (availableObjects.Count <= ReadyReserve) GrowPool();
        if (availableObjects.Count == 0)
            throw new InvalidOperationException("BasicPool has no template or a step of 0 clones; nothing to hand out.");
        var obj = availableObjects.Dequeue();
        obj.SetActive(true);
        return obj;
    }

    public void GrowPool()
    {
        if (template is null || numObj <= 0)
        {
            Log.Warning("BasicPool cannot grow: it needs a template and a positive step.");
            return;
        }
        for (int i = 0; i < numObj; i++)
            AddToPool(SceneObject.Clone(template, Transform, active: false));
    }

    /// <summary>Deactivates an object and queues it for the next hand-out.</summary>
    public void AddToPool(SceneObject _instance)
    {
        _instance.SetActive(false);
        availableObjects.Enqueue(_instance);
    }
}

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// What the backend keeps of one camera's draw list between frames: the draws' order, their instance data
/// (in the world and in each draw's own space) with its GPU buffer, the runs that go out together, and the
/// merged buffers built for them. Redone only as far as the list's counters say it changed.
/// </summary>
internal sealed class CameraDraws
{
    /// <summary>Draws from <see cref="Start"/> in the order that go out in one call (or one merged buffer).</summary>
    public readonly record struct Run(int Start, int Count, bool Mixed);

    public RaylibBackend.SortKey[] Keys = new RaylibBackend.SortKey[1024];
    public int Count, OpaqueCount;
    public InstanceData[] Instances = new InstanceData[1024];
    /// <summary>The same instances with each draw's pose in its own space (its parent's, for runs merged there).</summary>
    public InstanceData[] LocalInstances = new InstanceData[1024];
    public uint InstanceVbo;
    public int InstanceCapacity;
    public readonly List<Run> Runs = new();
    /// <summary>True when a run is drawn instanced from <see cref="InstanceVbo"/> (the rest are merged buffers).</summary>
    public bool HasInstancedRuns;
    public readonly List<MergedBatch> Merged = new();
    public readonly List<MergedMeshes> MergedMeshes = new();
    public int LastUsedFrame;

    // The list and its counters as last drawn; a list never seen (or another list) counts as all new.
    private DrawList? _list;
    private int _content, _local, _generation;

    public bool HasSeeThrough => OpaqueCount < Count;

    /// <summary>How far the list changed since it was last drawn here, remembering it as drawn.</summary>
    public DrawChange Take(DrawList list)
    {
        var change = !ReferenceEquals(list, _list) || list.Content != _content ? DrawChange.Content
            : list.LocalPoses != _local ? DrawChange.LocalPoses
            : list.Generation != _generation ? DrawChange.Poses
            : DrawChange.None;
        (_list, _content, _local, _generation) = (list, list.Content, list.LocalPoses, list.Generation);
        return change;
    }

    public void Release()
    {
        foreach (var b in Merged) b.Release();
        foreach (var r in MergedMeshes) r.Release();
        Merged.Clear();
        MergedMeshes.Clear();
        if (InstanceVbo != 0) Raylib_cs.Rlgl.UnloadVertexBuffer(InstanceVbo);
        InstanceVbo = 0;
        _list = null;
    }
}

/// <summary>How much of a kept draw list changed, least first.</summary>
internal enum DrawChange
{
    None,
    /// <summary>Only world poses: world-space instances and buffers follow, buffers in a parent's space stay.</summary>
    Poses,
    /// <summary>A draw moved within its parent's space too: every merged buffer is checked.</summary>
    LocalPoses,
    /// <summary>What is drawn changed: sorted, filled and batched again.</summary>
    Content,
}

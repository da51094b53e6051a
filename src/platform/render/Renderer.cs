using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// The base of everything drawn in 3D. A renderer draws with shared materials; asking for
/// <see cref="Material"/> (or <see cref="Materials"/>) the first time replaces the shared one with the
/// renderer's own copy, so changing it changes this renderer only. A property block overrides "_Color" and
/// "_MainTex" for this renderer without touching any material.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> s_enabled = new();

    private Material?[] _materials = { null };
    // Which slots hold this renderer's own copy; a clone starts with none of its own (it copies again on demand).
    [NotCloned] private bool[] _own = { false };
    private MaterialPropertyBlock? _block;
    [NotCloned] private int _registryIndex = -1;
    [NotCloned] private int _drawsChanged;
    private int _sortingOrder;

    /// <summary>Renderers enabled on active objects, in no particular order.</summary>
    internal static IReadOnlyList<Renderer> AllEnabled => s_enabled;

    /// <summary>The first shared material (null draws with <see cref="Render.Material.Default"/>).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = new Material?[1]; _own = new bool[1]; }
            _materials[0] = value;
            _own[0] = false;
            MarkDrawsChanged();
        }
    }

    /// <summary>The shared materials, one per sub-mesh. Setting replaces them all (none is the renderer's own).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])value.Clone();
            _own = new bool[_materials.Length];
            MarkDrawsChanged();
        }
    }

    /// <summary>
    /// This renderer's own first material: the first time it is asked for, a copy of the shared one is made
    /// and used from then on. Setting it assigns a material as it is (not copied).
    /// </summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>Own copies of every material slot (made as <see cref="Material"/> makes them).</summary>
    public Material[] Materials
    {
        get
        {
            var all = new Material[_materials.Length];
            for (int i = 0; i < all.Length; i++) all[i] = OwnMaterial(i);
            return all;
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>True once this renderer holds its own copy in slot 0.</summary>
    public bool HasOwnMaterial => _own.Length > 0 && _own[0];

    /// <summary>The material drawn for a sub-mesh: its slot, else the last slot, else the default.</summary>
    internal Material MaterialForSubMesh(int subMesh)
    {
        if (_materials.Length == 0) return Render.Material.Default;
        return _materials[Math.Min(subMesh, _materials.Length - 1)] ?? Render.Material.Default;
    }

    /// <summary>Copies the block's values into this renderer (null removes them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        MarkDrawsChanged();
        if (block is null || block.IsEmpty) { _block = null; return; }
        (_block ??= new()).CopyFrom(block);
    }

    /// <summary>Fills the given block with this renderer's values (empty when none are set).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (_block is null) block.Clear();
        else block.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block is not null;

    /// <summary>Draws after other renderers of the same kind when higher (within opaque or transparent).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; MarkDrawsChanged(); } }
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// Adds this renderer's draws for a camera to the list. Cameras keep what was collected while nothing
    /// it came from changed: the renderer's transform (its <see cref="Transform.Version"/>), its
    /// <see cref="DrawsVersion"/>, the camera and the shared <see cref="RenderChanges"/>.
    /// </summary>
    internal abstract void Collect(DrawList list, Camera camera);

    /// <summary>
    /// Changes whenever this renderer's draws may have changed other than by its transform moving: its own
    /// marks, and (in renderers that draw meshes) the versions of the meshes it draws.
    /// </summary>
    internal virtual int DrawsVersion => _drawsChanged;

    /// <summary>
    /// Tells the cameras that this renderer's draws changed: its slots or block, or an output that moves by
    /// itself (particles, a trail's points, a line's positions). Call it only when the output changed.
    /// </summary>
    private protected void MarkDrawsChanged() => _drawsChanged++;

    /// <summary>The colour and texture drawn for a material after this renderer's property block.</summary>
    internal (Color color, Texture2D? texture) Resolve(Material m, Texture2D? ownTexture = null)
    {
        var color = m.Color;
        var texture = ownTexture ?? m.MainTexture;
        if (_block is not null)
        {
            if (_block.TryGetColor(Material.ColorProperty, out var c)) color = c;
            if (_block.TryGetTexture(Material.MainTextureProperty, out var t)) texture = t;
        }
        return (color, texture);
    }

    private Material OwnMaterial(int slot)
    {
        if (slot >= _materials.Length) throw new ArgumentOutOfRangeException(nameof(slot));
        if (!_own[slot])
        {
            var source = _materials[slot] ?? Render.Material.Default;
            _materials[slot] = new Material(source) { Name = source.Name + " (Instance)" };
            _own[slot] = true;
            MarkDrawsChanged();
        }
        return _materials[slot]!;
    }

    protected override void OnEnabled()
    {
        _registryIndex = s_enabled.Count;
        s_enabled.Add(this);
        RenderChanges.Mark();
        OnRendererEnabled();
    }

    protected override void OnDisabled()
    {
        if (_registryIndex >= 0)
        {
            // Swap-remove keeps enabling and disabling thousands of renderers cheap.
            var last = s_enabled[^1];
            s_enabled[_registryIndex] = last;
            last._registryIndex = _registryIndex;
            s_enabled.RemoveAt(s_enabled.Count - 1);
            _registryIndex = -1;
            RenderChanges.Mark();
        }
        OnRendererDisabled();
    }

    protected override void OnCloned(Component template, CloneMap map)
    {
        // The copy gets its own slot array holding the template's current materials (own copies included,
        // which become this clone's shared ones); it makes its own copies again when asked (its own flags are
        // the fresh ones its constructor made, all clear).
        _materials = (Material?[])_materials.Clone();
        if (_own.Length != _materials.Length) _own = new bool[_materials.Length];
        OnRendererCloned((Renderer)template, map);
    }

    protected virtual void OnRendererEnabled() { }
    protected virtual void OnRendererDisabled() { }
    protected virtual void OnRendererCloned(Renderer template, CloneMap map) { }

    /// <summary>True when this renderer's object is drawn by a camera with the given culling mask.</summary>
    internal bool VisibleTo(Camera camera) => (camera.CullingMask & (1 << SceneObject.Layer)) != 0;
}

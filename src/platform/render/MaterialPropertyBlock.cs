/*
 * Holds colour, texture and float overrides in three dictionaries keyed by property name, so one
 * name can carry a value of each kind at once. Setters add or overwrite, the TryGet methods tell a
 * missing entry from a stored one, and the Get methods hide that difference behind a default.
 * Copying goes through CopyFrom, which gives the receiving block its own entries.
 */
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Per-renderer overrides of material properties ("_Color", "_MainTex"), applied when drawing without
/// touching the shared material. A renderer keeps its own copy of the values it is given.
/// </summary>
public sealed class MaterialPropertyBlock : ICloneOnCopy
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Dictionary<string, float> _floats = new();

    /// <summary>
    /// A texture set to null still counts as an entry, so the block is then not empty.
    /// </summary>
    public bool IsEmpty => _colors.Count == 0 && _textures.Count == 0 && _floats.Count == 0;

    public void Clear() { _colors.Clear(); _textures.Clear(); _floats.Clear(); }

    public void SetColor(string property, Color value) => _colors[property] = value;
    public void SetTexture(string property, Texture2D? value) => _textures[property] = value;
    public void SetFloat(string property, float value) => _floats[property] = value;

    public bool TryGetColor(string property, out Color value) => _colors.TryGetValue(property, out value);
    public bool TryGetTexture(string property, out Texture2D? value) => _textures.TryGetValue(property, out value);
    public bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.Clear;
    /// <summary>
    /// Null means either no entry or an entry stored as null; TryGetTexture tells them apart.
    /// </summary>
    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    /// <summary>Replaces this block's values with another's.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        // Without this check, Clear would wipe the source before it is read.
        if (ReferenceEquals(other, this)) return;
        Clear();
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
    }

    object ICloneOnCopy.CopyFor(CloneMap map)
    {
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(this);
        return copy;
    }
}

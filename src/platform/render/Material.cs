using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>How a material meets what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Solid, depth-written.</summary>
    Opaque,
    /// <summary>Alpha-blended over what is behind, drawn after opaque things, no depth writes.</summary>
    Transparent,
    /// <summary>Added to what is behind (glows, sparks).</summary>
    Additive,
}

/// <summary>
/// The look of a surface: a colour, an optional main texture, lighting and blending. A material is shared
/// by every renderer that uses it; <see cref="Renderer.Material"/> gives a renderer its own copy.
/// The properties "_Color" and "_MainTex" are the colour and main texture by name, as property blocks use them.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private Dictionary<string, Color>? _colors;
    private Dictionary<string, Texture2D?>? _textures;
    private Dictionary<string, float>? _floats;

    public Material(string name = "material") => Name = name;

    public Material(Color color, string name = "material") : this(name) => Color = color;

    /// <summary>A copy of another material with all its values.</summary>
    public Material(Material source) : this(source.Name)
    {
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        TwoSided = source.TwoSided;
        Unlit = source.Unlit;
        Blend = source.Blend;
        if (source._colors is not null) _colors = new(source._colors);
        if (source._textures is not null) _textures = new(source._textures);
        if (source._floats is not null) _floats = new(source._floats);
    }

    // What is drawn with a material is kept between frames: each value that shows tells when it changes.
    private Color _color = Color.White;
    private Texture2D? _mainTexture;
    private Vector2 _textureScale = Vector2.One, _textureOffset;
    private bool _twoSided, _unlit;
    private BlendMode _blend = BlendMode.Opaque;

    public string Name { get; set; }
    public Color Color { get => _color; set => Set(ref _color, value); }
    public Texture2D? MainTexture
    {
        get => _mainTexture;
        set { if (!ReferenceEquals(_mainTexture, value)) { _mainTexture = value; RenderChanges.Mark(); } }
    }
    public Vector2 TextureScale { get => _textureScale; set => Set(ref _textureScale, value); }
    public Vector2 TextureOffset { get => _textureOffset; set => Set(ref _textureOffset, value); }

    /// <summary>Draw both faces of each triangle (thin geometry such as ribbons and quads seen from behind).</summary>
    public bool TwoSided { get => _twoSided; set => Set(ref _twoSided, value); }

    /// <summary>Ignore the light: the colour (times texture) shows as it is.</summary>
    public bool Unlit { get => _unlit; set => Set(ref _unlit, value); }

    public BlendMode Blend { get => _blend; set => Set(ref _blend, value); }

    private static void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        RenderChanges.Mark();
    }

    public Material Copy() => new(this);

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty) Color = value;
        else (_colors ??= new())[property] = value;
    }

    public Color GetColor(string property) =>
        property == ColorProperty ? Color : _colors is not null && _colors.TryGetValue(property, out var c) ? c : Color.Clear;

    public void SetTexture(string property, Texture2D? value)
    {
        if (property == MainTextureProperty) MainTexture = value;
        else (_textures ??= new())[property] = value;
    }

    public Texture2D? GetTexture(string property) =>
        property == MainTextureProperty ? MainTexture : _textures is not null && _textures.TryGetValue(property, out var t) ? t : null;

    public void SetFloat(string property, float value) => (_floats ??= new())[property] = value;

    public float GetFloat(string property) => _floats is not null && _floats.TryGetValue(property, out var f) ? f : 0f;

    public bool HasProperty(string property) =>
        property is ColorProperty or MainTextureProperty
        || (_colors?.ContainsKey(property) ?? false) || (_textures?.ContainsKey(property) ?? false) || (_floats?.ContainsKey(property) ?? false);

    public override string ToString() => Name;

    /// <summary>The material of renderers that have none: plain white, lit.</summary>
    public static Material Default { get; } = new("Default");
}

using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>
/// One ribbon of the trail scene and its settings: texture, colour and width, set through a property
/// block so the shared material is never touched. The template carries the settings new trails start with.
/// </summary>
public sealed class Trail : Behaviour
{
    public enum Mode { Brush = 0, Rubber = 1 }

    /// <summary>Ribbons are this many times as wide as the size chosen on the canvas.</summary>
    public const float WidthFactor = 1.6f;

    public Mode currentMode = Mode.Brush;
    public Color currentColor = new(1, 0, 0, 1);
    public Texture2D? currentTex;
    public float currentSize = 0.6f;
    public int indexPosition;
    public Texture2D? tx2d;

    [NotCloned] private TrailRenderer? _trailRenderer;
    [NotCloned] private MaterialPropertyBlock _block = new();

    // Found on first use: the template lies in an inactive folder and never wakes, yet the canvas sets it.
    public TrailRenderer? trailRenderer => _trailRenderer.Exists() ? _trailRenderer : _trailRenderer = GetComponent<TrailRenderer>();
    public Renderer? rend => trailRenderer;

    protected override void OnCreated() => _block = new MaterialPropertyBlock();

    protected override void OnStart() => currentMode = Mode.Brush;

    public void SetDefaultTrail(Texture2D? dSprite, Color dColor, float dSize)
    {
        if (currentMode != Mode.Brush) return;
        currentColor = dColor;
        currentTex = dSprite;
        currentSize = dSize * WidthFactor;
    }

    /// <summary>Applies the settings to a trail just made from the template.</summary>
    public void SetFreshTrail()
    {
        SetWidth(currentSize);
        _block.Clear();
        _block.SetTexture(Material.MainTextureProperty, currentTex);
        _block.SetColor(Material.ColorProperty, currentMode == Mode.Brush ? currentColor : Color.White);
        rend?.SetPropertyBlock(_block);
    }

    public void UpdateSize(float nSize)
    {
        currentSize = nSize * WidthFactor;
        SetWidth(currentSize);
    }

    public void UpdateSprite(Texture2D? nSprite)
    {
        currentTex = nSprite;
        rend?.GetPropertyBlock(_block);
        _block.SetTexture(Material.MainTextureProperty, nSprite);
        rend?.SetPropertyBlock(_block);
    }

    public void UpdateColor(Color nColor)
    {
        currentColor = nColor;
        if (currentMode == Mode.Brush) SetColor(nColor);
    }

    /// <summary>Shows the colour again after a mode change: the chosen one for the brush, white for the rubber.</summary>
    public void UpdateTrail() => SetColor(currentMode == Mode.Brush ? currentColor : Color.White);

    public void ChangeTexture(Texture2D tex)
    {
        if (trailRenderer is not null) trailRenderer.Material.MainTexture = tex;
    }

    /// <summary>The colour the ribbon is drawn in now.</summary>
    public Color ShownColor
    {
        get
        {
            var block = new MaterialPropertyBlock();
            rend?.GetPropertyBlock(block);
            return block.TryGetColor(Material.ColorProperty, out var c) ? c : rend?.SharedMaterial?.Color ?? Color.White;
        }
    }

    private void SetColor(Color c)
    {
        rend?.GetPropertyBlock(_block);
        _block.SetColor(Material.ColorProperty, c);
        rend?.SetPropertyBlock(_block);
    }

    private void SetWidth(float width)
    {
        if (trailRenderer is null) return;
        trailRenderer.StartWidth = width;
        trailRenderer.EndWidth = width;
    }
}

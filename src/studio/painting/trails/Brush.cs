using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>
/// The brush tip of the trail scene: a sprite in the current tip, colour and size, cloned as the start and
/// end cap of every stroke. In rubber mode it shows white and keeps the chosen colour for later.
/// </summary>
public sealed class Brush : Behaviour
{
    public enum Mode { Brush = 0, Rubber = 1 }

    public Mode currentMode = Mode.Brush;
    public Color currentColor = new(1, 0, 0, 1);
    /// <summary>Keep the sprite turned squarely towards the camera.</summary>
    public bool isBillboard = true;
    [NotCloned] public Camera? m_Camera;
    [NotCloned] private SpriteRenderer? _sprite;

    /// <summary>The tip's sprite; found on first use, since the template lies in an inactive folder and never wakes.</summary>
    public SpriteRenderer? sprite => _sprite.Exists() ? _sprite : _sprite = SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    protected override void OnStart()
    {
        currentMode = Mode.Brush;
        m_Camera = Camera.Main;
    }

    protected override void OnUpdate()
    {
        if (!isBillboard) return;
        if (!m_Camera.Exists()) m_Camera = Camera.Main;
        if (m_Camera is null) return;
        var rotation = m_Camera.Transform.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
    }

    public void SetDefaultBrush(Sprite? dSprite, Color dColor, float dSize)
    {
        if (currentMode != Mode.Brush) return;
        currentColor = dColor;
        if (sprite is not null)
        {
            sprite.Sprite = dSprite;
            sprite.Color = dColor;
        }
        Transform.LocalScale = new Vector3(dSize);
    }

    public void UpdateSize(float nSize) => Transform.LocalScale = new Vector3(nSize);

    public void UpdateSprite(Sprite? nSprite)
    {
        if (sprite is not null) sprite.Sprite = nSprite;
    }

    public void UpdateColor(Color nColor)
    {
        currentColor = nColor;
        if (currentMode == Mode.Brush && sprite is not null) sprite.Color = nColor;
    }

    public void UpdateBrush()
    {
        if (sprite is not null) sprite.Color = currentMode == Mode.Brush ? currentColor : Color.White;
    }
}

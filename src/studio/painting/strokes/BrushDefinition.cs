using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;

namespace Studio.Painting;

/// <summary>
/// One brush point: a camera-facing sprite of its brush. Carries the brush's spacing and density, which the
/// stroke builder adopts from the last point it lays.
/// </summary>
public sealed class BrushDefinition : Behaviour
{
    /// <summary>The tag of the pool that holds this brush's points.</summary>
    public string brushName = "";
    /// <summary>Sample spacing of strokes painted with this brush, in world units.</summary>
    public float maxDistance = 0.05f;
    /// <summary>Brush points per world unit per unit of size.</summary>
    public float brushMultiplier = 5f;
    /// <summary>
    /// World units between points per unit of size, for a brush whose shape must show inside the stroke; 0
    /// lays the density of <see cref="brushMultiplier"/> on every curve segment.
    /// </summary>
    public float pointSpacing;
    /// <summary>Mirror the sprite at random each time the point is shown.</summary>
    public bool randomOrientation;
    public float brushSize;
    public Color brushColor = Color.White;

    [NotCloned] public SpriteRenderer? spriteRenderer;
    [NotCloned] public BillboardSprite? billboardSprite;

    protected override void OnCreated()
    {
        spriteRenderer = SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        billboardSprite = SceneObject.GetComponentInChildren<BillboardSprite>(includeInactive: true);
    }

    protected override void OnEnabled()
    {
        if (billboardSprite is not null) billboardSprite.Enabled = true;
        if (randomOrientation && spriteRenderer is not null)
        {
            spriteRenderer.FlipX = Random.Shared.Next(2) == 1;
            spriteRenderer.FlipY = Random.Shared.Next(2) == 1;
        }
    }

    // A point waiting in its pool costs nothing per frame.
    protected override void OnDisabled()
    {
        if (billboardSprite is not null) billboardSprite.Enabled = false;
    }

    public void SetBrushSize(float size)
    {
        brushSize = size;
        Transform.LocalScale = new System.Numerics.Vector3(size);
    }

    public void SetBrushColor(Color color)
    {
        brushColor = color;
        if (spriteRenderer is not null) spriteRenderer.Color = color;
    }
}

/*
 * Keeps the size, colour, sprite and point spacing of the brush in use, and mirrors the first
 * three onto its own object as a preview. Waking finds the sprite renderer and then loads the
 * defaults; after that the Update methods store each new value and show it at once. UpdateBrush
 * also hands the spacing on to the scene's CurveHandler.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>Holds a set of brush settings and shows them on a sprite (a preview of the brush in use).</summary>
public sealed class PointBrush : Behaviour
{
    public Color curColor = Color.White;
    public Vector3 curSize;
    public float pointsMultiplier;
    public float distance;
    public bool randomOrientation;
    public SpriteAtlas? atlas;
    [NotCloned] private SpriteRenderer? _sprite;

    protected override void OnCreated()
    {
        // Has to come before the defaults, which take their colour from this renderer and fall
        // back to white without one.
        _sprite = SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        SetDefaultValues();
    }

    public void SetDefaultValues()
    {
        curColor = _sprite?.Color ?? Color.White;
        curSize = new Vector3(0.5f);
        pointsMultiplier = 4;
        distance = 0.05f;
    }

    public void UpdateSize(Vector3 size)
    {
        curSize = size;
        Transform.LocalScale = size;
    }

    public void UpdateColor(Color color)
    {
        curColor = color;
        if (_sprite is not null) _sprite.Color = color;
    }

    public void UpdateBrush(string sprite, bool randomOrientation, float pointsMultiplier, float maxDistance)
    {
        Log.Info("Set Brush");
        // With no atlas, or no sprite of that name in it, the old picture stays while the settings
        // below still change.
        if (_sprite is not null && atlas?.GetSprite(sprite) is { } s) _sprite.Sprite = s;
        this.randomOrientation = randomOrientation;
        this.pointsMultiplier = pointsMultiplier;
        distance = maxDistance;
        if (Scenes.Active.FindFirst<CurveHandler>() is { } curves)
        {
            curves.numPointsMultiplier = pointsMultiplier;
            curves.maxDistance = maxDistance;
        }
    }

    public bool GetRandomOrientation() => randomOrientation;
    public Color GetCurrentColor() => curColor;
    public Sprite? GetCurrentSprite() => _sprite?.Sprite;
    public Vector3 GetCurrentSize() => curSize;
    public float GetCurrentDistance() => distance;
}

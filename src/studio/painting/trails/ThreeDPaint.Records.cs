using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Painting;

// Trails as plain records, so that a painting can be kept outside the scene (a recovery copy) and laid again.
public sealed partial class ThreeDPaint
{
    /// <summary>A tip cap of a trail, in its container's frame.</summary>
    public sealed record CapRecord(Vector3 Position, float Scale, Color Colour);

    /// <summary>
    /// One trail: its container's pose under the strokes' parent, its ribbon (kind among the trail art, colour
    /// as shown, width, world points) and its caps.
    /// </summary>
    public sealed record TrailRecord(Vector3 Position, Quaternion Rotation, int Kind, Color Colour, float Width, Vector3[] Points, CapRecord[] Caps);

    /// <summary>Every finished trail as records, oldest first (the one being painted is left out).</summary>
    public List<TrailRecord> RecordTrails()
    {
        var records = new List<TrailRecord>();
        if (container is null) return records;
        foreach (var child in container.Transform.Children)
        {
            var stroke = child.SceneObject;
            if (stroke == currentTrailContainer || stroke.IsMarkedForDestroy) continue;
            var trail = stroke.GetComponentInChildren<Trail>();
            var ribbon = trail?.trailRenderer;
            var points = ribbon is null ? [] : Enumerable.Range(0, ribbon.PositionCount).Select(ribbon.GetPosition).ToArray();
            var caps = stroke.GetComponentsInChildren<Brush>()
                .Select(b => new CapRecord(b.Transform.LocalPosition, b.Transform.LocalScale.X, b.sprite?.Color ?? b.currentColor)).ToArray();
            int kind = trail is null ? 0 : Math.Max(0, TrailArt.All.ToList().FindIndex(k => k.Texture == trail.currentTex));
            records.Add(new TrailRecord(child.LocalPosition, child.LocalRotation, kind, trail?.ShownColor ?? Color.White,
                ribbon?.StartWidth ?? 0.1f, points, caps));
        }
        return records;
    }

    /// <summary>Lays a recorded trail under the strokes' parent; null when the scene has no templates for it.</summary>
    public SceneObject? Rebuild(TrailRecord record)
    {
        if (trailContainer is null || trailTemplate is null || brushTemplate is null) return null;
        var stroke = SceneObject.Clone(trailContainer, Vector3.Zero, Quaternion.Identity, container?.Transform);
        stroke.Transform.LocalPosition = record.Position;
        stroke.Transform.LocalRotation = record.Rotation;
        var kind = TrailArt.All[Math.Clamp(record.Kind, 0, TrailArt.All.Count - 1)];
        foreach (var cap in record.Caps)
        {
            var tip = SceneObject.Clone(brushTemplate.SceneObject, Vector3.Zero, brushTemplate.Transform.Rotation, stroke.Transform);
            tip.Transform.LocalPosition = cap.Position;
            tip.Transform.LocalScale = new Vector3(cap.Scale);
            if (tip.GetComponent<Brush>() is { } brush)
            {
                brush.currentColor = cap.Colour;
                if (brush.sprite is { } sprite)
                {
                    sprite.Sprite = kind.Tip;
                    sprite.Color = cap.Colour;
                }
            }
        }
        var last = record.Points.Length > 0 ? record.Points[^1] : stroke.Transform.Position;
        var trail = SceneObject.Clone(trailTemplate.SceneObject, last, Quaternion.Identity, stroke.Transform).GetComponent<Trail>()!;
        trail.currentMode = Trail.Mode.Brush;
        trail.currentColor = record.Colour;
        trail.currentTex = kind.Texture;
        trail.currentSize = record.Width;
        trail.SetFreshTrail();
        if (trail.trailRenderer is { } ribbon)
        {
            ribbon.Clear();
            foreach (var p in record.Points) ribbon.AddPosition(p);
        }
        return stroke;
    }
}

using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>The properties a clip can animate on an object.</summary>
public enum AnimatedProperty
{
    /// <summary><see cref="UIRect.AnchoredPosition"/> (x, y).</summary>
    AnchoredPosition,
    /// <summary><see cref="UIRect.Size"/> (x, y).</summary>
    Size,
    /// <summary>Transform local position (x, y, z).</summary>
    LocalPosition,
    /// <summary>Transform local scale (x, y, z).</summary>
    LocalScale,
    /// <summary><see cref="CanvasGroup.Alpha"/>.</summary>
    GroupAlpha,
    /// <summary>The alpha of the object's first <see cref="UIGraphic"/>.</summary>
    GraphicAlpha,
    /// <summary>The colour of the object's first <see cref="UIGraphic"/> (r, g, b, a).</summary>
    GraphicColor,
}

public enum Easing { Linear, EaseInOut, EaseOut }

/// <summary>One key: a time in seconds and a value (a float, 2D, 3D or a colour as x, y, z, w).</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>The keys of one property of one object, found by its path below the animated object.</summary>
public sealed class AnimationCurve
{
    internal AnimationCurve(string path, AnimatedProperty property) { Path = path; Property = property; }

    /// <summary>Child names joined by '/' from the animated object; "" for the object itself.</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public List<Keyframe> Keys { get; } = new();
    public Easing Easing { get; set; } = Easing.EaseInOut;

    public Vector4 Evaluate(float time)
    {
        if (Keys.Count == 0) return Vector4.Zero;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            float t = b.Time - a.Time <= 0 ? 1f : (time - a.Time) / (b.Time - a.Time);
            return Vector4.Lerp(a.Value, b.Value, Ease(t));
        }
        return Keys[^1].Value;
    }

    private float Ease(float t) => Easing switch
    {
        Easing.EaseInOut => t * t * (3 - 2 * t),
        Easing.EaseOut => 1 - (1 - t) * (1 - t),
        _ => t,
    };
}

/// <summary>
/// Keyframed changes to interface and transform properties over time. Build it in code:
/// <code>new AnimationClip("Show").Add("", AnimatedProperty.GroupAlpha, (0, 0f), (0.25f, 1f))</code>
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name = "clip") => Name = name;

    public string Name { get; set; }
    public List<AnimationCurve> Curves { get; } = new();

    /// <summary>The time of the last key.</summary>
    public float Length => Curves.Count == 0 ? 0 : Curves.Max(c => c.Keys.Count == 0 ? 0 : c.Keys[^1].Time);

    public bool Loop { get; set; }

    public AnimationClip Add(string path, AnimatedProperty property, params (float time, Vector4 value)[] keys)
    {
        var curve = Curves.FirstOrDefault(c => c.Path == path && c.Property == property);
        if (curve is null) Curves.Add(curve = new AnimationCurve(path, property));
        foreach (var (time, value) in keys)
        {
            if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(keys), "key times are seconds from 0");
            curve.Keys.Add(new Keyframe(time, value));
        }
        curve.Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip Add(string path, AnimatedProperty property, params (float time, float value)[] keys) =>
        Add(path, property, keys.Select(k => (k.time, new Vector4(k.value, 0, 0, 0))).ToArray());

    public AnimationClip Add(string path, AnimatedProperty property, params (float time, Vector2 value)[] keys) =>
        Add(path, property, keys.Select(k => (k.time, new Vector4(k.value, 0, 0))).ToArray());

    public AnimationClip Add(string path, AnimatedProperty property, params (float time, Vector3 value)[] keys) =>
        Add(path, property, keys.Select(k => (k.time, new Vector4(k.value, 0))).ToArray());

    public AnimationClip Add(string path, AnimatedProperty property, params (float time, Color value)[] keys) =>
        Add(path, property, keys.Select(k => (k.time, new Vector4(k.value.R, k.value.G, k.value.B, k.value.A))).ToArray());

    /// <summary>Applies the clip at <paramref name="time"/> to the objects below <paramref name="root"/>.</summary>
    public void Sample(SceneObject root, float time)
    {
        foreach (var curve in Curves)
        {
            var target = Find(root, curve.Path);
            if (target is null) continue;
            Apply(target, curve.Property, curve.Evaluate(time));
        }
    }

    private static SceneObject? Find(SceneObject root, string path)
    {
        if (path.Length == 0) return root;
        var t = root.Transform;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            if (t is null) return null;
        }
        return t.SceneObject;
    }

    private static void Apply(SceneObject o, AnimatedProperty p, Vector4 v)
    {
        switch (p)
        {
            case AnimatedProperty.AnchoredPosition when o.GetComponent<UIRect>() is { } r: r.AnchoredPosition = new(v.X, v.Y); break;
            case AnimatedProperty.Size when o.GetComponent<UIRect>() is { } r: r.Size = new(v.X, v.Y); break;
            case AnimatedProperty.LocalPosition: o.Transform.LocalPosition = new(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalScale: o.Transform.LocalScale = new(v.X, v.Y, v.Z); break;
            case AnimatedProperty.GroupAlpha when o.GetComponent<CanvasGroup>() is { } g: g.Alpha = v.X; break;
            case AnimatedProperty.GraphicAlpha when o.GetComponent<UIGraphic>() is { } g: g.Alpha = v.X; break;
            case AnimatedProperty.GraphicColor when o.GetComponent<UIGraphic>() is { } g: g.Color = new(v.X, v.Y, v.Z, v.W); break;
        }
    }
}

using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// One clip playing on an object: time moves by speed × frame time; forwards from 0 (speed 1) or
/// backwards from the end (speed −1, time = length). A clip that does not loop stops at either end.
/// </summary>
internal sealed class ClipPlayback
{
    public AnimationClip? Clip;
    public float Time;
    public float Speed = 1f;
    public bool Playing;

    public void Start(AnimationClip clip, float speed, float time, SceneObject target)
    {
        Clip = clip;
        Speed = speed;
        Time = Math.Clamp(time, 0f, clip.Length);
        Playing = true;
        clip.Sample(target, Time);
    }

    /// <summary>Advances and applies the clip; true on the frame it reaches its end.</summary>
    public bool Advance(float delta, SceneObject target)
    {
        if (!Playing || Clip is null) return false;
        float length = Clip.Length;
        Time += delta * Speed;
        bool ended = false;
        if (Clip.Loop && length > 0)
        {
            Time %= length;
            if (Time < 0) Time += length;
        }
        else if (Time >= length || Time <= 0)
        {
            Time = Math.Clamp(Time, 0f, length);
            Playing = false;
            ended = true;
        }
        Clip.Sample(target, Time);
        return ended;
    }
}

using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>Plays a clip forwards when its toggle turns on and backwards from the end when it turns off.</summary>
public sealed class ToggleAnimationController : Behaviour
{
    public ClipAnimation? anim;
    public AnimationClip? clip;

    public void PlayStartAnimation(bool value)
    {
        if (anim is null) return;
        if (clip is not null) anim.Clip = clip;
        if (anim.Clip is null) return;
        if (value) anim.Play(1f, 0f);
        else anim.Play(-1f, anim.Clip.Length);
    }
}

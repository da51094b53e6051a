using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// Plays one clip on its object, forwards or backwards: <c>Play(1)</c> from the start,
/// <c>Play(-1, Clip.Length)</c> back from the end (panels that slide in and out with one clip).
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    [NotCloned] private ClipPlayback _playback = new();

    /// <summary>The clip played by default.</summary>
    public AnimationClip? Clip { get; set; }

    public bool IsPlaying => _playback.Playing;
    public float Time => _playback.Time;
    public float Speed => _playback.Speed;

    public void Play(float speed = 1f) => Play(speed, speed >= 0 ? 0f : Clip?.Length ?? 0f);

    public void Play(float speed, float time)
    {
        if (Clip is null) { Log.Warning($"ClipAnimation on '{SceneObject.Name}' has no clip"); return; }
        _playback.Start(Clip, speed, time, SceneObject);
    }

    /// <summary>Forwards when true, backwards from the end when false.</summary>
    public void PlayTowards(bool forwards) => Play(forwards ? 1f : -1f);

    public void Stop() => _playback.Playing = false;

    protected override void OnUpdate() => _playback.Advance(Core.Time.Delta, SceneObject);

    protected override void OnCloned(Component template, CloneMap map) => _playback = new ClipPlayback();
}

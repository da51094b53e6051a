using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// Plays named states, each a clip (e.g. "Show" and "Hide" of a panel), on its object and the children the
/// clips name. <see cref="Speed"/> scales every state; a state played at a negative speed starts at the
/// clip's end unless a time is given.
/// </summary>
public sealed class Animator : Behaviour
{
    [NotCloned] private readonly Dictionary<string, AnimationClip> _states = new();
    [NotCloned] private ClipPlayback _playback = new();

    public float Speed { get; set; } = 1f;

    public string? CurrentState { get; private set; }

    public bool IsPlaying => _playback.Playing;

    /// <summary>Seconds into the current state's clip.</summary>
    public float Time
    {
        get => _playback.Time;
        set
        {
            if (_playback.Clip is null) return;
            _playback.Time = Math.Clamp(value, 0f, _playback.Clip.Length);
            _playback.Clip.Sample(SceneObject, _playback.Time);
        }
    }

    public Listeners<string> OnStateFinished { get; private set; } = new();

    public IReadOnlyDictionary<string, AnimationClip> States => _states;

    public Animator AddState(string name, AnimationClip clip)
    {
        _states[name] = clip;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public void Play(string state) => Play(state, Speed >= 0 ? 0f : float.PositiveInfinity);

    /// <summary>Plays a state from <paramref name="time"/> seconds; an unknown state leaves a warning.</summary>
    public void Play(string state, float time)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log.Warning($"Animator on '{SceneObject.Name}' has no state '{state}'");
            return;
        }
        CurrentState = state;
        _playback.Start(clip, Speed, float.IsPositiveInfinity(time) ? clip.Length : time, SceneObject);
    }

    public void Stop() => _playback.Playing = false;

    protected override void OnUpdate()
    {
        _playback.Speed = Speed;
        if (_playback.Advance(Core.Time.Delta, SceneObject) && CurrentState is not null) OnStateFinished.Invoke(CurrentState);
    }

    protected override void OnCloned(Component template, CloneMap map)
    {
        var from = (Animator)template;
        _playback = new ClipPlayback();
        foreach (var (k, v) in from._states) _states[k] = v;
    }
}

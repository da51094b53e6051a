using Studio.Platform.Core;

namespace Studio.Platform.Audio;

/// <summary>Plays clips for its object: one-shots that may overlap, at the source's volume times the shot's.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }

    /// <summary>How many shots were asked for (played or, without a device, skipped); for tests and diagnostics.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip once at <paramref name="volume"/> (0..1) times <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayCount++;
        if (Mute || !IsActiveAndEnabled) return;
        AudioDevice.Play(clip, Volume * volume);
    }

    /// <summary>Plays <see cref="Clip"/> once.</summary>
    public void Play()
    {
        if (Clip is { } c) PlayOneShot(c);
    }
}

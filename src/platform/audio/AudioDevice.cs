using Raylib_cs;
using Studio.Platform.Core;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Audio;

/// <summary>
/// The sound output. The window host opens it; where it is not open, or no device exists (servers, CI),
/// playing is a no-op after one log line. Each clip is loaded once, with a few aliases so a clip can
/// overlap itself when played again before it ends.
/// </summary>
public static unsafe class AudioDevice
{
    private const int VoicesPerClip = 4;

    private static readonly Dictionary<AudioClip, Sound[]> s_sounds = new(ReferenceEqualityComparer.Instance);
    private static bool s_open, s_warned;

    public static bool IsAvailable => s_open;

    /// <summary>Opens the default output device; logs and stays silent when there is none.</summary>
    public static void Open()
    {
        if (s_open) return;
        AlsaQuiet.Install();
        try
        {
            RL.InitAudioDevice();
            s_open = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_open = false;
        }
        if (!s_open) WarnOnce("no audio device could be opened");
    }

    public static void Close()
    {
        if (!s_open) return;
        foreach (var voices in s_sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) RL.UnloadSoundAlias(voices[i]);
            RL.UnloadSound(voices[0]);
        }
        s_sounds.Clear();
        RL.CloseAudioDevice();
        s_open = false;
    }

    internal static void Play(AudioClip clip, float volume)
    {
        if (!s_open) { WarnOnce("the audio device is not open"); return; }
        if (clip.Samples.Length == 0) return;
        var voices = Voices(clip);
        var voice = voices[0];
        foreach (var v in voices)
            if (!RL.IsSoundPlaying(v)) { voice = v; break; }
        RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(voice);
    }

    private static Sound[] Voices(AudioClip clip)
    {
        if (s_sounds.TryGetValue(clip, out var voices)) return voices;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = RL.LoadSoundFromWave(wave); // copies the samples
        }
        voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = RL.LoadSoundAlias(sound);
        s_sounds[clip] = voices;
        return voices;
    }

    private static void WarnOnce(string why)
    {
        if (s_warned) return;
        s_warned = true;
        Log.Info($"Sound is off: {why}; sounds will not play");
    }
}

namespace Studio.Platform.Audio;

/// <summary>The app's sounds, synthesised: plain tones and bell-like chimes with soft attacks and decays.</summary>
public static class ClipGenerator
{
    public const int SampleRate = 44100;

    /// <summary>A sine tone with a 5 ms attack and release so it starts and ends without a click.</summary>
    public static AudioClip Tone(float frequency, float seconds, float volume = 0.5f, string? name = null)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var s = new float[n];
        int ramp = Math.Min(n / 2, SampleRate / 200);
        for (int i = 0; i < n; i++)
        {
            float env = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)Math.Max(1, ramp));
            s[i] = volume * env * MathF.Sin(2f * MathF.PI * frequency * i / SampleRate);
        }
        return new AudioClip(name ?? $"tone {frequency:0} Hz", s);
    }

    /// <summary>
    /// Notes struck one after another (every <paramref name="spacing"/> seconds), each ringing out with a
    /// bell's overtones and an exponential decay, summed and kept within -1..1.
    /// </summary>
    public static AudioClip Chime(IReadOnlyList<float> frequencies, float spacing = 0.09f, float ring = 0.6f, float volume = 0.4f, string name = "chime")
    {
        int total = (int)((spacing * Math.Max(0, frequencies.Count - 1) + ring) * SampleRate) + 1;
        var s = new float[total];
        for (int k = 0; k < frequencies.Count; k++)
        {
            int start = (int)(k * spacing * SampleRate);
            float f = frequencies[k];
            int len = Math.Min(total - start, (int)(ring * SampleRate));
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Exp(-t * 6f / ring) * Math.Min(1f, i / (SampleRate * 0.004f));
                float v = MathF.Sin(2f * MathF.PI * f * t) + 0.4f * MathF.Sin(2f * MathF.PI * f * 2.01f * t) + 0.15f * MathF.Sin(2f * MathF.PI * f * 3.02f * t);
                s[start + i] += volume * env * v / 1.55f;
            }
        }
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s);
    }

    /// <summary>A rising major arpeggio: the sound of something completed.</summary>
    public static AudioClip Success() => Chime(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, name: "success");

    /// <summary>A short low tick for taps.</summary>
    public static AudioClip Tick() => Chime(new[] { 880f }, ring: 0.08f, volume: 0.3f, name: "tick");

    /// <summary>Two falling notes for something refused.</summary>
    public static AudioClip Refuse() => Chime(new[] { 392f, 311.13f }, spacing: 0.12f, ring: 0.3f, name: "refuse");
}

/*
 * Checks that sound requests are harmless on a machine without an audio device, and that generated
 * clips have the right length and stay within the sample range of -1 to 1.
 */
using Studio.Platform.Audio;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

public class AudioTests
{
    [Fact]
    public void One_shots_without_an_audio_device_are_skipped_after_one_log_line()
    {
        using var runner = new HeadlessRunner();
        AudioSource source = null!;
        runner.LoadScene("sound", _ => source = new SceneObject("Floor").AddComponent<AudioSource>());
        var clip = ClipGenerator.Success();
        // Marks the place in the log so that the count below leaves out earlier lines.
        int mark = Log.Mark();

        for (int i = 0; i < 3; i++) source.PlayOneShot(clip, 1f);
        runner.Step();

        // A request is counted even though no device plays it, so scripts and tests can still see
        // that a sound was asked for.
        Assert.Equal(3, source.PlayCount);
        Assert.False(AudioDevice.IsAvailable);
        // Zero lines pass as well as one; what fails is a line for each of the three plays.
        Assert.True(Log.Since(mark).Count(l => l.Text.StartsWith("Sound is off")) <= 1);
    }

    [Theory]
    [InlineData(440f, 0.25f)]
    [InlineData(1000f, 0.05f)]
    public void Generated_tones_last_their_length_and_stay_in_range(float frequency, float seconds)
    {
        var tone = ClipGenerator.Tone(frequency, seconds);
        Assert.Equal(seconds, tone.Length, 2);
        Assert.All(tone.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(0f, tone.Samples[0], 3); // soft start, no click
    }

    [Fact]
    public void A_chime_rings_each_note_in_turn_and_stays_in_range()
    {
        var chime = ClipGenerator.Chime(new[] { 523.25f, 659.25f, 783.99f }, spacing: 0.1f, ring: 0.5f);
        // The third note starts after two spacings, 2 × 0.1 s, and rings for 0.5 s, which makes
        // 0.7 s.
        Assert.Equal(0.7f, chime.Length, 2);
        Assert.All(chime.Samples, s => Assert.InRange(s, -1f, 1f));
        // A silent clip would pass the range check too, so some sample has to be clearly audible.
        Assert.Contains(chime.Samples, s => MathF.Abs(s) > 0.1f);
    }
}

/*
 * Plays generated tones through Mixer and RecordingAudio and judges the outcome by the rendered
 * samples. Loud supplies the sine clips, and Peak reduces a stretch of output to its largest
 * absolute sample, which the assertions compare with the mixer's own limits or with a level worked
 * out by hand. Each test builds its own mixer or recording, so no playback state passes between
 * them.
 */
namespace Gridfall.Engine.Tests;

/// <summary>The mix as the device and a recording both make it: voice caps, the limiter, the music loop.</summary>
public sealed class MixerTests
{
    private static AudioClip Loud(string name, float seconds = 0.5f)
    {
        // At 0.9 one clip alone stays under full scale; only a sum of several can go over it.
        var samples = new float[(int)(seconds * Synth.SampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(MathF.Tau * 220f * i / Synth.SampleRate) * 0.9f;
        return new AudioClip(name, samples);
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [Fact]
    public void Many_loud_one_shots_at_once_stay_below_full_scale_and_within_the_voice_caps()
    {
        var mixer = new Mixer();
        var clips = Enumerable.Range(0, 6).Select(i => Loud("loud " + i)).ToArray();
        // Forty plays over six clips start the first four clips seven times and the last two six
        // times. ActiveVoices still stops at MaxVoices, and the music set next does not raise it.
        for (int n = 0; n < 40; n++) mixer.Play(clips[n % clips.Length], 1f);
        mixer.SetMusic(Loud("music", 1f), 1f);
        Assert.Equal(Mixer.MaxVoices, mixer.ActiveVoices);

        var output = new float[Synth.SampleRate];
        mixer.Render(output);
        Assert.True(Peak(output) <= Mixer.Ceiling, $"peak {Peak(output)}");
        Assert.True(Peak(output) > 0.5f, "the limiter holds the mix down, it does not silence it");

        var one = new Mixer();
        for (int n = 0; n < 10; n++) one.Play(clips[0], 1f);
        Assert.Equal(Mixer.MaxVoicesPerClip, one.ActiveVoices);
    }

    [Fact]
    public void A_recording_mixes_each_play_at_the_time_it_happened_and_a_silent_play_adds_nothing()
    {
        var recording = new RecordingAudio { KeepsTimeline = true };
        var clip = Loud("beep", 0.1f);
        recording.Advance(0.5);
        recording.Play(clip, 0.5f);
        recording.Play(Loud("silent"), 0f);
        recording.Advance(0.5);

        var mix = recording.Render(0, 1);
        int half = Synth.SampleRate / 2;
        Assert.Equal(0f, Peak(mix.AsSpan(0, half - 1)));
        // The sine's 0.9 times the play volume of 0.5 peaks near 0.45.
        Assert.InRange(Peak(mix.AsSpan(half, Synth.SampleRate / 10)), 0.4f, 0.46f);
        Assert.Equal(0f, Peak(mix.AsSpan(half + Synth.SampleRate / 10 + 1)));
        // The play at volume 0 is still counted.
        Assert.Equal(2, recording.Total);
    }

    [Fact]
    public void A_music_loop_of_the_same_length_takes_over_at_the_same_place_in_the_bar()
    {
        var mixer = new Mixer();
        var first = Loud("first", 1f);
        var second = Loud("second", 1f);
        mixer.SetMusic(first, 1f);
        var output = new float[Synth.SampleRate / 4];
        mixer.Render(output);
        mixer.SetMusic(second, 1f);
        Assert.Same(second, mixer.Music);
        // The two loops are the same wave: were the new one to start from its top, the sum would jump.
        var next = new float[64];
        mixer.Render(next);
        Assert.True(MathF.Abs(next[0] - output[^1]) < 0.05f, $"{output[^1]} then {next[0]}");
    }
}

namespace Gridfall.Engine.Tests;

/// <summary>The synthesised clips: in range, without clicks at their ends, audible, and shaped as named.</summary>
public sealed class SynthTests
{
    public static TheoryData<string, float, float> Clips() => new()
    {
        { "beep", 0.1f, 0.2f },
        { "explosion", 0.6f, 1.2f },
        { "laser", 0.25f, 0.5f },
        { "death", 0.6f, 1.2f },
        { "coin", 0.3f, 0.6f },
    };

    private static AudioClip Make(string name) => name switch
    {
        "beep" => Synth.Beep(),
        "explosion" => Synth.Explosion(),
        "laser" => Synth.Laser(),
        "death" => Synth.Death(),
        _ => Synth.Coin(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_IsAudible_Unclipped_AndFadesAtBothEnds(string name, float shortest, float longest)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, shortest, longest);
        var s = clip.Samples;
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.95f);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, "a clip must start and end at rest, or it clicks");
        // No jump between neighbouring samples is larger than a loud high tone makes.
        for (int i = 1; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.5f, $"{name}: a step of {s[i] - s[i - 1]} at sample {i}");
    }

    [Fact]
    public void Laser_Rises_AndDeath_Falls()
    {
        Assert.True(Crossings(Synth.Laser(), late: true) > 1.5 * Crossings(Synth.Laser(), late: false));
        Assert.True(Crossings(Synth.Death(), late: false) > 1.5 * Crossings(Synth.Death(), late: true));
    }

    [Fact]
    public void Clips_AreTheSameEachTime()
    {
        Assert.Equal(Synth.Explosion().Samples, Synth.Explosion().Samples);
    }

    // Zero crossings in the first or last third: twice the pitch, twice the crossings.
    private static int Crossings(AudioClip clip, bool late)
    {
        var s = clip.Samples;
        int third = s.Length / 3;
        int from = late ? s.Length - third : 0;
        int n = 0;
        for (int i = from + 1; i < from + third; i++)
        {
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        }

        return n;
    }
}

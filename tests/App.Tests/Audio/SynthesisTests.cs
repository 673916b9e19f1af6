using PeepRush.App.Audio;

namespace PeepRush.App.Tests.Audio;

/// <summary>The sounds made at start-up, checked as samples: no device needed.</summary>
public sealed class SynthesisTests
{
    public static TheoryData<string> Effects() => new(Enum.GetNames<SoundEffect>());

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_as_loud_as_the_others_and_starts_and_ends_without_a_click(string effect)
    {
        float[] s = EffectRecipes.Make(Enum.Parse<SoundEffect>(effect));

        Assert.InRange(s.Length, Synth.Samples(0.05f), Synth.Samples(1.5f));
        Assert.Equal(EffectRecipes.Peak, s.Max(MathF.Abs), 3);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // a sound that starts or stops on a large sample clicks
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.05f);
        Assert.Equal(0f, s[^1]);
    }

    [Fact]
    public void The_add_gate_rises_and_the_multiply_gate_sounds_brighter()
    {
        float[] add = EffectRecipes.Make(SoundEffect.GateAdd);
        float[] multiply = EffectRecipes.Make(SoundEffect.GateMultiply);

        int third = add.Length / 3;
        Assert.True(Crossings(add.AsSpan(2 * third)) > 1.5 * Crossings(add.AsSpan(0, third)), "the add gate's tone does not rise");
        Assert.True(Crossings(multiply) / (double)multiply.Length > Crossings(add) / (double)add.Length, "the multiply gate is no brighter than the add gate");
    }

    [Fact]
    public void The_music_is_four_whole_bars_that_loop_without_a_jump()
    {
        short[] loop = MusicBed.Make();

        Assert.Equal(Synth.Samples(MusicBed.BeatSeconds) * 4 * MusicBed.Bars, loop.Length);
        int largestStep = 0;
        for (int i = 1; i < loop.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(loop[i] - loop[i - 1]));
        // from the last sample back to the first is no bigger a step than the music takes anywhere else
        Assert.InRange(Math.Abs(loop[0] - loop[^1]), 0, largestStep);
        Assert.InRange(loop.Max(v => Math.Abs((int)v)), short.MaxValue * MusicBed.Peak * 0.99, short.MaxValue * MusicBed.Peak * 1.01);
    }

    /// <summary>How often the samples cross zero upwards: a measure of pitch and brightness.</summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }
}

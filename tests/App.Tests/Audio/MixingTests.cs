using PeepRush.App.Audio;

namespace PeepRush.App.Tests.Audio;

/// <summary>The decisions between an event and a sound: bursts, loudness, the mute.</summary>
public sealed class MixingTests
{
    // Events as "count@start+spacing" seconds, bursts apart by spaces.
    [Theory]
    [InlineData("30@0+0.016", 1)]              // a panel eating 30 peeps over half a second: one crunch
    [InlineData("30@0+0.016 30@1+0.016", 2)]   // two panels a second apart: two
    [InlineData("1@0+0 1@0.2+0", 1)]           // a second loss right after the first is part of its burst
    [InlineData("200@0+0.016", 3)]             // a loss in every frame for 3.2 s is heard now and then, not once
    public void A_burst_of_losses_is_one_sound(string bursts, int heard)
    {
        var limiter = new BurstLimiter();
        int started = 0;
        foreach (string burst in bursts.Split(' '))
        {
            string[] parts = burst.Split('@', '+');
            int count = int.Parse(parts[0]);
            double start = double.Parse(parts[1]), spacing = double.Parse(parts[2]);
            for (int i = 0; i < count; i++) if (limiter.Take(start + i * spacing)) started++;
        }

        Assert.Equal(heard, started);
    }

    [Fact]
    public void Footsteps_grow_louder_with_the_crowd_and_stay_within_full_volume()
    {
        int[] crowds = [0, 1, 5, 20, 80, 300, 3000];
        float[] levels = crowds.Select(SoundDirector.FootstepLevel).ToArray();

        Assert.Equal(0f, levels[0]);
        for (int i = 1; i < levels.Length - 1; i++) Assert.True(levels[i] > levels[i - 1], $"a crowd of {crowds[i]} is no louder than one of {crowds[i - 1]}");
        Assert.Equal(levels[^2], levels[^1]);
        Assert.InRange(levels[^1], 0.5f, 1f);
    }

    [Theory]
    [InlineData(false, true, true, 0.8f * 0.5f, 0.5f)] // a player's first settings: effects at 0.8, music at 0.5
    [InlineData(true, true, true, 0f, 0f)]             // muted: nothing at all
    [InlineData(false, false, true, 0f, 0.5f)]         // effects off, the music plays on
    [InlineData(false, true, false, 0.4f, 0f)]
    public void The_mix_gives_each_kind_of_sound_its_loudness(bool muted, bool effectsOn, bool musicOn, float effect, float music)
    {
        var mix = new AudioMix { Muted = muted, EffectsOn = effectsOn, MusicOn = musicOn };

        Assert.Equal(effect, mix.Effect(0.5f), 4);
        Assert.Equal(music, mix.Music, 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_volume_outside_0_to_1_is_brought_within(float set, float kept)
    {
        var mix = new AudioMix { EffectsVolume = set, MusicVolume = set };

        Assert.Equal((kept, kept), (mix.EffectsVolume, mix.MusicVolume));
    }
}

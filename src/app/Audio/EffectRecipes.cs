using static PeepRush.App.Audio.Synth;

namespace PeepRush.App.Audio;

/// <summary>How each of the game's short sounds is made, from tones and noise (see <see cref="Synth"/>).</summary>
internal static class EffectRecipes
{
    /// <summary>The loudest sample of an effect; the mix leaves room for a few at once.</summary>
    public const float Peak = 0.8f;

    /// <summary>The samples of <paramref name="effect"/>: short, within ±<see cref="Peak"/>, fading to silence at the end.</summary>
    public static float[] Make(SoundEffect effect)
    {
        uint seed = 0x9E3779B9u + (uint)effect * 7919u;
        float[] s;
        switch (effect)
        {
            case SoundEffect.GateAdd:
                // a rising tone: the crowd grows
                s = new float[Samples(0.22f)];
                AddTone(s, Note(3), Note(15), 1f, Shape.Sine, 0.12f);
                AddTone(s, Note(15), Note(27), 0.25f, Shape.Sine, 0.08f);
                break;
            case SoundEffect.GateMultiply:
                // brighter: a quick rising arpeggio of a major chord, on a richer wave
                s = new float[Samples(0.34f)];
                int step = Samples(0.07f);
                int[] notes = [7, 11, 14, 19];
                for (int i = 0; i < notes.Length; i++)
                    AddTone(s.AsSpan(i * step), Note(notes[i]), Note(notes[i]), 0.8f, Shape.Square, i == notes.Length - 1 ? 0.1f : 0.05f);
                break;
            case SoundEffect.PeepLost:
                // soft: a short muffled crunch
                s = new float[Samples(0.14f)];
                AddNoise(s, 1f, 1800f, 0.035f, ref seed);
                AddTone(s, 220f, 110f, 0.4f, Shape.Sine, 0.03f);
                break;
            case SoundEffect.PanelBroken:
                // a crack and a low thump
                s = new float[Samples(0.36f)];
                AddNoise(s, 1f, 5000f, 0.06f, ref seed, 0.001f);
                AddTone(s, 160f, 55f, 0.9f, Shape.Sine, 0.1f);
                break;
            case SoundEffect.CratePushed:
                // a wooden knock sliding down as the crate drops away
                s = new float[Samples(0.42f)];
                AddTone(s, 240f, 90f, 0.8f, Shape.Triangle, 0.12f);
                AddNoise(s, 0.5f, 900f, 0.15f, ref seed, 0.02f);
                break;
            case SoundEffect.WeightLanded:
                // heavy: a deep boom under a short burst of rubble
                s = new float[Samples(0.55f)];
                AddTone(s, 90f, 32f, 1f, Shape.Sine, 0.18f, 0.002f);
                AddNoise(s, 0.6f, 1200f, 0.09f, ref seed, 0.001f);
                break;
            case SoundEffect.Coin:
                // a small bright ding, two notes a fourth apart
                s = new float[Samples(0.16f)];
                int half = Samples(0.045f);
                AddTone(s, Note(26), Note(26), 0.7f, Shape.Sine, 0.04f, 0.002f);
                AddTone(s.AsSpan(half), Note(31), Note(31), 0.8f, Shape.Sine, 0.06f, 0.002f);
                break;
            case SoundEffect.Win:
                // a major arpeggio up to a held high note
                s = Arpeggio([3, 7, 10, 15], 0.11f, 0.5f, Shape.Square);
                break;
            case SoundEffect.Lose:
                // a slow fall to the minor, on a dull wave
                s = Arpeggio([-2, -5, -9, -14], 0.2f, 0.6f, Shape.Triangle);
                break;
            case SoundEffect.Footstep:
                // a soft pat: a low blip in a puff of muffled noise
                s = new float[Samples(0.07f)];
                AddTone(s, 150f, 90f, 1f, Shape.Sine, 0.02f, 0.002f);
                AddNoise(s, 0.6f, 700f, 0.015f, ref seed, 0.001f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(effect), effect, "no recipe for this sound");
        }
        FadeOut(s, 0.01f);
        Normalize(s, Peak);
        return s;
    }

    /// <summary>The notes one after the other, <paramref name="noteSeconds"/> apart, the last one ringing for <paramref name="lastSeconds"/>.</summary>
    private static float[] Arpeggio(int[] notes, float noteSeconds, float lastSeconds, Shape shape)
    {
        int step = Samples(noteSeconds);
        var s = new float[step * (notes.Length - 1) + Samples(lastSeconds)];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            AddTone(s.AsSpan(i * step), Note(notes[i]), Note(notes[i]), last ? 1f : 0.8f, shape, last ? lastSeconds * 0.4f : noteSeconds * 0.6f);
        }
        return s;
    }
}

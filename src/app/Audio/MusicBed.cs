using static PeepRush.App.Audio.Synth;

namespace PeepRush.App.Audio;

/// <summary>
/// The music: a light loop of four bars (C, A minor, F, G at 120 beats a minute) of a plucked arpeggio over a soft bass
/// and a ticking off-beat, made once at start-up. Notes that ring past the loop's end are folded back onto its start,
/// so the loop plays on without a seam.
/// </summary>
internal static class MusicBed
{
    public const float BeatSeconds = 0.5f;
    public const int Bars = 4;
    public const float Peak = 0.5f;

    // Each bar's chord, as semitones from A4, and its bass note.
    private static readonly int[][] Chords = [[-9, -5, -2], [-12, -9, -5], [-4, -12, -9], [-2, 2, 5]];
    private static readonly int[] Bass = [-21, -24, -28, -26];

    /// <summary>The loop's samples, 16-bit, ready to stream.</summary>
    public static short[] Make()
    {
        int beat = Samples(BeatSeconds);
        int length = beat * 4 * Bars;
        // room for the last notes to ring out before they are folded back
        var mix = new float[length + Samples(1f)];
        uint seed = 0xC0FFEEu;
        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b += 2)
            {
                Span<float> at = mix.AsSpan(barStart + b * beat, beat * 2);
                AddTone(at, Note(Bass[bar]), Note(Bass[bar]), 0.55f, Shape.Triangle, 0.35f, 0.01f);
                FadeOut(at, 0.05f);
            }
            int[] chord = Chords[bar];
            for (int eighth = 0; eighth < 8; eighth++)
            {
                int note = chord[eighth % chord.Length] + 12 + (eighth >= 6 ? 12 : 0);
                Span<float> at = mix.AsSpan(barStart + eighth * beat / 2, beat);
                AddTone(at, Note(note), Note(note), eighth % 2 == 0 ? 0.3f : 0.22f, Shape.Sine, 0.12f, 0.003f);
                FadeOut(at, 0.01f);
                if (eighth % 2 == 1) AddNoise(mix.AsSpan(barStart + eighth * beat / 2, beat / 4), 0.06f, 9000f, 0.02f, ref seed, 0.001f);
            }
        }
        for (int i = length; i < mix.Length; i++) mix[i - length] += mix[i];
        Span<float> loop = mix.AsSpan(0, length);
        Normalize(loop, Peak);
        var pcm = new short[length];
        for (int i = 0; i < length; i++) pcm[i] = (short)MathF.Round(loop[i] * short.MaxValue);
        return pcm;
    }
}

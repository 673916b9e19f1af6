namespace PeepRush.App.Audio;

/// <summary>
/// The building blocks the game's sounds are made of, written into float sample buffers (−1..1, mono, at
/// <see cref="SampleRate"/>): tones that glide from one pitch to another, noise, a low-pass filter and envelopes.
/// Every sound is made from these at start-up; nothing here runs per frame.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public enum Shape { Sine, Triangle, Square }

    /// <summary>The number of samples in <paramref name="seconds"/>.</summary>
    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// Adds a tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially, as the ear hears
    /// pitch) over <paramref name="into"/>, shaped by a quick attack and an exponential decay of <paramref name="decay"/> seconds.
    /// </summary>
    public static void AddTone(Span<float> into, float startHz, float endHz, float amplitude, Shape shape, float decay, float attack = 0.005f)
    {
        double phase = 0;
        double ratio = into.Length > 1 ? Math.Pow(endHz / startHz, 1.0 / (into.Length - 1)) : 1.0;
        double hz = startHz;
        for (int i = 0; i < into.Length; i++)
        {
            float t = (float)i / SampleRate;
            into[i] += amplitude * Envelope(t, attack, decay) * Wave(shape, phase);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            hz *= ratio;
        }
    }

    /// <summary>Adds noise through a one-pole low-pass at <paramref name="cutoffHz"/>, with the same envelope as a tone.</summary>
    public static void AddNoise(Span<float> into, float amplitude, float cutoffHz, float decay, ref uint seed, float attack = 0.002f)
    {
        float a = LowPassFactor(cutoffHz);
        float y = 0f;
        for (int i = 0; i < into.Length; i++)
        {
            float t = (float)i / SampleRate;
            y += a * (NextNoise(ref seed) - y);
            into[i] += amplitude * Envelope(t, attack, decay) * y;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> out to silence, so a sound never ends on a click.</summary>
    public static void FadeOut(Span<float> samples, float seconds)
    {
        int n = Math.Min(samples.Length, Samples(seconds));
        for (int i = 0; i < n; i++) samples[samples.Length - 1 - i] *= (float)i / n;
    }

    /// <summary>Scales the samples so the loudest one is <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>A rise over <paramref name="attack"/> seconds, then an exponential fall with a time constant of <paramref name="decay"/>.</summary>
    public static float Envelope(float t, float attack, float decay)
    {
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        return rise * MathF.Exp(-MathF.Max(0f, t - attack) / decay);
    }

    public static float LowPassFactor(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);

    /// <summary>One period of <paramref name="shape"/> at <paramref name="phase"/> (0..1).</summary>
    public static float Wave(Shape shape, double phase) => shape switch
    {
        Shape.Triangle => (float)(4.0 * Math.Abs(phase - 0.5) - 1.0),
        // a soft square: the first two odd harmonics, bright without the harsh edge of a true square
        Shape.Square => (float)(Math.Sin(2 * Math.PI * phase) + Math.Sin(6 * Math.PI * phase) / 3.0 + Math.Sin(10 * Math.PI * phase) / 5.0) * 0.8f,
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    /// <summary>White noise, −1..1, from a small generator of its own: the game's shared random numbers are not touched.</summary>
    public static float NextNoise(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>The frequency of the note <paramref name="semitones"/> above A4 (440 Hz).</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);
}

namespace Tallowind.Platform;

/// <summary>A colour key of a <see cref="Gradient"/>: red, green and blue at a time in 0..1 (the colour's alpha is not used).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha key of a <see cref="Gradient"/>: an opacity at a time in 0..1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>How a <see cref="Gradient"/> goes from one key to the next.</summary>
public enum GradientMode
{
    /// <summary>Linear interpolation between neighbouring keys.</summary>
    Blend,
    /// <summary>Each key's value holds until the next key's time.</summary>
    Fixed,
}

/// <summary>
/// A colour that varies over 0..1, made of colour keys and alpha keys evaluated separately and held at the
/// end keys outside them. Without colour keys the colour is white; without alpha keys it is opaque, so an
/// empty gradient is white. Keys stay sorted by time.
/// </summary>
public sealed class Gradient : IDeepCopyable
{
    private readonly List<GradientColorKey> colorKeys = new();
    private readonly List<GradientAlphaKey> alphaKeys = new();

    public Gradient()
    {
    }

    public Gradient(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    public GradientMode Mode { get; set; }

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>A blend from <paramref name="from"/> to <paramref name="to"/>, alpha included.</summary>
    public static Gradient Between(Color from, Color to) =>
        new([new GradientColorKey(from, 0f), new GradientColorKey(to, 1f)], [new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f)]);

    /// <summary>Replaces all keys; each time must be a number in 0..1.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        foreach (GradientColorKey k in colors) ValidateTime(k.Time, "colour");
        foreach (GradientAlphaKey k in alphas) ValidateTime(k.Time, "alpha");
        colorKeys.Clear();
        alphaKeys.Clear();
        foreach (GradientColorKey k in colors) InsertSorted(colorKeys, k, k.Time, static c => c.Time);
        foreach (GradientAlphaKey k in alphas) InsertSorted(alphaKeys, k, k.Time, static a => a.Time);
    }

    public void AddColorKey(GradientColorKey key)
    {
        ValidateTime(key.Time, "colour");
        InsertSorted(colorKeys, key, key.Time, static c => c.Time);
    }

    public void AddAlphaKey(GradientAlphaKey key)
    {
        ValidateTime(key.Time, "alpha");
        InsertSorted(alphaKeys, key, key.Time, static a => a.Time);
    }

    public Color Evaluate(float time)
    {
        if (float.IsNaN(time)) time = 0f;
        Color rgb = EvaluateColor(time);
        return rgb with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float time)
    {
        int count = colorKeys.Count;
        if (count == 0) return Color.White;
        if (time <= colorKeys[0].Time) return colorKeys[0].Color;
        if (time >= colorKeys[count - 1].Time) return colorKeys[count - 1].Color;
        int i = 1;
        while (colorKeys[i].Time <= time) i++;
        GradientColorKey a = colorKeys[i - 1];
        GradientColorKey b = colorKeys[i];
        if (Mode == GradientMode.Fixed) return a.Color;
        return Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / (b.Time - a.Time));
    }

    private float EvaluateAlpha(float time)
    {
        int count = alphaKeys.Count;
        if (count == 0) return 1f;
        if (time <= alphaKeys[0].Time) return alphaKeys[0].Alpha;
        if (time >= alphaKeys[count - 1].Time) return alphaKeys[count - 1].Alpha;
        int i = 1;
        while (alphaKeys[i].Time <= time) i++;
        GradientAlphaKey a = alphaKeys[i - 1];
        GradientAlphaKey b = alphaKeys[i];
        if (Mode == GradientMode.Fixed) return a.Alpha;
        return a.Alpha + (b.Alpha - a.Alpha) * (time - a.Time) / (b.Time - a.Time);
    }

    private static void InsertSorted<T>(List<T> list, T key, float time, Func<T, float> timeOf)
    {
        int index = list.Count;
        while (index > 0 && timeOf(list[index - 1]) > time) index--;
        list.Insert(index, key);
    }

    private static void ValidateTime(float time, string kind)
    {
        if (float.IsNaN(time) || time < 0f || time > 1f)
            throw new ArgumentException($"A gradient {kind} key's time must be in 0..1, not {time}.");
    }

    public object CopyFor(CopyContext context)
    {
        var copy = new Gradient { Mode = Mode };
        copy.colorKeys.AddRange(colorKeys);
        copy.alphaKeys.AddRange(alphaKeys);
        return copy;
    }
}

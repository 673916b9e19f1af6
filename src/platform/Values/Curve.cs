namespace Tallowind.Platform;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time with the slopes of the curve arriving at it and
/// leaving it. An infinite tangent holds the previous value until the next key (a step).
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// An editable curve of keys, evaluated as a cubic Hermite spline between neighbouring keys and held at the
/// end values outside them. A curve without keys evaluates to 0; one key gives its value everywhere.
/// Keys stay sorted by time; a key added at the time of an existing one goes after it.
/// </summary>
public sealed class Curve : ICopyInPlace<Curve>
{
    private readonly List<CurveKey> keys;

    public Curve() => keys = new List<CurveKey>();

    public Curve(params ReadOnlySpan<CurveKey> keys)
    {
        this.keys = new List<CurveKey>(keys.Length);
        foreach (CurveKey k in keys) AddKey(k);
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public int Length => keys.Count;

    public CurveKey this[int index] => keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>The same value at every time.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>Inserts <paramref name="key"/> in time order and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        Validate(key);
        int index = keys.Count;
        while (index > 0 && keys[index - 1].Time > key.Time) index--;
        keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    /// <summary>Replaces the key at <paramref name="index"/> and returns its new index, which changes when its time moves past a neighbour.</summary>
    public int MoveKey(int index, CurveKey key)
    {
        Validate(key);
        keys.RemoveAt(index);
        return AddKey(key);
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    public void ClearKeys() => keys.Clear();

    public float Evaluate(float time)
    {
        int count = keys.Count;
        if (count == 0) return 0f;
        if (count == 1 || float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        CurveKey last = keys[count - 1];
        if (time >= last.Time) return last.Value;

        // The segment whose end key is the first one past the time; curves are short, so a scan beats a search.
        int i = 1;
        while (keys[i].Time <= time) i++;
        return Segment(keys[i - 1], keys[i], time);
    }

    private static float Segment(CurveKey a, CurveKey b, float time)
    {
        float dt = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static void Validate(CurveKey key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentException($"A curve key's time must be a finite number, not {key.Time}.", nameof(key));
        if (!float.IsFinite(key.Value)) throw new ArgumentException($"A curve key's value must be a finite number, not {key.Value} (at time {key.Time}).", nameof(key));
        if (float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
            throw new ArgumentException($"A curve key's tangents must be numbers (key at time {key.Time}).", nameof(key));
    }

    public object CopyFor(CopyContext context)
    {
        var copy = new Curve();
        copy.keys.AddRange(keys);
        return copy;
    }

    public void CopyFrom(Curve original, CopyContext context)
    {
        if (ReferenceEquals(original, this)) return;
        keys.Clear();
        keys.AddRange(original.keys);
    }
}

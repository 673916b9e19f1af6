using System.Numerics;

namespace Tallowind.Platform.Tweening;

/// <summary>
/// A Catmull-Rom curve through world points, measured by arc length so that a tween can cover it at an
/// even speed. The ends are extended by mirroring their neighbours, so the curve starts at the first
/// point, ends at the last, and runs straight through points that lie on a line.
/// </summary>
internal sealed class Spline
{
    private const int SamplesPerSpan = 16;

    // Span i is a + b t + c t^2 + d t^3 for t in 0..1, its coefficients stored at 4i .. 4i + 3.
    private readonly Vector3[] coefficients;
    private readonly float[] lengths;
    private readonly int spans;
    // The last entry of the length table, kept apart: every lookup reads it, and the table's end is seldom near the place looked up.
    private readonly float length;

    public Spline(ReadOnlySpan<Vector3> through)
    {
        int n = through.Length;
        spans = n - 1;
        coefficients = new Vector3[4 * spans];
        for (int i = 0; i < spans; i++)
        {
            Vector3 p0 = i > 0 ? through[i - 1] : 2 * through[0] - through[1];
            Vector3 p1 = through[i], p2 = through[i + 1];
            Vector3 p3 = i + 2 < n ? through[i + 2] : 2 * through[n - 1] - through[n - 2];
            coefficients[4 * i] = p1;
            coefficients[4 * i + 1] = 0.5f * (p2 - p0);
            coefficients[4 * i + 2] = 0.5f * (2 * p0 - 5 * p1 + 4 * p2 - p3);
            coefficients[4 * i + 3] = 0.5f * (3 * p1 - p0 - 3 * p2 + p3);
        }

        lengths = new float[spans * SamplesPerSpan + 1];
        Vector3 previous = Evaluate(0, out _);
        for (int k = 1; k < lengths.Length; k++)
        {
            Vector3 current = Evaluate((float)k / SamplesPerSpan, out _);
            lengths[k] = lengths[k - 1] + Vector3.Distance(previous, current);
            previous = current;
        }
        length = lengths[^1];
    }

    public float Length => length;

    /// <summary>
    /// The point <paramref name="distance"/> along the curve, clamped to its ends, and the curve's direction there (not
    /// normalised). <paramref name="sample"/> is the caller's place in the length table: a tween moves a little each
    /// frame, so the search starts where the last one ended and mostly stays there.
    /// </summary>
    public Vector3 PositionAt(float distance, ref int sample, out Vector3 tangent) => Evaluate(ParameterAt(distance, ref sample), out tangent);

    private float ParameterAt(float distance, ref int sample)
    {
        if (!(distance > 0)) return 0;
        if (distance >= Length) return spans;
        // Find lo with lengths[lo] <= distance < lengths[lo + 1], walking from the last place.
        int last = lengths.Length - 2;
        int lo = Math.Clamp(sample, 0, last);
        while (lo < last && lengths[lo + 1] <= distance) lo++;
        while (lo > 0 && lengths[lo] > distance) lo--;
        sample = lo;
        float segment = lengths[lo + 1] - lengths[lo];
        float fraction = segment > 0 ? (distance - lengths[lo]) / segment : 0;
        return (lo + fraction) / SamplesPerSpan;
    }

    private Vector3 Evaluate(float u, out Vector3 tangent)
    {
        int i = Math.Min((int)u, spans - 1);
        float t = u - i;
        Vector3 a = coefficients[4 * i], b = coefficients[4 * i + 1], c = coefficients[4 * i + 2], d = coefficients[4 * i + 3];
        tangent = b + (2 * t) * c + (3 * t * t) * d;
        return a + t * (b + t * (c + t * d));
    }
}

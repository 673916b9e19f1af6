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

    private readonly Vector3[] controls;
    private readonly float[] lengths;
    private readonly int spans;

    public Spline(ReadOnlySpan<Vector3> through)
    {
        int n = through.Length;
        spans = n - 1;
        controls = new Vector3[n + 2];
        through.CopyTo(controls.AsSpan(1));
        controls[0] = 2 * through[0] - through[1];
        controls[n + 1] = 2 * through[n - 1] - through[n - 2];

        lengths = new float[spans * SamplesPerSpan + 1];
        Vector3 previous = Evaluate(0);
        for (int k = 1; k < lengths.Length; k++)
        {
            Vector3 current = Evaluate((float)k / SamplesPerSpan);
            lengths[k] = lengths[k - 1] + Vector3.Distance(previous, current);
            previous = current;
        }
    }

    public float Length => lengths[^1];

    /// <summary>The point <paramref name="distance"/> along the curve, clamped to its ends.</summary>
    public Vector3 PositionAt(float distance) => Evaluate(ParameterAt(distance));

    /// <summary>The curve's direction (not normalised) <paramref name="distance"/> along it.</summary>
    public Vector3 TangentAt(float distance) => Derivative(ParameterAt(distance));

    private float ParameterAt(float distance)
    {
        if (!(distance > 0)) return 0;
        if (distance >= Length) return spans;
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float segment = lengths[hi] - lengths[lo];
        float fraction = segment > 0 ? (distance - lengths[lo]) / segment : 0;
        return (lo + fraction) / SamplesPerSpan;
    }

    private Vector3 Evaluate(float u)
    {
        int i = Math.Min((int)u, spans - 1);
        float t = u - i;
        Vector3 p0 = controls[i], p1 = controls[i + 1], p2 = controls[i + 2], p3 = controls[i + 3];
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * (t * t) + (3 * p1 - p0 - 3 * p2 + p3) * (t * t * t));
    }

    private Vector3 Derivative(float u)
    {
        int i = Math.Min((int)u, spans - 1);
        float t = u - i;
        Vector3 p0 = controls[i], p1 = controls[i + 1], p2 = controls[i + 2], p3 = controls[i + 3];
        return 0.5f * ((p2 - p0) + (2 * p0 - 5 * p1 + 4 * p2 - p3) * (2 * t) + (3 * p1 - p0 - 3 * p2 + p3) * (3 * t * t));
    }
}

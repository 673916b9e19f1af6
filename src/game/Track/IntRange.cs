using Tallowind.Platform;

/// <summary>
/// An integer range, copied by value and editable in level data: the crowd-size estimate carried along
/// the track (<see cref="min"/> the worst case, <see cref="max"/> the best) and the cool-downs of tile
/// types. Nothing sorts the two ends.
/// </summary>
public struct IntRange
{
    public int min;
    public int max;

    public IntRange(int mi, int ma)
    {
        min = mi;
        max = ma;
    }

    /// <summary>A random integer with <see cref="min"/> ≤ x &lt; <see cref="max"/>; <see cref="min"/> when the two are equal.</summary>
    public readonly int RandomBetween => SharedRandom.Range(min, max);

    public override readonly string ToString() => $"IntRange({min}, {max})";
}

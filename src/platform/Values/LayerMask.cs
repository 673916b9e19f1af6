/*
 * Keeps a set of layers in one int, a bit for each layer 0..31, with implicit conversions both
 * ways.
 */
namespace Tallowind.Platform;

/// <summary>A set of the 32 layers as bits; -1 (all bits) is every layer.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The unsigned cast makes a negative layer huge, so one comparison rejects both ends;
    /// otherwise layer 32 would wrap to bit 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer <= 31 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(layers), $"Layer {l} is outside 0..31.");
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}

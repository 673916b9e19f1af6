namespace Tallowind.Platform.Physics;

/// <summary>
/// Which pairs of the 32 layers meet. A pair that is off never touches, never triggers and never
/// shows up in each other's contacts. Every pair is on until switched off. The project file sets it
/// at start-up; changes made while the game runs take effect before the next physics step.
/// </summary>
public sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] rows = new uint[LayerCount];

    public LayerCollisionMatrix() => Array.Fill(rows, ~0u);

    /// <summary>Raised after every change, so the physics world can re-filter its pairs.</summary>
    internal event Action? Changed;

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> meet.</summary>
    public bool Get(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return Collides(a, b);
    }

    /// <summary>Switches the pair on or off, both ways.</summary>
    public void Set(int a, int b, bool collide)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (Collides(a, b) == collide) return;
        if (collide) { rows[a] |= 1u << b; rows[b] |= 1u << a; }
        else { rows[a] &= ~(1u << b); rows[b] &= ~(1u << a); }
        Changed?.Invoke();
    }

    /// <summary>Switches every pair on or off.</summary>
    public void SetAll(bool collide)
    {
        Array.Fill(rows, collide ? ~0u : 0u);
        Changed?.Invoke();
    }

    /// <summary>The layers that <paramref name="layer"/> meets, as a mask.</summary>
    public LayerMask MaskOf(int layer)
    {
        Check(layer, nameof(layer));
        return new LayerMask(unchecked((int)rows[layer]));
    }

    // Unchecked and read-only: the collision filters call it from the engine's worker threads.
    internal bool Collides(int a, int b) => (rows[a] & (1u << b)) != 0;

    /// <summary>The layers <paramref name="layer"/> collides with, one bit each; unchecked.</summary>
    internal uint Row(int layer) => rows[layer];

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, $"Layer {layer} is outside 0..31.");
    }
}

using System.Numerics;

namespace Tallowind.Platform.Particles;

/// <summary>One live particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted, in the effect's time mode.</summary>
    public float Age;
    public float Lifetime;
    /// <summary>The size it was emitted with, before the size over its lifetime.</summary>
    public float StartSize;
    /// <summary>Its size now, in world units across.</summary>
    public float Size;
    public Color StartColor;
    /// <summary>Its colour now: the start colour times the colour over its lifetime.</summary>
    public Color Color;

    /// <summary>How far through its life it is, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the effect.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Which clock an effect runs on.</summary>
public enum ParticleTimeMode
{
    /// <summary>The game's time: slowed and paused with it.</summary>
    GameTime,
    /// <summary>Real time, unaffected by the game's time scale.</summary>
    RealTime,
}

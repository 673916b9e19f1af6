using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>The current speed of a <see cref="Destructor"/>, in units per second.</summary>
public delegate float GetVelocityDelegate();

/// <summary>
/// Marks an object that breaks a <see cref="Destructible"/> by passing through its trigger fast enough. Its owner
/// sets <see cref="getVelocity"/> to report the object's speed; without it, the object breaks nothing.
/// </summary>
public class Destructor : SceneComponent
{
    [NotCopied] public GetVelocityDelegate? getVelocity;
}

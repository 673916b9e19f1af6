using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;
using Tallowind.Platform.Services;

/// <summary>
/// Throws a peep off its feet: its agent lets go of the walkable surface and its body falls under gravity from
/// the given velocity. A peep thrown off the track falls into the dead zone below, which destroys it; one that
/// lands on the track again is out all the same, after <see cref="KNOCKED_OUT_SECONDS"/>. Either way it leaves the
/// crowd as any destroyed peep does, counted.
/// </summary>
public static class PeepKnockOff
{
    public const float KNOCKED_OUT_SECONDS = 1.5f;

    /// <summary>Names the knock-off event among the host's events (a static class cannot).</summary>
    private sealed class KnockedOff;

    /// <summary>Raised for every peep thrown off its feet, where it stood.</summary>
    public static event Action<CrowdPeep>? OnAnyKnockOff
    {
        add => HostEvents.Running<KnockedOff, CrowdPeep>("PeepKnockOff.OnAnyKnockOff").Add(value);
        remove => HostEvents.Running<KnockedOff, CrowdPeep>("PeepKnockOff.OnAnyKnockOff").Remove(value);
    }

    /// <summary>True once the peep has been thrown: its body falls under the physics.</summary>
    public static bool IsKnockedOff(CrowdPeep peep) => peep.SceneObject.TryGetComponent(out RigidBody? body) && !body.IsKinematic;

    /// <summary>Throws <paramref name="peep"/> at <paramref name="velocity"/>; a peep already thrown, or without a body, is left as it is.</summary>
    public static void Knock(CrowdPeep peep, Vector3 velocity)
    {
        if (!peep.SceneObject.TryGetComponent(out RigidBody? body) || !body.IsKinematic) return;
        if (peep.agent is NavAgent agent) agent.Enabled = false;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Velocity = velocity;
        Lifetime life = peep.SceneObject.AddComponent<Lifetime>();
        life.duration = KNOCKED_OUT_SECONDS;
        life.ResetTimer();
        HostEvents.Of<KnockedOff, CrowdPeep>(peep.Host).Raise(peep);
    }
}

using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform;

/// <summary>
/// Gives the <see cref="Destructor"/> on its object the object's real speed: how far it moved over the last
/// frame, measured after everything that moves it (frame steps, routines, tweens) has run.
/// </summary>
public sealed class MovingDestructor : SceneComponent
{
    public Destructor? destructor;

    [NotCopied] private Vector3 lastPosition;
    [NotCopied] private float speed;

    /// <summary>Metres per second over the last frame.</summary>
    public float Speed => speed;

    protected override void OnCreate()
    {
        lastPosition = Transform.Position;
        if (destructor is not null) destructor.getVelocity = () => speed;
    }

    protected override void OnEnable()
    {
        // An object shown again (a weight about to fall) starts from where it is, not from where it was hidden.
        lastPosition = Transform.Position;
        speed = 0f;
    }

    protected override void OnAfterFrame()
    {
        Vector3 position = Transform.Position;
        float dt = Time.FrameDuration;
        speed = dt > 0f ? Vector3.Distance(position, lastPosition) / dt : 0f;
        lastPosition = position;
    }
}

using Tallowind.Platform.Physics;

/// <summary>Catches the peeps that enter its object's trigger volume.</summary>
public sealed class PeepTrigger : PeepCollider, ITriggerHandler
{
    public void OnTriggerEnter(Collider other) => CheckCollision(other.Transform);
}

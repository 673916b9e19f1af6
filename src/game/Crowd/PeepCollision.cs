using Tallowind.Platform.Physics;

/// <summary>Catches the peeps that run into its object's solid collider.</summary>
public sealed class PeepCollision : PeepCollider, ICollisionHandler
{
    public void OnCollisionEnter(Collision collision) => CheckCollision(collision.Transform);
}

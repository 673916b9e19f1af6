using System.Numerics;

namespace Tallowind.Platform.Physics;

/// <summary>
/// What a ray or sphere cast hit: the collider, the point on its surface, the surface normal there
/// and the distance travelled along the cast. A cast that starts inside a collider hits it at
/// distance 0 with a zero normal.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

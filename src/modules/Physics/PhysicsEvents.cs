using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules;

/// <summary>
/// Re-raises the trigger and contact callbacks of its object as plain events, so a component elsewhere (a
/// <see cref="Destructible"/>, say) can react to contacts on a collider it does not sit on. No filtering, no state.
/// </summary>
public class PhysicsEvents : SceneComponent, ITriggerHandler, ICollisionHandler
{
    public event Action<Collider>? onTriggerEnter;
    public event Action<Collider>? onTriggerStay;
    public event Action<Collider>? onTriggerExit;
    public event Action<Collision>? onCollisionEnter;
    public event Action<Collision>? onCollisionStay;
    public event Action<Collision>? onCollisionExit;

    public void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);
    public void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(other);
    public void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(other);
    public void OnCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(collision);
    public void OnCollisionStay(Collision collision) => onCollisionStay?.Invoke(collision);
    public void OnCollisionExit(Collision collision) => onCollisionExit?.Invoke(collision);
}

namespace Tallowind.Platform.Physics;

internal enum ContactPhase : byte { Enter, Stay, Exit }

/// <summary>
/// Calls the components of one side of a pair: every enabled component of the collider's object that
/// takes the callback, then those of its rigid body's object when the collider sits below it.
/// Objects marked for destruction, and inactive ones, are skipped, so a callback that destroys or
/// deactivates an object stops the calls to it for the rest of the step's delivery. A failing
/// callback is logged and the others still run.
/// </summary>
internal sealed class PhysicsCallbacks(HostLog log)
{
    public void Trigger(ColliderShape side, Collider other, ContactPhase phase)
    {
        SceneObject own = side.Collider.SceneObject;
        Trigger(own, other, phase);
        SceneObject? bodyObject = side.Entry.Component?.SceneObject;
        if (bodyObject is not null && bodyObject != own) Trigger(bodyObject, other, phase);
    }

    private void Trigger(SceneObject o, Collider other, ContactPhase phase)
    {
        if (o.IsDestroyRequested || !o.ActiveInHierarchy) return;
        List<SceneComponent> components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler) continue;
            SceneComponent c = components[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyRequested) continue;
            try
            {
                if (phase == ContactPhase.Enter) handler.OnTriggerEnter(other);
                else if (phase == ContactPhase.Stay) handler.OnTriggerStay(other);
                else handler.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                log.Exception(e, c);
            }
        }
    }

    public void Collision(ColliderShape side, in Physics.Collision collision, ContactPhase phase)
    {
        SceneObject own = side.Collider.SceneObject;
        Collision(own, in collision, phase);
        SceneObject? bodyObject = side.Entry.Component?.SceneObject;
        if (bodyObject is not null && bodyObject != own) Collision(bodyObject, in collision, phase);
    }

    private void Collision(SceneObject o, in Physics.Collision collision, ContactPhase phase)
    {
        if (o.IsDestroyRequested || !o.ActiveInHierarchy) return;
        List<SceneComponent> components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ICollisionHandler handler) continue;
            SceneComponent c = components[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyRequested) continue;
            try
            {
                if (phase == ContactPhase.Enter) handler.OnCollisionEnter(collision);
                else if (phase == ContactPhase.Stay) handler.OnCollisionStay(collision);
                else handler.OnCollisionExit(collision);
            }
            catch (Exception e)
            {
                log.Exception(e, c);
            }
        }
    }
}

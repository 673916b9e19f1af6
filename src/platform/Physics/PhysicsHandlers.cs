namespace Tallowind.Platform.Physics;

/// <summary>
/// Implemented by components that want trigger callbacks. They go to every enabled component of
/// each collider's object, and of its rigid body's object when the collider sits below that body,
/// during the physics step; implement only the ones you need. The argument is the other collider.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Implemented by components that want solid contact callbacks; delivered as <see cref="ITriggerHandler"/>'s are.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

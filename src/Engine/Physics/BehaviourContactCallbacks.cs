// Contact callbacks, delivered by the physics step to every enabled behaviour of both objects of a pair.
namespace Engine;

public abstract partial class Behaviour
{
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }
}

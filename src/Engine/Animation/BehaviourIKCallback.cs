// The animator's inverse-kinematics callback on behaviours: after the animator's states and the rig's pose
// of a frame, each layer with an IK pass calls OnIKPass(layerIndex) on the enabled behaviours of the
// animator's object; IK goals and the look-at set there are applied right after.
namespace Engine;

public abstract partial class Behaviour
{
    protected internal virtual void OnIKPass(int layerIndex) { }
}

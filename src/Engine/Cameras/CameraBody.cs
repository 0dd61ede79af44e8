// CameraBody: the part of a virtual camera that decides where it stands (a component on the virtual
// camera's object). Bodies are stepped by the camera system, never by themselves.
using System.Numerics;

namespace Engine.Cameras;

public abstract class CameraBody : Component
{
    /// <summary>
    /// Where the camera should be this frame. current is where it stands now; snap is true when there is
    /// no earlier pose to damp from (first frame, or after a cut).
    /// </summary>
    public abstract Vector3 ComputePosition(VirtualCamera camera, Vector3 current, float deltaTime, bool snap);
}

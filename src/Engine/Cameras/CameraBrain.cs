// CameraBrain: drives the camera object it sits on from the live virtual camera (see CameraSystem).
namespace Engine.Cameras;

public sealed class CameraBrain : Behaviour
{
    /// <summary>The virtual camera whose pose this camera took last frame, if any.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; internal set; }

    internal override void WireEnable() => OwnerWorld!.GetSystem<CameraSystem>().Add(this);

    internal override void WireDisable()
    {
        OwnerWorld?.GetSystem<CameraSystem>().Remove(this);
        ActiveVirtualCamera = null;
    }
}

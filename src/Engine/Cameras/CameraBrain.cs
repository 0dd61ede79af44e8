// CameraBrain: drives the camera object it sits on from the live virtual camera (see CameraSystem).
namespace Engine.Cameras;

public sealed class CameraBrain : Behaviour
{
    /// <summary>The virtual camera whose pose this camera took last frame, if any.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; internal set; }

    protected internal override void OnEnable() => (OwnerWorld ?? World.Current)!.GetSystem<CameraSystem>().Add(this);

    protected internal override void OnDisable()
    {
        (OwnerWorld ?? World.Current)?.GetSystem<CameraSystem>().Remove(this);
        ActiveVirtualCamera = null;
    }
}

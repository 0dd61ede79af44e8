// CameraSystem: in the LateUpdate stage, after every OnLateUpdate (targets have moved for the frame), steps each active
// virtual camera on scaled time, then gives every camera brain's object the pose of the live virtual
// camera: the highest priority, the most recently enabled on a tie.
namespace Engine.Cameras;

public sealed class CameraSystem : WorldSystem
{
    readonly List<VirtualCamera> cameras = new();
    readonly List<CameraBrain> brains = new();
    int enableCounter;

    public IReadOnlyList<VirtualCamera> VirtualCameras => cameras;

    internal void Add(VirtualCamera camera)
    {
        camera.enableOrder = ++enableCounter;
        cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => cameras.Remove(camera);
    internal void Add(CameraBrain brain) => brains.Add(brain);
    internal void Remove(CameraBrain brain) => brains.Remove(brain);

    /// <summary>The virtual camera brains follow now, or null.</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in cameras)
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.enableOrder > best.enableOrder))
                    best = c;
            return best;
        }
    }

    protected internal override void OnAfterLateUpdate()
    {
        var dt = World.TimeState.deltaTime;
        for (var i = 0; i < cameras.Count; i++)
        {
            try { cameras[i].UpdatePose(dt); }
            catch (Exception e) { World.ReportException(e, cameras[i], "virtual camera update"); }
        }
        var live = LiveCamera;
        foreach (var brain in brains)
        {
            brain.ActiveVirtualCamera = live;
            if (live is null) continue;
            var pose = live.transform;
            brain.transform.SetPositionAndRotation(pose.position, pose.rotation);
        }
    }
}

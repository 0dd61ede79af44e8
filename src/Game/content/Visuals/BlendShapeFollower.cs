// BlendShapeFollower: keeps a part that is not in the body mesh (the eyes, a shoulder, a hip) on the body's
// surface while blend shapes reshape it. Each frame, after the rig has posed the bones, its local position is
// its rest position plus the sum over the shapes of (weight / 100) × the offset that shape gives the
// surface point the part sits on. Key decision: the offsets are computed once by the body's builder from
// the same shape functions that made the mesh, so following costs seven multiply-adds and no mesh reads.
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quillmere.Content;

public sealed class BlendShapeFollower : Behaviour
{
    /// <summary>The body whose blend-shape weights are followed.</summary>
    public SkinnedMeshRenderer? body;

    /// <summary>The part's local position with every weight at 0.</summary>
    public Vector3 restPosition;

    /// <summary>Offset of the part at weight 100 of each blend shape, by shape index, in the parent's space.</summary>
    public Vector3[] offsets = [];

    protected override void OnLateUpdate() => Follow();

    /// <summary>Places the part for the body's current weights.</summary>
    public void Follow()
    {
        if (body is null || !body.IsAlive()) return;
        var position = restPosition;
        for (var i = 0; i < offsets.Length; i++)
        {
            var w = body.GetBlendShapeWeight(i);
            if (w != 0f) position += offsets[i] * (w * 0.01f);
        }
        if (transform.localPosition != position) transform.localPosition = position;
    }
}

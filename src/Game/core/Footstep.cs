// Footstep: a trigger on a foot. Contract: while IsSpawn is set, each time the foot's trigger enters a collider
// on the "Ground" layer it takes a footprint from the pool at the foot, lying flat (Euler (-90, 0, 0)), scaled
// by Size, and returns it after 3 s of game time. The body-size component sets IsSpawn and Size.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Pooling;

namespace Quillmere.Core;

public sealed class Footstep : Behaviour
{
    public const float FootprintLifetime = 3f;
    static readonly Quaternion Flat = QuaternionMath.Euler(-90f, 0f, 0f);

    public GameObject? footStepFX;
    public float size = 1f;
    [NonSerialized] bool isSpawn;

    public float Size { get => size; set => size = value; }
    public bool IsSpawn { get => isSpawn; set => isSpawn = value; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isSpawn || footStepFX is null) return;
        if (other.gameObject.layer != LayerMask.NameToLayer(GameLayers.Ground)) return;
        var print = ObjectPool.Spawn(footStepFX, transform.position, Flat);
        print.transform.localScale = new Vector3(size, size, size);
        ObjectPool.Despawn(print, FootprintLifetime);
    }
}

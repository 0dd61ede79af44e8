// CustomMetaballRenderer: metaball liquid whose balls follow scene objects.
// Contract: every frame each bound ball's centre is the world x and y of its transform, read once per frame
// before the field is sampled; a ball whose transform is missing or destroyed is left out of the field
// (reported once per renderer). Key decision: `_metaballs` is designer data and may be replaced at run time;
// the flat ball buffers grow to match, the only allocation outside set-up.
using System.Numerics;
using Engine;

namespace Quillmere.Metaballs;

public sealed class CustomMetaballRenderer : MetaballRendererBase
{
    /// <summary>A ball bound to a scene object: its centre is the object's world x and y.</summary>
    [Serializable]
    public sealed class Metaball
    {
        public Transform? transform;
        public float radius;

        public Metaball() { }

        public Metaball(Transform transform, float radius)
        {
            this.transform = transform;
            this.radius = radius;
        }
    }

    public Metaball[] _metaballs = [];

    [NonSerialized] bool warnedMissing;

    public int numberOfBalls => _metaballs?.Length ?? 0;

    private protected override int GatherBalls()
    {
        var balls = _metaballs;
        if (balls is null) return 0;
        ReserveBalls(balls.Length);
        var count = 0;
        foreach (var ball in balls)
        {
            var t = ball?.transform;
            if (!t.IsAlive())
            {
                WarnMissing();
                continue;
            }
            Vector3 p = t!.position;
            WriteBall(count++, p.X, p.Y, ball!.radius);
        }
        return count;
    }

    void WarnMissing()
    {
        if (warnedMissing) return;
        warnedMissing = true;
        Log.Warning($"CustomMetaballRenderer on '{gameObject.name}': a ball has no transform (unset or destroyed); it is left out of the field.");
    }
}

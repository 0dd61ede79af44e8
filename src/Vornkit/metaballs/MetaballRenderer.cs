// MetaballRenderer: metaball liquid whose balls it owns, bouncing inside `bounds`.
// Contract: at creation `numberOfBalls` balls are placed at random inside the bounds with random speeds of
// 0.01 to 0.5 per axis and radii of 0.2 to 0.7 (from the world's seeded random service); every frame each
// ball moves by its velocity times the scaled frame time, and a ball found beyond an edge has that axis's
// velocity turned round. It is not pulled back, so it may overshoot by one frame's travel before it turns.
// Key decision: the bounce flips only the crossed axis, and only while the ball still heads outward: with
// frame times that shrink, a plain flip on every frame outside would leave a ball jittering beyond the edge.
using System.Numerics;
using Engine;

namespace Quillmere.Metaballs;

public sealed class MetaballRenderer : MetaballRendererBase
{
    /// <summary>One ball: its centre (z stays 0), its velocity in units per second and its field radius.</summary>
    public sealed class Metaball
    {
        public Vector3 position;
        public Vector3 velocity;
        public float radius;

        /// <summary>A ball at position with a random speed and sign on each axis and a random radius.</summary>
        public Metaball(Vector3 position)
        {
            this.position = position;
            var speedX = Random.Range(0.01f, 0.5f);
            var signX = Random.Range(0f, 1f) > 0.5f ? 1f : -1f;
            var speedY = Random.Range(0.01f, 0.5f);
            var signY = Random.Range(0f, 1f) > 0.5f ? 1f : -1f;
            velocity = new Vector3(speedX * signX, speedY * signY, 0f);
            radius = Random.Range(0.2f, 0.7f);
        }

        public Metaball(Vector3 position, Vector3 velocity, float radius)
        {
            this.position = position;
            this.velocity = velocity;
            this.radius = radius;
        }
    }

    public int numberOfBalls = 6;

    [NonSerialized] Metaball[] _metaballs = [];

    /// <summary>The balls (made at creation); their fields may be changed between frames.</summary>
    public IReadOnlyList<Metaball> metaballs => _metaballs;

    private protected override void CreateBalls()
    {
        var count = numberOfBalls;
        if (count < 0)
        {
            Log.Warning($"MetaballRenderer on '{gameObject.name}': numberOfBalls {count} is negative; no balls are made.");
            count = 0;
        }
        _metaballs = new Metaball[count];
        for (var i = 0; i < count; i++)
        {
            var x = Random.Range(bounds.xMin, bounds.xMax);
            var y = Random.Range(bounds.yMin, bounds.yMax);
            _metaballs[i] = new Metaball(new Vector3(x, y, 0f));
        }
        ReserveBalls(count);
    }

    private protected override void MoveBalls(float deltaTime)
    {
        var box = bounds;
        foreach (var ball in _metaballs)
        {
            ball.position += ball.velocity * deltaTime;
            var p = ball.position;
            ref var v = ref ball.velocity;
            if ((p.X > box.xMax && v.X > 0f) || (p.X < box.xMin && v.X < 0f)) v.X = -v.X;
            if ((p.Y > box.yMax && v.Y > 0f) || (p.Y < box.yMin && v.Y < 0f)) v.Y = -v.Y;
        }
    }

    private protected override int GatherBalls()
    {
        var balls = _metaballs;
        for (var i = 0; i < balls.Length; i++)
            WriteBall(i, balls[i].position.X, balls[i].position.Y, balls[i].radius);
        return balls.Length;
    }
}

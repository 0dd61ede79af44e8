// LoadScene: the game's kind of load at a given size. N agents chase a target that runs circles round the
// arena; each agent carries a capsule trigger and a kinematic body (so it rests on the floor box and meets
// bullets), N/2 bullets fly straight across and wrap at the edges, and the arena grows with N (about 7.5
// square units per agent, with obstacles at the same density), so the density stays that of the game.
using System.Numerics;
using Benchmarks.Navigation;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Benchmarks.Load;

public sealed class LoadScene
{
    public const float Dt = 1f / 60f;
    const float AreaPerAgent = 7.5f;

    public readonly World world;
    readonly Transform target;
    readonly List<Transform> enemies = new();
    readonly float radius;
    int frame;

    public float ArenaSize { get; }

    public LoadScene(int agents)
    {
        world = new World(1).MakeCurrent();
        var random = new System.Random(7);
        ArenaSize = MathF.Max(20f, MathF.Sqrt(agents * AreaPerAgent));
        var half = ArenaSize * 0.5f;
        radius = ArenaSize * 0.25f;

        var floor = new GameObject("Floor") { tag = "Ground" };
        floor.transform.position = new Vector3(0, 9.5f, 0);
        floor.transform.localScale = new Vector3(ArenaSize, 1, ArenaSize);
        floor.AddComponent<NavSurface>();
        floor.AddComponent<BoxCollider>();

        // One obstacle per 25 agents, away from the target's circle.
        for (var i = 0; i < Math.Max(4, agents / 25); i++)
        {
            var size = new Vector3(1 + (float)random.NextDouble() * 3, 2, 1 + (float)random.NextDouble() * 3);
            Vector2 at;
            do at = new Vector2(((float)random.NextDouble() * 2 - 1) * (half - 4), ((float)random.NextDouble() * 2 - 1) * (half - 4));
            while (MathF.Abs(at.Length() - radius) < 3f);
            var go = new GameObject("Obstacle");
            go.transform.position = new Vector3(at.X, 10 + size.Y / 2, at.Y);
            go.transform.localScale = size;
            go.AddComponent<NavObstacle>();
            go.AddComponent<BoxCollider>();
        }

        target = new GameObject("Player").transform;
        target.position = new Vector3(radius, 10, 0);
        for (var i = 0; i < agents; i++)
        {
            var go = new GameObject("Enemy");
            go.transform.position = new Vector3(((float)random.NextDouble() * 2 - 1) * (half - 1), 10, ((float)random.NextDouble() * 2 - 1) * (half - 1));
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 2.5f + (i % 7) * 0.2f;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.5f;
            capsule.height = 2f;
            capsule.center = new Vector3(0, 1, 0);
            capsule.isTrigger = true;
            go.AddComponent<Rigidbody>();
            go.AddComponent<Chaser>().target = target;
            enemies.Add(go.transform);
        }
        for (var i = 0; i < agents / 2; i++)
        {
            var go = new GameObject("Bullet");
            go.transform.position = new Vector3(((float)random.NextDouble() * 2 - 1) * half, 10.8f, ((float)random.NextDouble() * 2 - 1) * half);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.2f;
            sphere.isTrigger = true;
            var angle = (float)random.NextDouble() * MathF.Tau;
            var bullet = go.AddComponent<Bullet>();
            bullet.velocity = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 12f;
            bullet.half = half;
            bullet.body = go.AddComponent<Rigidbody>();
        }
    }

    public void Frame()
    {
        world.MakeCurrent();
        frame++;
        // About 4 units per second round the circle: a new goal cell every few frames.
        var a = frame * Dt * 4f / radius;
        target.position = new Vector3(radius * MathF.Cos(a), 10, radius * MathF.Sin(a));
        world.Step(Dt);
    }

    /// <summary>
    /// A hash of every agent's position and rotation, bit for bit: two builds that print the same one after the
    /// same frames moved every agent the same way.
    /// </summary>
    public ulong Fingerprint()
    {
        var hash = 14695981039346656037UL;
        void Mix(float v)
        {
            hash ^= BitConverter.SingleToUInt32Bits(v);
            hash *= 1099511628211UL;
        }
        foreach (var t in enemies)
        {
            var p = t.position;
            var r = t.rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z);
            Mix(r.X); Mix(r.Y); Mix(r.Z); Mix(r.W);
        }
        return hash;
    }

    /// <summary>Flies straight at constant speed, wraps round the arena, counts what it passes through.</summary>
    sealed class Bullet : Behaviour
    {
        public Vector3 velocity;
        public float half;
        public Rigidbody? body;
        [NonSerialized] public int hits;

        protected override void OnPhysicsStep()
        {
            var p = transform.position + velocity * Time.fixedDeltaTime;
            if (p.X > half) p.X -= 2 * half; else if (p.X < -half) p.X += 2 * half;
            if (p.Z > half) p.Z -= 2 * half; else if (p.Z < -half) p.Z += 2 * half;
            body!.MovePosition(p);
        }

        protected override void OnTriggerEnter(Collider other) => hits++;
    }
}

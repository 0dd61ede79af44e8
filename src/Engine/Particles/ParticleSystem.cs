// ParticleSystem: emits, ages, moves and kills particles on scaled time.
// Contract: while playing, each cycle of main.duration emits emission.rateOverTime particles per second
// and every burst once when the cycle's clock reaches its time; a looping system starts the next cycle,
// a one-shot one stops emitting and becomes stopped when its last particle dies. Live particles keep
// ageing after Stop (unless cleared) and only a pause freezes them; at time scale 0 nothing moves or
// emits. The simulation runs in the LateUpdate stage (see ParticleSimulation). GetParticles/SetParticles copy whole
// buffers in the simulation space and keep the particles' order (dead ones are removed without
// reordering the rest), so effects that steer particles by index stay matched.
// Key decision: one particle array per system that only grows (doubling, up to maxParticles), so the
// steady state allocates nothing.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Particles;

public sealed class ParticleSystem : Behaviour
{
    static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    MainModule mainModule = new();
    EmissionModule emissionModule = new();
    ShapeModule shapeModule = new();

    [NonSerialized] Particle[] particles = [];
    [NonSerialized] int count;
    [NonSerialized] State state = State.Stopped;
    [NonSerialized] bool emitting;
    [NonSerialized] float cycleTime;
    [NonSerialized] float rateRemainder;
    [NonSerialized] bool[] burstFired = [];
    [NonSerialized] bool warnedDuration;

    enum State { Stopped, Playing, Paused }

    public MainModule main => mainModule;
    public EmissionModule emission => emissionModule;
    public ShapeModule shape => shapeModule;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    public bool isPlaying => state == State.Playing;
    public bool isPaused => state == State.Paused;
    public bool isStopped => state == State.Stopped;
    public bool isEmitting => state == State.Playing && emitting;

    /// <summary>The live particles without a copy (the host's billboard pass reads these).</summary>
    public ReadOnlySpan<Particle> liveParticles => particles.AsSpan(0, count);

    // ---- control ----

    /// <summary>Starts a new cycle (or resumes a paused one), here and on the child systems when asked.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static s => s.Play(false)); }
        if (state == State.Paused) { state = State.Playing; return; }
        if (state == State.Playing) return;
        state = State.Playing;
        emitting = true;
        cycleTime = 0f;
        rateRemainder = 0f;
        ResetBursts();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren) { ForChildren(s => s.Stop(false, stopBehavior)); }
        state = State.Stopped;
        emitting = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    /// <summary>Freezes emission and the live particles until Play.</summary>
    public void Pause(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static s => s.Pause(false)); }
        if (state == State.Playing) state = State.Paused;
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static s => s.Clear(false)); }
        count = 0;
    }

    /// <summary>Emits count particles now, whatever the state (up to maxParticles).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EmitParticles(count);
    }

    void ForChildren(Action<ParticleSystem> action)
    {
        foreach (var child in GetComponentsInChildren<ParticleSystem>())
            if (!ReferenceEquals(child, this)) action(child);
    }

    // ---- buffers ----

    /// <summary>Copies the live particles into buffer; returns how many (at most its length).</summary>
    public int GetParticles(Particle[] buffer) => GetParticles(buffer, buffer?.Length ?? 0, 0);

    /// <summary>Copies up to size live particles, starting at live particle offset, into buffer.</summary>
    public int GetParticles(Particle[] buffer, int size, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (offset < 0 || offset >= count || size <= 0) return 0;
        var n = Math.Min(Math.Min(size, buffer.Length), count - offset);
        Array.Copy(particles, offset, buffer, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first size entries of buffer (at most maxParticles).</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Clamp(size, 0, Math.Min(buffer.Length, MaxParticles));
        EnsureCapacity(n);
        Array.Copy(buffer, particles, n);
        count = n;
    }

    public void SetParticles(Particle[] buffer) => SetParticles(buffer, buffer?.Length ?? 0);

    int MaxParticles => Math.Max(0, mainModule.maxParticles);

    void EnsureCapacity(int needed)
    {
        if (particles.Length >= needed) return;
        var size = Math.Max(needed, Math.Min(Math.Max(16, particles.Length * 2), MaxParticles));
        Array.Resize(ref particles, size);
    }

    // ---- simulation ----

    internal void Simulate(float dt)
    {
        if (!(dt > 0f) || state == State.Paused) return;
        AgeAndMove(dt);
        if (state == State.Playing && emitting) RunEmission(dt);
        if (state == State.Playing && !emitting && count == 0) state = State.Stopped;
    }

    void AgeAndMove(float dt)
    {
        var gravity = Gravity * mainModule.gravityModifier;
        if (mainModule.simulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = transform.InverseTransformDirection(gravity);
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            if (write != i) particles[write] = p;
            write++;
        }
        count = write;
    }

    void RunEmission(float dt)
    {
        var duration = mainModule.duration;
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            if (!warnedDuration) Log.Warning($"ParticleSystem '{name}': duration {duration} is not positive; 0.05 s used.");
            warnedDuration = true;
            duration = 0.05f;
        }
        var bursts = emissionModule.bursts ?? [];
        if (burstFired.Length != bursts.Length) burstFired = new bool[bursts.Length];
        var remaining = dt;
        // A frame longer than several cycles replays at most a few of them rather than spinning.
        for (var cycles = 0; remaining > 0f && cycles < 4; cycles++)
        {
            var step = MathF.Min(remaining, duration - cycleTime);
            var end = cycleTime + step;
            if (emissionModule.enabled)
            {
                FireBurstsUpTo(bursts, end);
                var rate = MathF.Max(0f, emissionModule.rateOverTime);
                rateRemainder += rate * step;
                var due = (int)rateRemainder;
                rateRemainder -= due;
                EmitParticles(due);
            }
            cycleTime = end;
            remaining -= step;
            if (cycleTime < duration) break;
            if (!mainModule.loop)
            {
                emitting = false;
                cycleTime = duration;
                break;
            }
            // The next cycle starts inside this frame: its bursts at time 0 belong to this instant.
            cycleTime = 0f;
            ResetBursts();
            if (emissionModule.enabled) FireBurstsUpTo(bursts, 0f);
        }
    }

    void FireBurstsUpTo(Burst[] bursts, float until)
    {
        for (var b = 0; b < bursts.Length; b++)
        {
            if (burstFired[b] || bursts[b].time > until) continue;
            burstFired[b] = true;
            EmitParticles(bursts[b].count);
        }
    }

    void ResetBursts() => Array.Clear(burstFired);

    void EmitParticles(int wanted)
    {
        var n = Math.Min(wanted, MaxParticles - count);
        if (n <= 0) return;
        EnsureCapacity(count + n);
        var random = OwnerWorld?.RandomService;
        var world = mainModule.simulationSpace == ParticleSimulationSpace.World;
        var matrix = world ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var rotation = world ? transform.rotation : Quaternion.Identity;
        Color32 colour = mainModule.startColor;
        for (var i = 0; i < n; i++)
        {
            var (position, direction) = SampleShape(random);
            ref var p = ref particles[count++];
            p.position = world ? Vector3.Transform(position, matrix) : position;
            p.velocity = (world ? Vector3.Transform(direction, rotation) : direction) * mainModule.startSpeed;
            p.startLifetime = mainModule.startLifetime;
            p.remainingLifetime = mainModule.startLifetime;
            p.startSize = mainModule.startSize;
            p.startColor = colour;
            p.rotation = mainModule.startRotation;
            p.angularVelocity = 0f;
            p.randomSeed = random?.NextUInt() ?? 0u;
        }
    }

    (Vector3 position, Vector3 direction) SampleShape(RandomService? random)
    {
        var s = shapeModule;
        if (!s.enabled || random is null) return (Vector3.Zero, Vector3.UnitZ);
        switch (s.shapeType)
        {
            case ParticleShapeType.Sphere:
            {
                var dir = random.OnUnitSphere();
                var r = s.radius * MathF.Cbrt(random.NextFloatInclusive());
                return (dir * r, dir);
            }
            case ParticleShapeType.Box:
            {
                var u = new Vector3(random.NextFloatInclusive(), random.NextFloatInclusive(), random.NextFloatInclusive()) - new Vector3(0.5f);
                return (u * s.boxSize, Vector3.UnitZ);
            }
            default:
            {
                // A point of the base disc; its direction leans outward in proportion to its distance from the axis.
                var disc = random.InsideUnitCircle();
                var spread = MathF.Tan(Math.Clamp(s.angle, 0f, 89.9f) * Mathx.Deg2Rad);
                var dir = VectorMath.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                return (new Vector3(disc * s.radius, 0f), dir);
            }
        }
    }

    // ---- life cycle ----

    protected internal override void OnEnable()
    {
        OwnerWorld!.GetSystem<ParticleSimulation>().Add(this);
        if (mainModule.playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        OwnerWorld?.GetSystem<ParticleSimulation>().Remove(this);
        // A deactivated effect (back in its pool) shows nothing when it comes back.
        state = State.Stopped;
        emitting = false;
        count = 0;
    }
}

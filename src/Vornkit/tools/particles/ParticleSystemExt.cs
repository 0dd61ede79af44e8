// ParticleSystemExt: flights that take over an effect's particles and steer them along arcs, one step a frame.
// Contract: each operation only builds the routine; the caller starts it on a behaviour of its choice and it
// then runs on scaled frame time (a paused game holds the flight). Particle i of the effect's buffer is matched
// to point i of the arguments, so the effect should emit nothing of its own. Points are in the effect's
// simulation space (world-space effects are meant). The argument records are read afresh every step and never
// written. The effect's start size and start colour are used as constants.
// Key decision: a step writes back only the particles that were alive when it read them, so a particle that
// died, or an effect cleared in mid-flight, is never brought back. Bad arguments are logged once and the
// routine ends without touching the effect.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Particles;

namespace Quillmere.Particles;

public static class ParticleSystemExt
{
    static readonly Vector3 ArcOffset = new(0f, 5f, 0f);

    /// <summary>Creates particlesCount particles at their start points and flies each to its finish point in
    /// args.duration seconds. The particles are left at the finish points to die with their lifetime.</summary>
    public static IEnumerator CurveMovement(ParticleSystem fx, CurveMovementArgs args)
    {
        if (!fx.IsAlive() || args is null || args.particlesCount < 0
            || !Covers(args.startPositions, args.particlesCount) || !Covers(args.finishPositions, args.particlesCount))
        {
            Refuse(nameof(CurveMovement), "needs arguments with a non-negative count and that many start and finish points");
            yield break;
        }

        var count = args.particlesCount;
        var duration = args.duration;
        fx.main.duration = duration;
        fx.main.startLifetime = duration;
        var particles = new Particle[count];
        for (var i = 0; i < count; i++)
            particles[i] = NewParticle(fx, args.startPositions[i], duration);
        fx.SetParticles(particles, count);
        fx.Play();

        var frame = new Particle[count];
        var elapsed = 0f;
        while (true)
        {
            if (!fx.IsAlive()) yield break;
            duration = args.duration;
            if (!(elapsed < duration)) break;
            var n = fx.GetParticles(frame);
            if (n > 0)
            {
                var steered = Math.Min(n, Math.Min(Length(args.startPositions), Length(args.finishPositions)));
                var t = elapsed / duration;
                for (var i = 0; i < steered; i++)
                    frame[i].position = CurveLerp(args.startPositions[i], args.finishPositions[i], args.curveOffset, t);
                fx.SetParticles(frame, n);
            }
            elapsed += Time.deltaTime;
            yield return null;
        }

        var live = fx.GetParticles(frame);
        if (live > 0)
        {
            var placed = Math.Min(live, Length(args.finishPositions));
            for (var i = 0; i < placed; i++) frame[i].position = args.finishPositions[i];
            fx.SetParticles(frame, live);
        }
    }

    /// <summary>Releases args.particlesCount particles one after another (at most one a frame) from the source
    /// object; each flies an upward arc to the target object in args.particleLifetime seconds.</summary>
    public static IEnumerator SequentialParticlesMovementToTransform(ParticleSystem fx, SequentialParticlesMovementArgs args)
    {
        if (!fx.IsAlive() || args is null || args.particlesCount < 0
            || !args.from.IsAlive() || !args.to.IsAlive())
        {
            Refuse(nameof(SequentialParticlesMovementToTransform), "needs arguments with a non-negative count and live source and target objects");
            yield break;
        }

        fx.Stop();
        fx.Clear(false);
        var count = args.particlesCount;
        var total = args.GetDuration();
        fx.main.duration = total;
        var source = args.from!.position;
        var target = args.to!.position;
        var prepared = new Particle[count];
        for (var i = 0; i < count; i++) prepared[i] = NewParticle(fx, source, total);
        fx.Play();

        var elapsed = 0f;
        var released = 0;
        var working = new Particle[count];
        while (elapsed < total)
        {
            yield return null;
            if (!fx.IsAlive()) yield break;
            elapsed += Time.deltaTime;

            // A source or target destroyed in mid-stream leaves the arcs at its last position.
            if (args.from.IsAlive()) source = args.from!.position;
            if (args.to.IsAlive()) target = args.to!.position;
            var lifetime = args.particleLifetime;
            var n = fx.GetParticles(working);
            for (var i = 0; i < n; i++)
            {
                // Each particle's place on the shared arc is its age; an instant flight sits at the end.
                var t = lifetime > 0f ? (lifetime - working[i].remainingLifetime) / lifetime : 1f;
                working[i].position = CurveLerp(source + args.fromOffset, target + args.toOffset, ArcOffset, t);
            }

            if (elapsed >= args.delayBetweenParticles * released && released < count && !args.stopEmit)
            {
                if (working.Length < n + 1) Array.Resize(ref working, n + 1);
                var p = prepared[released];
                p.remainingLifetime = lifetime;
                p.startLifetime = lifetime;
                working[n] = p;
                released++;
                n++;
            }
            fx.SetParticles(working, n);
        }
    }

    /// <summary>Scatters particlesCount particles from their start points to their landing points, waits, then
    /// gathers them at the collect target (followed while it moves). Every path arcs upward.</summary>
    public static IEnumerator ScatterAndCollectToTransform(ParticleSystem fx, ScatterAndCollectArgs args)
    {
        if (!fx.IsAlive() || args is null || args.particlesCount < 0
            || !Covers(args.scatterFromPositions, args.particlesCount) || !Covers(args.scatterToPositions, args.particlesCount))
        {
            Refuse(nameof(ScatterAndCollectToTransform), "needs arguments with a non-negative count and that many start and landing points");
            yield break;
        }

        var count = args.particlesCount;
        var total = args.GetDuration();
        fx.main.duration = total;
        var particles = new Particle[count];
        for (var i = 0; i < count; i++)
        {
            particles[i] = NewParticle(fx, args.scatterFromPositions[i], total);
            particles[i].rotation = Random.Range(-3f, 3f);
        }
        fx.SetParticles(particles, count);
        fx.Play();

        var frame = new Particle[count];
        var elapsed = 0f;
        while (elapsed < args.scatterPhaseDuration)
        {
            yield return null;
            if (!fx.IsAlive()) yield break;
            elapsed += Time.deltaTime;
            var n = fx.GetParticles(frame);
            var steered = Math.Min(n, Math.Min(Length(args.scatterFromPositions), Length(args.scatterToPositions)));
            var t = elapsed / args.scatterPhaseDuration;
            for (var i = 0; i < steered; i++)
                frame[i].position = CurveLerp(args.scatterFromPositions[i], args.scatterToPositions[i], ArcOffset, t);
            fx.SetParticles(frame, n);
        }

        elapsed = 0f;
        while (elapsed < args.delayBetweenPhases)
        {
            yield return null;
            elapsed += Time.deltaTime;
        }

        elapsed = 0f;
        if (!(args.collectPhaseDuration > 0f)) yield break;
        if (!args.collectTo.IsAlive())
        {
            Log.Warning("ScatterAndCollectToTransform: the collect target is missing; the particles stay where they landed.");
            yield break;
        }
        var target = args.collectTo!.position;
        while (elapsed < args.collectPhaseDuration)
        {
            yield return null;
            if (!fx.IsAlive()) yield break;
            elapsed += Time.deltaTime;
            if (args.collectTo.IsAlive()) target = args.collectTo!.position;
            var n = fx.GetParticles(frame);
            var steered = Math.Min(n, Length(args.scatterToPositions));
            var t = elapsed / args.collectPhaseDuration;
            for (var i = 0; i < steered; i++)
                frame[i].position = CurveLerp(args.scatterToPositions[i], target + args.collectToOffset, ArcOffset, t);
            fx.SetParticles(frame, n);
        }
    }

    // The quadratic Bézier curve whose control point is start + offset. t is not clamped: a last step that
    // overshoots 1 lands just beyond the end, on the extended curve.
    static Vector3 CurveLerp(Vector3 start, Vector3 end, Vector3 offset, float time)
    {
        var u = 1f - time;
        return end * (time * time) + (start * (u * u) + (start + offset) * (2f * u * time));
    }

    static Particle NewParticle(ParticleSystem fx, Vector3 position, float lifetime)
    {
        Color32 colour = fx.main.startColor;
        return new Particle
        {
            position = position,
            startLifetime = lifetime,
            remainingLifetime = lifetime,
            startSize = fx.main.startSize,
            startColor = colour,
        };
    }

    static bool Covers(Vector3[]? points, int count) => points is not null && points.Length >= count;

    static int Length(Vector3[]? points) => points?.Length ?? 0;

    static void Refuse(string operation, string why) => Log.Error($"ParticleSystemExt.{operation}: {why}; nothing flies.");
}

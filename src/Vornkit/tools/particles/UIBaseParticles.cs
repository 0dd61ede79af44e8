// UIBaseParticles: the UI root's particles manager. Derived managers fly particles that an effect has already
// emitted across the UI plane (coins to a counter, stars to a badge).
// Contract: CurveMovement takes over the first particlesCount live particles, moves particle i along a
// quadratic curve from where it is to finishPositions[i] (control point: its start plus offset, x and y only,
// z flattened to 0) while its colour fades to finishColors[i], over duration seconds of scaled time, one step
// at the end of each frame (after drawing). At the end the particles sit at their finish points, the effect
// stops emitting, its object is deactivated and callback runs.
// Key decision: the routine always reaches that end (even with no particle left, or with arguments it must
// refuse), so a caller that chains on the callback is never left waiting; only stopping its host prevents it.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Particles;

namespace Quillmere.FrameworkUI;

public class UIBaseParticles : Behaviour
{
    protected IEnumerator CurveMovement(ParticleSystem system, int particlesCount, Vector3 offset,
        Vector3[] finishPositions, Color32[] finishColors, float duration, Action? callback)
    {
        if (!system.IsAlive() || particlesCount < 0 || finishPositions is null || finishColors is null
            || finishPositions.Length < particlesCount || finishColors.Length < particlesCount)
        {
            Log.Error("UIBaseParticles.CurveMovement: needs a live effect and a finish point and colour for each particle; the flight is skipped.");
            Finish(system, callback);
            yield break;
        }

        var buffer = new Particle[particlesCount];
        system.GetParticles(buffer);
        var startPositions = new Vector3[particlesCount];
        var startColors = new Color32[particlesCount];
        for (var i = 0; i < particlesCount; i++)
        {
            startPositions[i] = buffer[i].position;
            startColors[i] = buffer[i].startColor;
        }

        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (!system.IsAlive()) break;
            var t = elapsed / duration;
            var n = system.GetParticles(buffer);
            if (n > 0)
            {
                for (var i = 0; i < n; i++)
                {
                    buffer[i].startColor = LerpTruncated(startColors[i], finishColors[i], t);
                    buffer[i].position = Curve(startPositions[i], offset, finishPositions[i], t);
                }
                system.SetParticles(buffer, n);
            }
            elapsed += Time.deltaTime;
            yield return Wait.EndOfFrame;
        }

        if (system.IsAlive())
        {
            var live = system.GetParticles(buffer);
            if (live > 0)
            {
                for (var i = 0; i < live; i++) buffer[i].position = finishPositions[i];
                system.SetParticles(buffer, live);
            }
        }
        Finish(system, callback);
    }

    static void Finish(ParticleSystem? system, Action? callback)
    {
        if (system.IsAlive())
        {
            system!.Stop();
            system.gameObject.SetActive(false);
        }
        callback?.Invoke();
    }

    // In the UI plane: x and y of the start, the bend and the end; z is flattened.
    static Vector3 Curve(Vector3 start, Vector3 offset, Vector3 finish, float t)
    {
        var u = 1f - t;
        var s = new Vector2(start.X, start.Y);
        var c = s + new Vector2(offset.X, offset.Y);
        var f = new Vector2(finish.X, finish.Y);
        var p = u * u * s + 2f * u * t * c + t * t * f;
        return new Vector3(p.X, p.Y, 0f);
    }

    static Color32 LerpTruncated(Color32 from, Color32 to, float t)
    {
        t = Mathx.Clamp01(t);
        return new Color32(Mix(from.r, to.r, t), Mix(from.g, to.g, t), Mix(from.b, to.b, t), Mix(from.a, to.a, t));
    }

    static byte Mix(byte from, byte to, float t) => (byte)(from + (to - from) * t);
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Particles;

namespace Vornkit.Tests.Tools.Particles;

/// <summary>Starts a routine from its OnUpdate, as game code does, on the frame after it is armed.</summary>
internal sealed class Launcher : Behaviour
{
    public Func<IEnumerator>? next;
    public Routine? routine;

    protected override void OnUpdate()
    {
        if (next is null) return;
        var body = next();
        next = null;
        routine = StartRoutine(body);
    }
}

/// <summary>Copies the effect's live particles every frame after the routines ran and before the simulation.</summary>
internal sealed class Probe : Behaviour
{
    public ParticleSystem? fx;
    public readonly List<Particle[]> frames = new();

    protected override void OnLateUpdate() => frames.Add(fx!.liveParticles.ToArray());
}

/// <summary>A world with one world-space effect that emits nothing of its own, stepped at a fixed frame time.</summary>
internal sealed class FlightWorld
{
    public const float Frame = 0.25f;

    public readonly World World = new World(7).MakeCurrent();
    public readonly ParticleSystem Fx;
    public readonly Launcher Launcher;
    public readonly Probe Probe;

    public FlightWorld()
    {
        var go = new GameObject("fx");
        Fx = go.AddComponent<ParticleSystem>();
        Fx.main.simulationSpace = ParticleSimulationSpace.World;
        Fx.main.startSize = 2f;
        Fx.main.startColor = new Color(1f, 0.5f, 0f, 1f);
        Fx.main.loop = false;
        Fx.emission.enabled = false;
        Fx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Launcher = go.AddComponent<Launcher>();
        Probe = go.AddComponent<Probe>();
        Probe.fx = Fx;
    }

    public Color32 StartColour => Fx.main.startColor;

    /// <summary>Arms the routine and steps frames; the routine's first step runs in the first of them.</summary>
    public void Run(Func<IEnumerator> routine, int frames)
    {
        Launcher.next = routine;
        Steps(frames);
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public Vector3[] Positions(int frame) => Probe.frames[frame].Select(p => p.position).ToArray();

    /// <summary>The quadratic curve with its control point at start + offset.</summary>
    public static Vector3 Bezier(Vector3 start, Vector3 end, Vector3 offset, float t) =>
        (1 - t) * (1 - t) * start + 2 * (1 - t) * t * (start + offset) + t * t * end;

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

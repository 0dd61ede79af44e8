// ParticleSimulation: steps every enabled particle system of a world once per frame, in the LateUpdate stage after the
// behaviours' OnLateUpdate (so emitters see their objects' final poses of the frame, and particles that
// routines placed with SetParticles earlier in the frame are aged in the same frame), on scaled time.
namespace Engine.Particles;

public sealed class ParticleSimulation : WorldSystem
{
    readonly List<ParticleSystem> systems = new();

    /// <summary>The enabled particle systems, for the host's billboard pass.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    internal void Add(ParticleSystem system) => systems.Add(system);

    internal void Remove(ParticleSystem system) => systems.Remove(system);

    protected internal override void OnAfterLateUpdate()
    {
        var dt = World.TimeState.deltaTime;
        for (var i = 0; i < systems.Count; i++) systems[i].Simulate(dt);
    }
}

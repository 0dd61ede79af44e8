// The system's main settings. Start values are constants.
using Engine.Mathematics;

namespace Engine.Particles;

[Serializable]
public sealed class MainModule
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;

    /// <summary>Degrees.</summary>
    public float startRotation;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;

    /// <summary>Play when the system is enabled (created, or its object activated again, as pools do).</summary>
    public bool playOnAwake = true;

    /// <summary>Multiplies the world's gravity (0, −9.81, 0): 0 floats, 1 falls.</summary>
    public float gravityModifier;
}

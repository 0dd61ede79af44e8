namespace Engine.Particles;

/// <summary>Local: particles move with the system's object. World: once emitted they stay where the world puts them.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

namespace Engine.Particles;

/// <summary>count particles at once, time seconds into each cycle.</summary>
[Serializable]
public record struct Burst(float time, int count);

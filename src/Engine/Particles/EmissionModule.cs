namespace Engine.Particles;

[Serializable]
public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second of scaled time while the cycle runs.</summary>
    public float rateOverTime = 10f;

    public Burst[] bursts = [];

    public int burstCount => bursts.Length;

    public void SetBursts(Burst[] value) => bursts = value is null ? [] : (Burst[])value.Clone();
}

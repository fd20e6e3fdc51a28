namespace Engine;

/// <summary>How many particles a system emits: a rate per second, a rate per unit moved, and bursts.</summary>
public sealed class ParticleEmissionModule
{
    private MinMaxCurve rateOverTime = new(10);
    private MinMaxCurve rateOverDistance = new();
    private ParticleBurst[] bursts = [];

    public bool Enabled { get; set; } = true;

    public MinMaxCurve RateOverTime { get => rateOverTime; set => rateOverTime = value; }

    public MinMaxCurve RateOverDistance { get => rateOverDistance; set => rateOverDistance = value; }

    public int BurstCount => bursts.Length;

    public ParticleBurst GetBurst(int index) => bursts[index];

    /// <summary>Replaces the bursts with exactly these.</summary>
    public void SetBursts(ReadOnlySpan<ParticleBurst> bursts)
    {
        if (this.bursts.Length != bursts.Length) this.bursts = new ParticleBurst[bursts.Length];
        bursts.CopyTo(this.bursts);
    }
}

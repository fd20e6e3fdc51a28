namespace Engine;

/// <summary>How many particles a system emits: a rate per second, a rate per unit moved, and bursts.</summary>
public sealed class ParticleEmissionModule
{
    private MinMaxCurve mRateOverTime = new(10);
    private MinMaxCurve mRateOverDistance = new();
    private ParticleBurst[] mBursts = [];

    public bool Enabled { get; set; } = true;

    public MinMaxCurve RateOverTime { get => mRateOverTime; set => mRateOverTime = value.Clone(); }

    public MinMaxCurve RateOverDistance { get => mRateOverDistance; set => mRateOverDistance = value.Clone(); }

    public int BurstCount => mBursts.Length;

    public ParticleBurst GetBurst(int index) => mBursts[index];

    /// <summary>Replaces the bursts with exactly these.</summary>
    public void SetBursts(IReadOnlyList<ParticleBurst> bursts) => mBursts = [.. bursts];
}

namespace Engine;

/// <summary>How many particles a system emits: a rate per second, a rate per unit moved, and bursts.</summary>
public sealed class ParticleEmissionModule
{
    private MinMaxCurve mRateOverTime = new(10);
    private MinMaxCurve mRateOverDistance = new();
    private ParticleBurst[] mBursts = [];

    public bool Enabled { get; set; } = true;

    public MinMaxCurve RateOverTime { get => mRateOverTime; set => mRateOverTime = value; }

    public MinMaxCurve RateOverDistance { get => mRateOverDistance; set => mRateOverDistance = value; }

    public int BurstCount => mBursts.Length;

    public ParticleBurst GetBurst(int index) => mBursts[index];

    /// <summary>Replaces the bursts with exactly these.</summary>
    public void SetBursts(ReadOnlySpan<ParticleBurst> bursts)
    {
        if (mBursts.Length != bursts.Length) mBursts = new ParticleBurst[bursts.Length];
        bursts.CopyTo(mBursts);
    }
}

namespace Engine;

/// <summary>
/// A burst of particles at <see cref="Time"/> seconds into the cycle, repeated <see cref="CycleCount"/> times
/// (0: for the whole cycle) every <see cref="RepeatInterval"/> seconds, each time with the given probability.
/// </summary>
public readonly record struct ParticleBurst(MinMaxCurve Count, int CycleCount, short MaxCount, short MinCount, float Probability, float RepeatInterval, float Time);

/*
 * Turns emission settings into a whole number of particles per step. Restart sets the starting
 * state, then Due advances it once per step and adds what Burst reports for each burst. NextCycle
 * lets bursts fire again but keeps the fractional carry, delay and last position.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Counts the particles due in one step: the rate over time and over distance (with their fractions carried
/// over), and the bursts whose times fall in the step, each cycle of a burst rolled against its probability.
/// </summary>
internal sealed class ParticleEmission
{
    private const int MaxBurstCyclesPerStep = 1000;

    private float carry;
    private float delay;
    private Vector3 lastPosition;
    private readonly Dictionary<int, int> burstCycles = [];

    public void Restart(float delay, Vector3 position)
    {
        carry = 0;
        this.delay = Math.Max(delay, 0);
        lastPosition = position;
        burstCycles.Clear();
    }

    public void NextCycle() => burstCycles.Clear();

    public int Due(ParticleEmissionModule module, float time, float seconds, float cycle, Vector3 position, Random random)
    {
        var moved = Vector3.Distance(position, lastPosition);
        // Updated even while the delay runs, so movement during the delay emits nothing
        // afterwards.
        lastPosition = position;
        if (delay > 0)
        {
            delay -= seconds;
            return 0;
        }
        var rate = Math.Max(module.RateOverTime.Evaluate(cycle, random.NextSingle()), 0) * seconds
            + Math.Max(module.RateOverDistance.Evaluate(cycle, random.NextSingle()), 0) * moved;
        carry += float.IsFinite(rate) ? rate : 0;
        // A rate of 10 over 0.25 s gives 2.5: 2 are due now and 0.5 waits in carry.
        var due = (long)carry;
        carry -= due;
        for (var i = 0; i < module.BurstCount; i++) due += Burst(i, module.GetBurst(i), time + seconds, random);
        return (int)Math.Min(due, ParticleSystem.ParticleCap);
    }

    private long Burst(int index, ParticleBurst burst, float until, Random random)
    {
        var fired = burstCycles.GetValueOrDefault(index);
        var repeats = burst.RepeatInterval > 0 && float.IsFinite(burst.RepeatInterval);
        long due = 0;
        for (var step = 0; step < MaxBurstCyclesPerStep; step++)
        {
            // With CycleCount 0, a burst without a usable interval fires once; otherwise only the
            // step's end or the loop limit stops it.
            if (burst.CycleCount > 0 ? fired >= burst.CycleCount : !repeats && fired > 0) break;
            var at = burst.Time + (repeats ? fired * burst.RepeatInterval : 0);
            if (at > until) break;
            // Counted before the roll, so a failed roll uses up its cycle.
            fired++;
            if (random.NextSingle() <= burst.Probability)
                due += (long)Math.Clamp(burst.Count.Evaluate(0, random.NextSingle()), 0, ParticleSystem.ParticleCap);
        }
        burstCycles[index] = fired;
        return due;
    }
}

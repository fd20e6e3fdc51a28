using System.Numerics;

namespace Engine;

/// <summary>Whether a contact began, lasts or ended at this fixed step.</summary>
internal enum ContactPhase { Enter, Stay, Exit }

/// <summary>
/// Finds which colliders overlap after each fixed step and tells what began, lasted and ended since the last one.
/// Colliders of the same object never touch. A pair whose collider is gone or left out ends with an exit unless
/// either was destroyed. Velocities come from how far each collider's box moved over the step.
/// </summary>
internal sealed class ContactTracker<T> where T : Component
{
    public delegate bool OverlapTest(T a, T b, out Vector3 point, out Vector3 normal);

    /// <summary>One contact as seen from <paramref name="a"/>: the normal points from b to a, the velocity is a's relative to b's.</summary>
    public delegate void Report(ContactPhase phase, T a, T b, bool trigger, Vector3 point, Vector3 normal, Vector3 relativeVelocity);

    private Dictionary<(T A, T B), bool> lastTouching = [];
    private Dictionary<T, Vector3> lastCenters = [];

    public void Step(IReadOnlyList<T> colliders, Func<T, bool> isTrigger, Func<T, Vector3> center, OverlapTest overlaps, Report report, float step)
    {
        var velocities = new Dictionary<T, Vector3>(colliders.Count);
        var centers = new Dictionary<T, Vector3>(colliders.Count);
        foreach (T collider in colliders)
        {
            Vector3 now = center(collider);
            centers[collider] = now;
            velocities[collider] = lastCenters.TryGetValue(collider, out Vector3 before) && step > 0 ? (now - before) / step : Vector3.Zero;
        }
        var touching = new Dictionary<(T, T), bool>();
        var found = new List<(T A, T B, bool Trigger, Vector3 Point, Vector3 Normal)>();
        for (int i = 0; i < colliders.Count; i++)
        {
            for (int j = i + 1; j < colliders.Count; j++)
            {
                (T a, T b) = Ordered(colliders[i], colliders[j]);
                if (a.GameObject == b.GameObject || !overlaps(a, b, out Vector3 point, out Vector3 normal))
                    continue;
                bool trigger = isTrigger(a) || isTrigger(b);
                touching[(a, b)] = trigger;
                found.Add((a, b, trigger, point, normal));
            }
        }
        Dictionary<(T A, T B), bool> previous = lastTouching;
        var ended = previous.Where(pair => !touching.ContainsKey(pair.Key)).ToList();
        lastTouching = touching;
        lastCenters = centers;
        foreach (var (a, b, trigger, point, normal) in found)
        {
            ContactPhase phase = previous.ContainsKey((a, b)) ? ContactPhase.Stay : ContactPhase.Enter;
            report(phase, a, b, trigger, point, normal, velocities[a] - velocities[b]);
        }
        foreach (var ((a, b), trigger) in ended)
        {
            if (a.IsDestroyed || b.IsDestroyed)
                continue;
            report(ContactPhase.Exit, a, b, trigger, Vector3.Zero, Vector3.Zero, velocities.GetValueOrDefault(a) - velocities.GetValueOrDefault(b));
        }
    }

    public void Clear()
    {
        lastTouching.Clear();
        lastCenters.Clear();
    }

    private static (T, T) Ordered(T x, T y) => x.InstanceId <= y.InstanceId ? (x, y) : (y, x);
}

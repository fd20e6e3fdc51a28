namespace Engine;

/// <summary>Destroy requests waiting for the end of a frame, each due at a game time.</summary>
[WorldState]
internal static class DestroyQueue
{
    private static readonly List<(EngineObject Target, double DueGameTime)> Pending = [];

    public static void Enqueue(EngineObject target, float delay) =>
        Pending.Add((target, delay > 0f ? Time.GameTime + (double)delay : double.NegativeInfinity));

    /// <summary>Destroys everything due by now, in request order; requests made meanwhile wait for the next frame.</summary>
    public static void RunDue()
    {
        if (Pending.Count == 0)
            return;
        double now = Time.GameTime;
        var due = new List<EngineObject>();
        Pending.RemoveAll(entry =>
        {
            if (entry.DueGameTime > now)
                return false;
            due.Add(entry.Target);
            return true;
        });
        foreach (EngineObject target in due)
        {
            if (EngineObject.IsAlive(target))
                target.DestroyNow();
        }
    }

    public static void Reset() => Pending.Clear();
}

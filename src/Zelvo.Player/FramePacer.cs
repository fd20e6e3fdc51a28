namespace Zelvo.Player;

/// <summary>
/// Holds frames to a steady rate of wall time: each <see cref="Wait"/> sleeps until the next frame is due.
/// After a stall of more than a few frames it starts counting afresh instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer(TimeProvider time, Action<TimeSpan> sleep, TimeSpan frame)
{
    private const int MaxLag = 5;

    private long next = time.GetTimestamp();

    public void Wait()
    {
        next += (long)(frame.TotalSeconds * time.TimestampFrequency);
        var now = time.GetTimestamp();
        var remaining = time.GetElapsedTime(now, next);
        if (remaining > TimeSpan.Zero)
            sleep(remaining);
        else if (-remaining > frame * MaxLag)
            next = now;
    }
}

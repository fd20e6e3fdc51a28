using System.Diagnostics;

namespace Engine;

/// <summary>Real time from the high-resolution system timer.</summary>
public sealed class SystemClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}

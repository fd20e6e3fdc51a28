namespace Engine;

/// <summary>A clock that only moves when told to; hosts and tests step it by hand.</summary>
public sealed class ManualClock : IClock
{
    private double seconds;

    public double Seconds => Volatile.Read(ref seconds);

    public void Advance(double seconds)
    {
        if (!(seconds >= 0))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot run backwards.");
        Volatile.Write(ref this.seconds, this.seconds + seconds);
    }
}

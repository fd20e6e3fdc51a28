namespace Engine;

/// <summary>A monotonic source of real time: seconds elapsed since the clock was created.</summary>
public interface IClock
{
    double Seconds { get; }
}

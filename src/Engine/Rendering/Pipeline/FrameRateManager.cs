namespace Engine.Rendering;

/// <summary>Collects update-rate requests: the window renders at no less than <see cref="MinimumUpdateRate"/> frames per second.</summary>
[WorldState]
public static class FrameRateManager
{
    /// <summary>The lowest rate asked for; 0 asks for none.</summary>
    public static int MinimumUpdateRate
    {
        get;
        set => field = Math.Max(0, value);
    }

    /// <summary>The rate to hold for a target rate (0 unlimited): never below the minimum.</summary>
    public static int RateFor(int target) => target <= 0 ? target : Math.Max(target, MinimumUpdateRate);

    internal static void Reset() => MinimumUpdateRate = 0;
}

using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// Holds the minimum update rate at 60 while an enabled listener's object plays timelines, and lets it fall to 18
/// once the last such listener is disabled.
/// </summary>
[WorldState]
[ContentType]
public sealed class TimelineListener : Behaviour
{
    public const int PlayingRate = 60;
    public const int IdleRate = 18;

    private static int enabledWithTimeline;
    private bool counted;

    protected override void OnEnable()
    {
        if (GetComponent<TimelinePlayer>() is null) return;
        counted = true;
        enabledWithTimeline++;
        FrameRateManager.MinimumUpdateRate = PlayingRate;
    }

    protected override void OnDisable()
    {
        if (!counted) return;
        counted = false;
        enabledWithTimeline--;
        if (enabledWithTimeline == 0 && GetComponent<TimelinePlayer>() is not null) FrameRateManager.MinimumUpdateRate = IdleRate;
    }

    internal static void Reset() => enabledWithTimeline = 0;
}

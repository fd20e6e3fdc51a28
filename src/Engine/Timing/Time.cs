using Engine.Scripting;

namespace Engine;

/// <summary>
/// Frame time, all read from one injected clock. Frame values (deltas, game time, frame count) are
/// latched when the frame loop advances a frame; <see cref="RealTime"/> reads the clock live.
/// </summary>
[ScriptFacing]
[WorldState]
public static class Time
{
    private const float FixedStep = 0.02f;

    private static IClock clock = new SystemClock();
    private static double lastFrameRealTime;
    private static double unscaledDelta;
    private static double delta;
    private static double gameTime;
    private static double sceneLoadGameTime;
    private static float timeScale = 1f;
    private static bool inFixedStep;

    /// <summary>Scaled seconds of the current frame; the fixed step while fixed updates run.</summary>
    public static float DeltaTime => inFixedStep ? FixedStep * timeScale : (float)delta;

    /// <summary>Real seconds of the current frame, unaffected by <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime => (float)unscaledDelta;

    /// <summary>Length of one fixed step in game seconds.</summary>
    public static float FixedDeltaTime => FixedStep;

    /// <summary>Scaled seconds since start-up, as of the current frame.</summary>
    public static float GameTime => (float)gameTime;

    /// <summary>Real seconds since start-up, read from the clock when asked.</summary>
    public static float RealTime => (float)clock.Seconds;

    /// <summary>Scaled seconds since the last scene load.</summary>
    public static float SinceSceneLoad => (float)(gameTime - sceneLoadGameTime);

    /// <summary>Number of frames advanced since start-up.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>How fast game time runs against real time; 0 pauses it.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            timeScale = value;
        }
    }

    /// <summary>The clock the frame values are read from.</summary>
    internal static IClock Clock => clock;

    /// <summary>Starts a new frame: reads the clock and moves the frame values on.</summary>
    internal static void AdvanceFrame()
    {
        double now = clock.Seconds;
        unscaledDelta = now - lastFrameRealTime;
        lastFrameRealTime = now;
        delta = unscaledDelta * timeScale;
        gameTime += delta;
        FrameCount++;
    }

    /// <summary>Marks the fixed updates of a frame; <see cref="DeltaTime"/> answers the fixed step meanwhile.</summary>
    internal static void EnterFixedStep() => inFixedStep = true;

    internal static void ExitFixedStep() => inFixedStep = false;

    /// <summary>Called by the scene manager when a scene load completes.</summary>
    internal static void MarkSceneLoaded() => sceneLoadGameTime = gameTime;

    /// <summary>Starts time afresh on the given clock (a new system clock when none is given).</summary>
    /// <remarks>A new system clock counts from zero, so the first frame's real time is measured from zero.</remarks>
    internal static void Reset() => Reset(new SystemClock(), 0);

    internal static void Reset(IClock clock) => Reset(clock, clock.Seconds);

    private static void Reset(IClock clock, double realTimeNow)
    {
        Time.clock = clock;
        lastFrameRealTime = realTimeNow;
        unscaledDelta = 0;
        delta = 0;
        gameTime = 0;
        sceneLoadGameTime = 0;
        timeScale = 1f;
        inFixedStep = false;
        FrameCount = 0;
    }
}

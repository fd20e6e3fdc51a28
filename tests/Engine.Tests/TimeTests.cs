/*
 * Checks the frame and real-time values of the static Time class against a clock moved by hand.
 * Frame advances that clock and then starts a new frame, so each expected value is plain
 * arithmetic. Time is shared state, so the constructor installs the manual clock and Dispose
 * resets Time after each test.
 */
namespace Engine.Tests;

public sealed class TimeTests : IDisposable
{
    private readonly ManualClock clock = new();

    public TimeTests() => Time.Reset(clock);

    public void Dispose() => Time.Reset();

    private void Frame(double seconds)
    {
        clock.Advance(seconds);
        Time.AdvanceFrame();
    }

    [Fact]
    public void FrameValuesFollowTheClockAndTheTimeScale()
    {
        Frame(0.5);
        Time.TimeScale = 2f;
        // Only this second frame is scaled: game time is 0.5 + 0.25 × 2 = 1, while real time is
        // 0.75.
        Frame(0.25);

        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Equal(0.5f, Time.DeltaTime);
        Assert.Equal(1f, Time.GameTime);
        Assert.Equal(0.75f, Time.RealTime);
    }

    [Fact]
    public void PausedGameTimeStandsWhileRealTimeRuns()
    {
        Time.TimeScale = 0f;
        Frame(1);

        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(1f, Time.UnscaledDeltaTime);
        Assert.Equal(1f, Time.RealTime);
    }

    [Fact]
    public void RealTimeIsReadLiveWhileFrameValuesWaitForTheNextFrame()
    {
        Frame(1);
        // The clock moves with no new frame, so only RealTime gains the half second.
        clock.Advance(0.5);

        Assert.Equal(1.5f, Time.RealTime);
        Assert.Equal(1f, Time.GameTime);
        Assert.Equal(1f, Time.DeltaTime);
    }

    [Fact]
    public void SinceSceneLoadRestartsAtEachSceneLoad()
    {
        Frame(2);
        Time.MarkSceneLoaded();
        Assert.Equal(0f, Time.SinceSceneLoad);

        Frame(0.5);
        Assert.Equal(0.5f, Time.SinceSceneLoad);
        Assert.Equal(2.5f, Time.GameTime);
    }

    [Fact]
    public void DeltaTimeIsTheScaledFixedStepDuringFixedUpdates()
    {
        Time.TimeScale = 0.5f;
        Frame(0.1);

        // Inside the fixed step the delta is 0.02 × 0.5 = 0.01; leaving it brings back the frame's
        // 0.1 × 0.5 = 0.05.
        Time.EnterFixedStep();
        Assert.Equal(0.01f, Time.DeltaTime);
        Time.ExitFixedStep();
        Assert.Equal(0.05f, Time.DeltaTime, 6);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void TimeScaleRefusesNegativeAndNonFiniteValues(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AManualClockCannotRunBackwards() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-0.1));
}

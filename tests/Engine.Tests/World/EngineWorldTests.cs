/*
 * Checks which static state each kind of engine reset clears, using three sample classes whose
 * marks give them different lifetimes. One theory sets the samples, performs a reset and compares
 * the result with a table; the other tests cover a new host's defaults and a mark with a wrong
 * method name. The state belongs to the process, so Dispose resets it after each test to keep one
 * from affecting the next.
 */
using Engine.Host;

namespace Engine.Tests.World;

public class EngineWorldTests : IDisposable
{
    public void Dispose()
    {
        EngineWorld.ResetProcess();
        GC.SuppressFinalize(this);
    }

    public static TheoryData<string, bool, bool, bool> Resets => new()
    {
        // what happens, then whether world, generation and process state are back at their start
        { "new host", true, true, false },
        { "restart", false, true, false },
        { "process reset", true, true, true },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void Each_reset_puts_back_exactly_the_state_whose_lifetime_ends(string what, bool world, bool generation, bool process)
    {
        // Any value but 0 would do, as 0 is what the reset methods write.
        SampleWorldState.Value = SampleGenerationState.Value = SampleProcessState.Value = 7;

        switch (what)
        {
            case "new host": _ = new HeadlessHost(); break;
            case "restart": EngineWorld.Restart(); break;
            default: EngineWorld.ResetProcess(); break;
        }

        // Comparing with the expected flag checks both directions: after a restart the generation
        // value must be 0 and the other two must still be 7.
        Assert.Equal(world, SampleWorldState.Value == 0);
        Assert.Equal(generation, SampleGenerationState.Value == 0);
        Assert.Equal(process, SampleProcessState.Value == 0);
    }

    [Fact]
    public void A_new_host_starts_engine_state_afresh_and_runs_time_on_its_clock()
    {
        var first = new HeadlessHost();
        // Moves the state away from its defaults first, so the checks below cannot pass by
        // accident.
        first.Step(3);
        Time.TimeScale = 0.5f;
        GameRandom.Seed(1);
        Screen.SetSize(10, 20);

        var second = new HeadlessHost();

        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1280, Screen.Width);
        // Advancing only the second clock shows that Time now follows the new host.
        second.Clock.Advance(2);
        Assert.Equal(2f, Time.RealTime);
    }

    [Fact]
    public void A_mark_that_names_no_static_parameterless_reset_is_refused_with_the_type_and_method()
    {
        // SampleWorldState has a Reset method but none called Forget, so the lookup has to fail.
        var error = Assert.Throws<InvalidOperationException>(() =>
            WorldStateRegistry.EntryFor(typeof(SampleWorldState), new WorldStateAttribute { ResetMethod = "Forget" }));

        Assert.Contains(typeof(SampleWorldState).FullName!, error.Message, StringComparison.Ordinal);
        Assert.Contains("'Forget'", error.Message, StringComparison.Ordinal);
    }
}

[WorldState]
internal static class SampleWorldState
{
    public static int Value;

    private static void Reset() => Value = 0;
}

/// <summary>
/// Names its own reset method, while the other two samples rely on the name Reset.
/// </summary>
[WorldState(StateLifetime.Generation, ResetMethod = nameof(Forget))]
internal static class SampleGenerationState
{
    public static int Value;

    private static void Forget() => Value = 0;
}

[WorldState(StateLifetime.Process)]
internal static class SampleProcessState
{
    public static int Value;

    private static void Reset() => Value = 0;
}

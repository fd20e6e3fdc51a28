/*
 * Checks delayed calls by method name: when they run, how they are called off and what is logged
 * when they fail. The headless host moves time only when Step is called, so delays are exact.
 * Caller counts its calls, and the console sink catches what the engine logs.
 */
using Engine.Host;

namespace Engine.Tests.Routines;

public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly CapturingConsoleSink console = new();

    public DelayedCallTests() => EngineConsole.SetSinks(console);

    private sealed class Caller : Behaviour
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Private and reached only by its name as a string, so renaming it breaks the tests
        /// without a compile error.
        /// </summary>
        private void Ring() => Calls++;

        private void Explode() => throw new InvalidOperationException("ring failed");
    }

    [Fact]
    public void AMethodIsCalledByNameOnceItsGameTimeDelayHasPassed()
    {
        Caller caller = new GameObject("a").AddComponent<Caller>();
        caller.Invoke("Ring", 0.5f);
        Time.TimeScale = 0.5f;

        // At half speed a step adds 0.125 s of game time: three give 0.375, short of 0.5, and the
        // fourth reaches it.
        host.Step(3, 0.25f);
        Assert.Equal(0, caller.Calls);
        Assert.True(caller.IsInvoking("Ring"));
        host.Step(1, 0.25f);
        Assert.Equal(1, caller.Calls);
        Assert.False(caller.IsInvoking("Ring"));
    }

    [Fact]
    public void CancelledAndDestroyedCallsDoNotRun()
    {
        Caller cancelled = new GameObject("a").AddComponent<Caller>();
        Caller destroyed = new GameObject("b").AddComponent<Caller>();
        cancelled.Invoke("Ring", 0.1f);
        destroyed.Invoke("Ring", 0.1f);
        cancelled.CancelInvoke("Ring");
        EngineObject.DestroyImmediate(destroyed.GameObject);

        host.Step(2, 0.1f);

        Assert.Equal(0, cancelled.Calls + destroyed.Calls);
    }

    [Fact]
    public void AMissingMethodOrAFailingCallIsLogged()
    {
        Caller caller = new GameObject("a").AddComponent<Caller>();
        // All three are due in the same step; the missing method and the exception must not keep
        // Ring from running.
        caller.Invoke("Missing", 0f);
        caller.Invoke("Explode", 0f);
        caller.Invoke("Ring", 0f);

        host.Step();

        Assert.Equal(1, caller.Calls);
        Assert.Equal([ConsoleSeverity.Error, ConsoleSeverity.Exception], console.Entries.Select(e => e.Severity));
        Assert.Equal("ring failed", console.Entries[1].Exception!.Message);
    }
}

/*
 * Drives HeadlessHost frame by frame and checks how the frame loop treats exceptions, fixed steps,
 * callback registration and destruction during an update. Small nested behaviours write to the
 * static Journal, and the tests compare its lines after stepping. The constructor empties the
 * journal and installs a capturing console sink, so each test sees just its own output.
 */
using Engine.Host;

namespace Engine.Tests.Lifecycle;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly CapturingConsoleSink console = new();

    public FrameLoopTests()
    {
        Journal.Clear();
        EngineConsole.SetSinks(console);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("awake failed");
        protected override void OnEnable() => Journal.Write("thrower.OnEnable");
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    private sealed class UpdateOnly : Behaviour
    {
        protected override void Update() => Journal.Write($"{GameObject.Name}.Update");
    }

    [Fact]
    public void AnExceptionIsLoggedAndTheFrameGoesOn()
    {
        GameObject failing = new("failing");
        Thrower thrower = failing.AddComponent<Thrower>();
        new GameObject("after").AddComponent<UpdateOnly>();

        host.Step();

        Assert.Equal(["thrower.OnEnable", "after.Update"], Journal.Take());
        // Awake's failure does not stop OnEnable or the later Update, and Update's failure does
        // not stop the next object, so both errors arrive in order with the behaviour as context.
        Assert.Equal(["awake failed", "update failed"], console.Entries.Select(e => e.Exception!.Message));
        Assert.All(console.Entries, e => Assert.Same(thrower, e.Context));
    }

    [Theory]
    [InlineData(0.02f, 3, 3)]
    [InlineData(0.01f, 3, 1)]
    [InlineData(0.05f, 2, 5)]
    public void FixedStepsFollowAccumulatedGameTime(float delta, int frames, int expectedSteps)
    {
        new GameObject("a").AddComponent<FixedCounter>();
        host.Step(frames, delta);
        Assert.Equal(expectedSteps, Journal.Take().Count(line => line == "fixed"));
    }

    [Fact]
    public void NoFixedStepsWhileTimeIsPaused()
    {
        new GameObject("a").AddComponent<FixedCounter>();
        Time.TimeScale = 0f;
        // Unpaused, these 0.25 seconds would hold several fixed steps, so an empty journal shows
        // that the scale of 0 stops them.
        host.Step(5, 0.05f);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void OnlyOverriddenCallbacksAreRegistered()
    {
        new GameObject("a").AddComponent<UpdateOnly>();
        host.Step();
        Assert.Equal(1, BehaviourLists.Update.Count);
        Assert.Equal(0, BehaviourLists.LateUpdate.Count);
        Assert.Equal(Callback.Update, CallbackTable.For(typeof(UpdateOnly)));
    }

    [Fact]
    public void ABehaviourDestroyedDuringUpdateIsNotCalledAgain()
    {
        // Created first so that its Update runs before the victim's in the same frame. The
        // bystander comes last to show that removing an entry mid-pass does not skip the one after
        // it.
        Killer killer = new GameObject("killer").AddComponent<Killer>();
        GameObject victim = new("victim");
        victim.AddComponent<UpdateOnly>();
        new GameObject("bystander").AddComponent<UpdateOnly>();
        killer.Victim = victim;

        host.Step();

        Assert.Equal(["killer", "bystander.Update"], Journal.Take());
        Assert.True(victim.IsNull());
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Victim { get; set; }

        protected override void Update()
        {
            Journal.Write("killer");
            EngineObject.DestroyImmediate(Victim);
        }
    }

    private sealed class FixedCounter : Behaviour
    {
        protected override void FixedUpdate() => Journal.Write("fixed");
    }
}

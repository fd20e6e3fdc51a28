/*
 * Checks when routines start, wait, resume and end. A routine is an iterator owned by a behaviour,
 * here the empty RoutineHost; it runs at once up to its first wait and goes on only while the
 * headless host steps frames. Tests write to the shared log from inside iterators, so its order
 * shows the order of execution. Errors the engine logs land in the capturing console sink. xUnit
 * builds a new instance, and with it a new host and log, for each test.
 */
using System.Collections;
using Engine.Host;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly CapturingConsoleSink console = new();
    private readonly List<string> log = [];
    private readonly RoutineHost runner;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the runner's object
    /// is created.
    /// </summary>
    public RoutineTests()
    {
        EngineConsole.SetSinks(console);
        runner = new GameObject("runner").AddComponent<RoutineHost>();
    }

    private sealed class RoutineHost : Behaviour;

    [Fact]
    public void StepsUpToTheFirstWaitRunInsideStartNestedOnesIncluded()
    {
        Routine routine = runner.StartRoutine(Outer());

        Assert.Equal(["outer 1", "inner 1"], log);
        Assert.True(routine.IsRunning);
        // The null wait in Inner ends in this step, and Outer goes on in the same step as soon as
        // Inner is done, without losing a frame.
        host.Step();
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], log);
        Assert.False(routine.IsRunning);

        IEnumerator Outer()
        {
            log.Add("outer 1");
            yield return Inner();
            log.Add("outer 2");
        }

        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
    }

    /// <summary>
    /// A frame brings 0.01 s of real and 0.005 s of game time, so 0.02 game seconds take four
    /// frames and 0.02 real seconds two. The flag is raised in frame 3. A condition that already
    /// holds does not wait at all, which gives frame 0.
    /// </summary>
    public static TheoryData<string, int> FrameWaits => new()
    {
        { "null", 1 },
        { "end of frame", 1 },
        { "fixed step", 4 },
        { "0.02 game seconds", 4 },
        { "0.02 real seconds", 2 },
        { "until flag", 3 },
        { "while not flag", 3 },
        { "until already true", 0 },
    };

    /// <summary>Frames of 0.01 s real time at time scale 0.5: game time runs at half speed, so a fixed step comes every 4th frame. Frame 0 is the start call itself.</summary>
    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void EachWaitResumesInItsFrame(string wait, int expectedFrame)
    {
        Time.TimeScale = 0.5f;
        // Shared with the iterator below, which reads it on resuming; it is still 0 while
        // StartRoutine runs.
        int frame = 0;
        bool flag = false;
        object? instruction = wait switch
        {
            "null" => null,
            "end of frame" => new WaitForEndOfFrame(),
            "fixed step" => new WaitForFixedUpdate(),
            "0.02 game seconds" => new WaitForSeconds(0.02f),
            "0.02 real seconds" => new WaitForSecondsRealtime(0.02f),
            "until flag" => new WaitUntil(() => flag),
            "while not flag" => new WaitWhile(() => !flag),
            _ => new WaitUntil(() => true),
        };
        int? resumedIn = null;
        runner.StartRoutine(Wait());
        // Ends after frame 8 at the latest, so a wait that never resumes fails as null instead of
        // hanging the run.
        for (frame = 1; frame <= 8 && resumedIn is null; frame++)
        {
            // Set before the step, so that the conditions checked in frame 3 already see it.
            flag = frame >= 3;
            host.Step(1, 0.01f);
        }

        Assert.Equal(expectedFrame, resumedIn);

        IEnumerator Wait()
        {
            yield return instruction;
            resumedIn = frame;
        }
    }

    [Fact]
    public void EndOfFrameComesAfterTheGuiPassAndNextFrameAfterUpdate()
    {
        new GameObject("gui").AddComponent<OrderProbe>().Log = log;
        // Gets the probe's first frame out of the way; clearing the log then leaves exactly one
        // frame to compare.
        host.Step();
        log.Clear();
        runner.StartRoutine(Waits());
        host.Step();

        Assert.Equal(["Update", "after next frame", "LateUpdate", "OnGUI", "after end of frame"], log);

        IEnumerator Waits()
        {
            // Resumes between Update and LateUpdate. The end-of-frame wait begun there is still
            // met in the same frame, after OnGUI.
            yield return null;
            log.Add("after next frame");
            yield return new WaitForEndOfFrame();
            log.Add("after end of frame");
        }
    }

    [Fact]
    public void OneWaitInstanceServesManyRoutines()
    {
        // The wait object must hold only the duration, with progress kept per routine. The first
        // has waited 0.06 s after three steps; the second, started then, has 0.02 s after one step
        // and 0.06 s after three, and so resumes later.
        var shared = new WaitForSeconds(0.05f);
        runner.StartRoutine(WaitThenLog("first", shared));
        host.Step(3, 0.02f);
        runner.StartRoutine(WaitThenLog("second", shared));
        host.Step(1, 0.02f);
        Assert.Equal(["first"], log);
        host.Step(2, 0.02f);
        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void ARealTimeWaitIsReusedInALoopAndIgnoresTheTimeScale()
    {
        var everySecond = new WaitForSecondsRealtime(1f);
        int ticks = 0;
        // Game time stands still, so only real time can move the routine: ten steps of 0.5 s make
        // 5 s and five ticks. The same wait object has to start afresh on each pass of the loop.
        Time.TimeScale = 0f;
        runner.StartRoutine(Tick());

        host.Step(10, 0.5f);

        Assert.Equal(5, ticks);

        IEnumerator Tick()
        {
            while (true)
            {
                yield return everySecond;
                ticks++;
            }
        }
    }

    [Fact]
    public void WaitingOnAnotherRoutineResumesWhenItEnds()
    {
        // Started first, and it ends in the next step; the waiter must resume within that same
        // step.
        Routine inner = runner.StartRoutine(WaitThenLog("inner", null));
        runner.StartRoutine(Waiter(inner));

        host.Step();

        Assert.Equal(["inner", "waiter"], log);

        IEnumerator Waiter(Routine other)
        {
            yield return other;
            log.Add("waiter");
        }
    }

    [Fact]
    public void StoppingARoutineStopsItsNestedChainAndTheRoutineItWaitsOn()
    {
        // Started on its own, not as a nested iterator, yet stopping the outer routine ends it as
        // well, because the chain outer, Nested, awaited is followed to its end.
        Routine awaited = runner.StartRoutine(WaitThenLog("awaited", new WaitForSeconds(1)));
        Routine outer = runner.StartRoutine(Outer());

        runner.StopRoutine(outer);
        // Three seconds are well past the 1 s wait, so anything still alive would have logged by
        // now.
        host.Step(3, 1f);

        Assert.False(outer.IsRunning);
        Assert.False(awaited.IsRunning);
        Assert.Empty(log);

        IEnumerator Outer()
        {
            yield return Nested();
            log.Add("outer");
        }

        IEnumerator Nested()
        {
            yield return awaited;
            log.Add("nested");
        }
    }

    [Fact]
    public void ARoutineCanBeStoppedWhileItIsRunning()
    {
        Routine? self = null;
        self = runner.StartRoutine(StopsItself());
        host.Step(2);

        Assert.Equal(["before stop", "rest of step"], log);
        Assert.False(self.IsRunning);

        IEnumerator StopsItself()
        {
            // Needed so that StartRoutine can return and self be assigned before the routine uses
            // it to stop itself.
            yield return null;
            log.Add("before stop");
            // Stopping does not break off the running code: it goes on to the next yield and is
            // not resumed after that, so the second step logs nothing.
            runner.StopRoutine(self);
            log.Add("rest of step");
            yield return null;
            log.Add("never");
        }
    }

    [Fact]
    public void StopAllEndsEveryRoutineOfTheHost()
    {
        Routine a = runner.StartRoutine(WaitThenLog("a", null));
        Routine b = runner.StartRoutine(WaitThenLog("b", new WaitForEndOfFrame()));
        runner.StopAllRoutines();
        host.Step();
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("destroy host")]
    [InlineData("destroy object")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    public void RoutinesEndWithTheirHost(string ending)
    {
        // Gives the runner a parent, so that one case can end the routine from higher up in the
        // hierarchy.
        GameObject parent = new("parent");
        runner.Transform.SetParent(parent.Transform);
        Routine routine = runner.StartRoutine(WaitThenLog("resumed", null));

        switch (ending)
        {
            // Removes only the component that owns the routine; its game object stays.
            case "destroy host": EngineObject.DestroyImmediate(runner); break;
            case "destroy object": EngineObject.DestroyImmediate(runner.GameObject); break;
            case "deactivate object": runner.GameObject.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        host.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Empty(log);
    }

    [Fact]
    public void DisablingTheHostLeavesItsRoutinesRunning()
    {
        Routine routine = runner.StartRoutine(WaitThenLog("resumed", null));
        // Unlike deactivating the game object, disabling the behaviour does not end its routines.
        runner.Enabled = false;
        host.Step();
        Assert.Equal(["resumed"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        runner.GameObject.SetActive(false);
        // The caller gets a handle that has already ended, not null or an exception, and one error
        // is logged.
        Routine routine = runner.StartRoutine(WaitThenLog("ran", null));
        Assert.False(routine.IsRunning);
        Assert.Empty(log);
        Assert.Single(console.Entries, e => e.Severity == ConsoleSeverity.Error);
    }

    [Fact]
    public void AnExceptionEndsOnlyItsOwnRoutineAndIsLogged()
    {
        // Yields once before throwing, so the exception comes up during the step and the waiter
        // has something to wait on.
        Routine failing = runner.StartRoutine(Fails());
        Routine healthy = runner.StartRoutine(WaitThenLog("healthy", null));
        Routine waiter = runner.StartRoutine(WaitsOn(failing));

        host.Step();

        Assert.False(failing.IsRunning);
        // Sorted, so the test does not depend on which routine resumes first. The waiter is listed
        // because a routine that ends by an exception still releases those waiting on it.
        Assert.Equal(["healthy", "waiter"], log.Order());
        Assert.Equal("routine failed", Assert.Single(console.Entries).Exception!.Message);
        Assert.False(healthy.IsRunning || waiter.IsRunning);

        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        IEnumerator WaitsOn(Routine other)
        {
            yield return other;
            log.Add("waiter");
        }
    }

    [Fact]
    public void AStopOfAForeignHandleIsRefused()
    {
        RoutineHost other = new GameObject("other").AddComponent<RoutineHost>();
        Routine routine = other.StartRoutine(WaitThenLog("x", null));
        // A handle belongs to the behaviour that started it; another one may not stop it, and the
        // failed attempt leaves the routine running.
        Assert.Throws<ArgumentException>(() => runner.StopRoutine(routine));
        Assert.True(routine.IsRunning);
    }

    /// <summary>
    /// Logs its line only after the wait has ended, so an empty log means the routine never
    /// resumed. A null wait lasts until the next frame.
    /// </summary>
    private IEnumerator WaitThenLog(string line, object? wait)
    {
        yield return wait;
        log.Add(line);
    }

    private sealed class OrderProbe : Behaviour
    {
        /// <summary>
        /// A test puts its own list here after adding the component; until then entries go to this
        /// private default.
        /// </summary>
        public List<string> Log { get; set; } = [];

        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
        protected override void OnGUI() => Log.Add("OnGUI");
    }
}

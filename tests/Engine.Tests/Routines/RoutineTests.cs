using System.Collections;
using Engine.Host;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    private readonly HeadlessHost _host = new();
    private readonly CapturingConsoleSink _console = new();
    private readonly List<string> _log = [];
    private readonly RoutineHost _runner;

    public RoutineTests()
    {
        EngineConsole.SetSinks(_console);
        _runner = new GameObject("runner").AddComponent<RoutineHost>();
    }

    private sealed class RoutineHost : Behaviour;

    [Fact]
    public void StepsUpToTheFirstWaitRunInsideStartNestedOnesIncluded()
    {
        Routine routine = _runner.StartRoutine(Outer());

        Assert.Equal(["outer 1", "inner 1"], _log);
        Assert.True(routine.IsRunning);
        _host.Step();
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], _log);
        Assert.False(routine.IsRunning);

        IEnumerator Outer()
        {
            _log.Add("outer 1");
            yield return Inner();
            _log.Add("outer 2");
        }

        IEnumerator Inner()
        {
            _log.Add("inner 1");
            yield return null;
            _log.Add("inner 2");
        }
    }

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
        _runner.StartRoutine(Wait());
        for (frame = 1; frame <= 8 && resumedIn is null; frame++)
        {
            flag = frame >= 3;
            _host.Step(1, 0.01f);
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
        new GameObject("gui").AddComponent<OrderProbe>().Log = _log;
        _host.Step();
        _log.Clear();
        _runner.StartRoutine(Waits());
        _host.Step();

        Assert.Equal(["Update", "after next frame", "LateUpdate", "OnGUI", "after end of frame"], _log);

        IEnumerator Waits()
        {
            yield return null;
            _log.Add("after next frame");
            yield return new WaitForEndOfFrame();
            _log.Add("after end of frame");
        }
    }

    [Fact]
    public void OneWaitInstanceServesManyRoutines()
    {
        var shared = new WaitForSeconds(0.05f);
        _runner.StartRoutine(WaitThenLog("first", shared));
        _host.Step(3, 0.02f);
        _runner.StartRoutine(WaitThenLog("second", shared));
        _host.Step(1, 0.02f);
        Assert.Equal(["first"], _log);
        _host.Step(2, 0.02f);
        Assert.Equal(["first", "second"], _log);
    }

    [Fact]
    public void ARealTimeWaitIsReusedInALoopAndIgnoresTheTimeScale()
    {
        var everySecond = new WaitForSecondsRealtime(1f);
        int ticks = 0;
        Time.TimeScale = 0f;
        _runner.StartRoutine(Tick());

        _host.Step(10, 0.5f);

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
        Routine inner = _runner.StartRoutine(WaitThenLog("inner", null));
        _runner.StartRoutine(Waiter(inner));

        _host.Step();

        Assert.Equal(["inner", "waiter"], _log);

        IEnumerator Waiter(Routine other)
        {
            yield return other;
            _log.Add("waiter");
        }
    }

    [Fact]
    public void StoppingARoutineStopsItsNestedChainAndTheRoutineItWaitsOn()
    {
        Routine awaited = _runner.StartRoutine(WaitThenLog("awaited", new WaitForSeconds(1)));
        Routine outer = _runner.StartRoutine(Outer());

        _runner.StopRoutine(outer);
        _host.Step(3, 1f);

        Assert.False(outer.IsRunning);
        Assert.False(awaited.IsRunning);
        Assert.Empty(_log);

        IEnumerator Outer()
        {
            yield return Nested();
            _log.Add("outer");
        }

        IEnumerator Nested()
        {
            yield return awaited;
            _log.Add("nested");
        }
    }

    [Fact]
    public void ARoutineCanBeStoppedWhileItIsRunning()
    {
        Routine? self = null;
        self = _runner.StartRoutine(StopsItself());
        _host.Step(2);

        Assert.Equal(["before stop", "rest of step"], _log);
        Assert.False(self.IsRunning);

        IEnumerator StopsItself()
        {
            yield return null;
            _log.Add("before stop");
            _runner.StopRoutine(self);
            _log.Add("rest of step");
            yield return null;
            _log.Add("never");
        }
    }

    [Fact]
    public void StopAllEndsEveryRoutineOfTheHost()
    {
        Routine a = _runner.StartRoutine(WaitThenLog("a", null));
        Routine b = _runner.StartRoutine(WaitThenLog("b", new WaitForEndOfFrame()));
        _runner.StopAllRoutines();
        _host.Step();
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("destroy host")]
    [InlineData("destroy object")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    public void RoutinesEndWithTheirHost(string ending)
    {
        GameObject parent = new("parent");
        _runner.Transform.SetParent(parent.Transform);
        Routine routine = _runner.StartRoutine(WaitThenLog("resumed", null));

        switch (ending)
        {
            case "destroy host": EngineObject.DestroyImmediate(_runner); break;
            case "destroy object": EngineObject.DestroyImmediate(_runner.GameObject); break;
            case "deactivate object": _runner.GameObject.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        _host.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Empty(_log);
    }

    [Fact]
    public void DisablingTheHostLeavesItsRoutinesRunning()
    {
        Routine routine = _runner.StartRoutine(WaitThenLog("resumed", null));
        _runner.Enabled = false;
        _host.Step();
        Assert.Equal(["resumed"], _log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        _runner.GameObject.SetActive(false);
        Routine routine = _runner.StartRoutine(WaitThenLog("ran", null));
        Assert.False(routine.IsRunning);
        Assert.Empty(_log);
        Assert.Single(_console.Entries, e => e.Severity == ConsoleSeverity.Error);
    }

    [Fact]
    public void AnExceptionEndsOnlyItsOwnRoutineAndIsLogged()
    {
        Routine failing = _runner.StartRoutine(Fails());
        Routine healthy = _runner.StartRoutine(WaitThenLog("healthy", null));
        Routine waiter = _runner.StartRoutine(WaitsOn(failing));

        _host.Step();

        Assert.False(failing.IsRunning);
        Assert.Equal(["healthy", "waiter"], _log.Order());
        Assert.Equal("routine failed", Assert.Single(_console.Entries).Exception!.Message);
        Assert.False(healthy.IsRunning || waiter.IsRunning);

        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        IEnumerator WaitsOn(Routine other)
        {
            yield return other;
            _log.Add("waiter");
        }
    }

    [Fact]
    public void AStopOfAForeignHandleIsRefused()
    {
        RoutineHost other = new GameObject("other").AddComponent<RoutineHost>();
        Routine routine = other.StartRoutine(WaitThenLog("x", null));
        Assert.Throws<ArgumentException>(() => _runner.StopRoutine(routine));
        Assert.True(routine.IsRunning);
    }

    private IEnumerator WaitThenLog(string line, object? wait)
    {
        yield return wait;
        _log.Add(line);
    }

    private sealed class OrderProbe : Behaviour
    {
        public List<string> Log { get; set; } = [];

        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
        protected override void OnGUI() => Log.Add("OnGUI");
    }
}

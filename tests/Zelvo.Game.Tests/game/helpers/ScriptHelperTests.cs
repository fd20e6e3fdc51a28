/*
 * Tests the helpers that scripts use: callbacks for the fishing stages, named timeline events and
 * the TransformEx setters. The callback tests collect calls in a list or a Lua variable and
 * compare the whole record, so order and repetition count too. The tests share a headless host and
 * one holder object to which components are added. Two tests run Lua, and its environment is
 * disposed only after garbage collection has given the delegates made from Lua functions a chance
 * to be released.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Engine.Scripting;

namespace Zelvo.Game.Tests.game.helpers;

public sealed class ScriptHelperTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host exists before the holder object is
    /// created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly GameObject holder = new("Helpers");

    /// <summary>
    /// Set only by the described timeline test. The last test keeps its environment in a local of
    /// the same name and disposes it itself, leaving this null.
    /// </summary>
    private LuaEnvironment? env;

    /// <summary>
    /// The order matters: the reset drops the engine's objects, the collection and finalizers then
    /// let go of Lua delegates nobody reaches any more, and the environment is disposed only once
    /// it reports them all released.
    /// </summary>
    public void Dispose()
    {
        EngineWorld.ResetProcess();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (env is { AllDelegatesReleased: true }) env.Dispose();
    }

    public static TheoryData<int> Stages => new() { 1, 2, 3, 4, 5 };

    /// <summary>
    /// Pairs a stage number with its raise, add and remove calls so that one test body serves all
    /// five. Any number outside 1 to 4 falls to stage 5.
    /// </summary>
    private static (Action<FishingEvents> Raise, Action<FishingEvents, Action> Add, Action<FishingEvents, Action> Sub) Stage(int n) => n switch
    {
        1 => (f => f.Fishing1End(), (f, a) => f.AddFishing1End(a), (f, a) => f.SubFishing1End(a)),
        2 => (f => f.Fishing2End(), (f, a) => f.AddFishing2End(a), (f, a) => f.SubFishing2End(a)),
        3 => (f => f.Fishing3End(), (f, a) => f.AddFishing3End(a), (f, a) => f.SubFishing3End(a)),
        4 => (f => f.Fishing4End(), (f, a) => f.AddFishing4End(a), (f, a) => f.SubFishing4End(a)),
        _ => (f => f.Fishing5End(), (f, a) => f.AddFishing5End(a), (f, a) => f.SubFishing5End(a)),
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void EachFishingStageCallsItsCallbacksAndRemovesTheLastOccurrence(int stage)
    {
        var events = holder.AddComponent<FishingEvents>();
        var (raise, add, sub) = Stage(stage);
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action second = () => calls.Add("second");
        // Raising with no callbacks and removing one that was never added must both pass without
        // effect.
        raise(events);
        sub(events, first);

        add(events, first);
        add(events, second);
        add(events, first);
        raise(events);
        // Takes away the later "first": the list first, second, first becomes first, second.
        // Removing the earlier one would leave second, first and change the expected record.
        sub(events, first);
        raise(events);
        sub(events, () => calls.Add("never added"));
        raise(events);

        // Three calls from the first raise after adding, then two, then two again because removing
        // an unknown callback changes nothing: seven in all.
        Assert.Equal(["first", "second", "first", "first", "second", "first", "second"], calls);
        var others = Enumerable.Range(1, 5).Where(s => s != stage);
        // The other stages have no callbacks of their own, so a count still at 7 shows that stages
        // do not share them.
        foreach (var other in others) Stage(other).Raise(events);
        Assert.Equal(7, calls.Count);
    }

    [Fact]
    public void TimelineEventsBindANameOnceAndAnActionOnceAndForgetThemOnDestroy()
    {
        var events = holder.AddComponent<TimeLineEvent>();
        var calls = new List<string>();
        Action open = () => calls.Add("open");
        Action close = () => calls.Add("close");

        events.Add("door", open);
        // Refused because "door" is taken; the next Add is refused because the action open is
        // already bound, so triggering "gate" calls nothing.
        events.Add("door", close);
        events.Add("gate", open);
        events.onTrigger("door");
        events.onTrigger("gate");
        events.onTrigger("unknown");
        // Succeeds, as the refused calls left both the name "gate" and the action close free.
        events.Add("gate", close);
        events.onTrigger("gate");
        events.Clear();
        events.onTrigger("door");
        // Binds again after Clear, so that destroying the component has something to forget.
        events.Add("door", close);
        EngineObject.DestroyImmediate(events);
        events.onTrigger("door");

        Assert.Equal(["open", "close"], calls);
    }

    [Fact]
    public void ADescribedTimelineTriggersTheActionsThatAScriptBoundOnItsTimelineEvent()
    {
        // The receivers refer to the TimeLineEvent by its id 2. The signal at 0.5 has a key no
        // script binds, and must not keep the one at 0.75 from arriving.
        var json = DescriptionBuilder.Scene().Object("Cutscene", cutscene => cutscene
            .Component(typeof(TimeLineEvent).FullName!, id: 2)
            .Component(typeof(TimelinePlayer).FullName!, new JsonObject
            {
                ["Duration"] = 1,
                ["KeySignals"] = new JsonArray(
                    new JsonObject { ["Time"] = 0.25, ["Key"] = "door", ["Receiver"] = DescriptionBuilder.Ref(2) },
                    new JsonObject { ["Time"] = 0.5, ["Key"] = "unbound", ["Receiver"] = DescriptionBuilder.Ref(2) },
                    new JsonObject { ["Time"] = 0.75, ["Key"] = "light", ["Receiver"] = DescriptionBuilder.Ref(2) }),
            })).ToBytes();
        var cutscene = ContentDescriptions.ReadSceneInto("cutscene.scene.json", json, SceneManager.GetActiveScene())[0];
        env = new LuaEnvironment();
        env.Global.Set("events", cutscene.GetComponent<TimeLineEvent>());
        env.DoString("""
            heard = {}
            events:Add("door", function() heard[#heard + 1] = "door" end)
            events:Add("light", function() heard[#heard + 1] = "light" end)
            """);

        cutscene.GetComponent<TimelinePlayer>()!.Play();
        // Enough frames to carry the player past its last signal at 0.75.
        host.Step(70);

        Assert.Equal(["door,light"], env.DoString("return table.concat(heard, ',')"));
    }

    /// <summary>
    /// The arguments are raw quaternion components, not degrees. W stays 1 from the identity
    /// rotation and the result reads back normalised: (0, 90, 0, 1) has length √8101 ≈ 90.0056,
    /// giving y ≈ 0.99994 and w ≈ 0.0111, where a turn of 90 degrees would give 0.7071 for both.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 0f, 0.99993825f, 0f, 0.0111109f)]
    [InlineData(0.5f, 0f, 0f, 0.4472136f, 0f, 0f, 0.8944272f)]
    public void SetLocalRotationTakesQuaternionComponentsAndKeepsW(float x, float y, float z, float qx, float qy, float qz, float qw)
    {
        var transform = holder.Transform;

        TransformEx.SetLocalRotation(transform, x, y, z);

        var q = transform.LocalRotation;
        Assert.Equal(new[] { qx, qy, qz, qw }, new[] { q.X, q.Y, q.Z, q.W }, new ToleranceComparer(1e-5f));
    }

    [Fact]
    public void TheOtherSettersPlaceAndTurnInWorldOrLocalSpace()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        holder.Transform.SetParent(parent.Transform, false);

        // World space: under a parent at x = 10, a world x of 1 is a local x of -9. The local
        // setter below gives the reverse, 10 + 1 = 11.
        TransformEx.SetPosition(holder.Transform, 1, 2, 3);
        Assert.Equal(new Vector3(-9, 2, 3), holder.Transform.LocalPosition);
        TransformEx.SetLocalPosition(holder.Transform, 1, 2, 3);
        Assert.Equal(new Vector3(11, 2, 3), holder.Transform.Position);

        // With the parent turned by 90 degrees, a world turn of 90 leaves no local rotation and
        // one of 180 leaves 90, which tells the world setters from the local ones.
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        TransformEx.SetRotation(holder.Transform, 0, 90, 0);
        Assert.Equal(Quaternion.Identity, holder.Transform.LocalRotation, new QuaternionComparer());
        TransformEx.SetEulerAngles(holder.Transform, 0, 180, 0);
        Assert.Equal(new Vector3(0, 90, 0), holder.Transform.LocalEulerAngles, new VectorComparer());
        TransformEx.SetLocalEulerAngles(holder.Transform, 30, 0, 0);
        Assert.Equal(new Vector3(30, 0, 0), holder.Transform.LocalEulerAngles, new VectorComparer());
    }

    [Fact]
    public void ScriptsAddAndRemoveTheSameLuaFunction()
    {
        ScriptTypes.Register(typeof(FishingEvents).Assembly);
        var env = new LuaEnvironment();
        var events = holder.AddComponent<FishingEvents>();
        var timeline = holder.AddComponent<TimeLineEvent>();
        env.Global.Set("events", events);
        env.Global.Set("timeline", timeline);

        // Works only if the same Lua function matches its earlier delegate each time it is passed.
        // Two adds and one removal leave one call, and the second removal leaves none. On the
        // timeline "b" is refused because onEnd is already bound to "a", so heard ends at 1 + 1 =
        // 2.
        var results = env.DoString("""
            local heard = 0
            local function onEnd() heard = heard + 1 end
            events:AddFishing2End(onEnd)
            events:AddFishing2End(onEnd)
            events:SubFishing2End(onEnd)
            events:Fishing2End()
            events:SubFishing2End(onEnd)
            events:Fishing2End()
            timeline:Add("a", onEnd)
            timeline:Add("b", onEnd)
            timeline:onTrigger("a")
            timeline:onTrigger("b")
            timeline:Clear()
            return heard
            """);

        Assert.Equal([2L], results);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.Dispose();
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// A constant hash keeps the comparer contract, since values that count as equal within the
        /// tolerance need not be identical. The other two comparers do the same.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    private sealed class QuaternionComparer : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// The absolute value is needed because q and -q describe the same rotation.
        /// </summary>
        public bool Equals(Quaternion x, Quaternion y) => MathF.Abs(MathF.Abs(Quaternion.Dot(x, y)) - 1) < 1e-5f;
        public int GetHashCode(Quaternion obj) => 0;
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;
        public int GetHashCode(Vector3 obj) => 0;
    }
}

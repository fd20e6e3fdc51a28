using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;
using Engine.Scripting;
using Engine.UI;
using Zelvo.UI;

namespace Zelvo.Bench.UI;

/// <summary>
/// One frame in which 10,000 pointer clicks reach a Lua handler through event-trigger listeners (100 objects, 100
/// clicks each, delivered by the UI event routing), against calling the same Lua handler 10,000 times straight
/// from C# (the baseline). The goal is at most 1.5 times the baseline.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class TriggerForwardingBench
{
    private const int Targets = 100;
    private const int ClicksEach = 100;

    private HeadlessHost host = null!;
    private LuaEnvironment lua = null!;
    private Action<BaseEventData> handler = null!;
    private BaseEventData data = null!;

    /// <summary>Sends every click of the frame from its update.</summary>
    private sealed class ClickBurst : Behaviour
    {
        public GameObject[] Targets { get; set; } = [];
        public PointerEventData? Data { get; set; }

        protected override void Update()
        {
            foreach (var target in Targets)
                for (var i = 0; i < ClicksEach; i++) ExecuteEvents.Execute(target, Data!, ExecuteEvents.PointerClick);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ScriptTypes.Register(typeof(EventTriggerListener).Assembly);
        lua = new LuaEnvironment();
        lua.DoString("clicks = 0 function onClick(data) clicks = clicks + 1 end");
        var targets = new GameObject[Targets];
        for (var i = 0; i < Targets; i++)
        {
            targets[i] = new GameObject($"button {i}");
            lua.Global.Set("target", targets[i]);
            lua.DoString("Zelvo.UI.EventTriggerListener.Get(target).PointerClick:AddListener(onClick)");
        }
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var pointer = new PointerEventData(events);
        data = pointer;
        var burst = new GameObject("burst").AddComponent<ClickBurst>();
        burst.Targets = targets;
        burst.Data = pointer;
        handler = lua.GetGlobal<Action<BaseEventData>>("onClick")!;
        host.Step();
    }

    [Benchmark(Baseline = true)]
    public void LuaHandlerCalledFromCSharp()
    {
        for (var i = 0; i < Targets * ClicksEach; i++) handler(data);
    }

    [Benchmark]
    public void FrameThroughTriggerListeners() => host.Step();
}

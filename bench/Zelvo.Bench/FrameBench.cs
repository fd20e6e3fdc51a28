using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;

namespace Zelvo.Bench;

/// <summary>
/// One engine frame with 10,000 active objects that each have an Update, against a plain loop making the same
/// 10,000 Update calls on the same behaviours through their base type, as any loop over behaviours of unknown types
/// must (the baseline). Two more loops show what is around that: the same calls through the behaviours' one sealed
/// type, which the compiler turns into direct calls, and the same number of virtual calls on small plain objects
/// doing the same work, which shows what the objects' size costs.
/// </summary>
public class FrameBench
{
    private const int ObjectCount = 10_000;

    private HeadlessHost host = null!;
    private Behaviour[] behaviours = null!;
    private Ticker[] tickers = null!;
    private PlainObject[] plainObjects = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        tickers = new Ticker[ObjectCount];
        behaviours = new Behaviour[ObjectCount];
        plainObjects = new PlainObject[ObjectCount];
        for (int i = 0; i < ObjectCount; i++)
        {
            tickers[i] = new GameObject($"ticker {i}").AddComponent<Ticker>();
            behaviours[i] = tickers[i];
            plainObjects[i] = new PlainTicker();
        }
        host.Step();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        Behaviour[] behaviours = this.behaviours;
        for (int i = 0; i < behaviours.Length; i++)
            behaviours[i].CallUpdate();
    }

    [Benchmark]
    public void SealedTypeLoop()
    {
        Ticker[] tickers = this.tickers;
        for (int i = 0; i < tickers.Length; i++)
            tickers[i].CallUpdate();
    }

    [Benchmark]
    public void EngineFrame() => host.Step();

    [Benchmark]
    public void PlainObjectsLoop()
    {
        PlainObject[] objects = plainObjects;
        for (int i = 0; i < objects.Length; i++)
            objects[i].Update();
    }

    public abstract class PlainObject
    {
        public abstract void Update();
    }

    public sealed class PlainTicker : PlainObject
    {
        private readonly Counter counter = new();

        public override void Update() => counter.Tick();
    }

    public sealed class Ticker : Behaviour
    {
        private readonly Counter counter = new();

        protected override void Update() => counter.Tick();
    }

    private sealed class Counter
    {
        private int ticks;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Tick() => ticks++;
    }
}

using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;

namespace Zelvo.Bench;

/// <summary>
/// One engine frame with 10,000 active objects that each have an Update, against a plain loop making
/// the same 10,000 Update calls on the same behaviours. A second reference loop makes the same number
/// of virtual calls on small plain objects that do the same work, to show what the objects themselves cost.
/// </summary>
public class FrameBench
{
    private const int ObjectCount = 10_000;

    private HeadlessHost _host = null!;
    private Ticker[] _tickers = null!;
    private PlainObject[] _plainObjects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _tickers = new Ticker[ObjectCount];
        _plainObjects = new PlainObject[ObjectCount];
        for (int i = 0; i < ObjectCount; i++)
        {
            _tickers[i] = new GameObject($"ticker {i}").AddComponent<Ticker>();
            _plainObjects[i] = new PlainTicker();
        }
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        Ticker[] tickers = _tickers;
        for (int i = 0; i < tickers.Length; i++)
            tickers[i].CallUpdate();
    }

    [Benchmark]
    public void EngineFrame() => _host.Step();

    [Benchmark]
    public void PlainObjectsLoop()
    {
        PlainObject[] objects = _plainObjects;
        for (int i = 0; i < objects.Length; i++)
            objects[i].Update();
    }

    public abstract class PlainObject
    {
        public abstract void Update();
    }

    public sealed class PlainTicker : PlainObject
    {
        private readonly Counter _counter = new();

        public override void Update() => _counter.Tick();
    }

    public sealed class Ticker : Behaviour
    {
        private readonly Counter _counter = new();

        protected override void Update() => _counter.Tick();
    }

    private sealed class Counter
    {
        private int _ticks;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Tick() => _ticks++;
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Scripting;
using LuaFunction = Engine.Scripting.LuaFunction;

namespace Zelvo.Bench;

/// <summary>An object with a bound property, for scripts to read and write.</summary>
[ScriptFacing]
public sealed class BenchCounter
{
    public int Value { get; set; }
}

/// <summary>
/// A Lua loop of 100 000 reads, and one of 100 000 writes, of a bound property of a C# object, against the
/// same loops over the same kind of object bound by NLua (the baselines).
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaPropertyBench
{
    private const string Loops = """
        local counter = ...
        return function() local s = 0 for i = 1, 100000 do s = s + counter.Value end return s end,
          function() for i = 1, 100000 do counter.Value = i end return counter.Value end
        """;

    private LuaEnvironment env = null!;
    private LuaFunction read = null!;
    private LuaFunction write = null!;
    private NLua.Lua peer = null!;
    private NLua.LuaFunction peerRead = null!;
    private NLua.LuaFunction peerWrite = null!;

    [GlobalSetup]
    public void CreateEnvironment()
    {
        ScriptTypes.Register(typeof(BenchCounter).Assembly);
        env = new LuaEnvironment();
        var chunk = (LuaFunction)env.DoString("return function(...) " + Loops + " end")[0]!;
        var loops = chunk.Call(new BenchCounter { Value = 1 });
        read = (LuaFunction)loops[0]!;
        write = (LuaFunction)loops[1]!;
        peer = new NLua.Lua();
        var peerChunk = (NLua.LuaFunction)peer.DoString("return function(...) " + Loops + " end")[0];
        var peerLoops = peerChunk.Call(new BenchCounter { Value = 1 });
        peerRead = (NLua.LuaFunction)peerLoops[0];
        peerWrite = (NLua.LuaFunction)peerLoops[1];
    }

    [GlobalCleanup]
    public void Close() => peer.Dispose();

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public object NLuaRead() => peerRead.Call()[0];

    [Benchmark, BenchmarkCategory("read")]
    public object? BoundRead() => read.Call()[0];

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public object NLuaWrite() => peerWrite.Call()[0];

    [Benchmark, BenchmarkCategory("write")]
    public object? BoundWrite() => write.Call()[0];
}

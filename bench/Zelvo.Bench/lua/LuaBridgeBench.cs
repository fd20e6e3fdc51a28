using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Scripting;
using LuaFunction = Engine.Scripting.LuaFunction;

namespace Zelvo.Bench;

/// <summary>A bound static method with two arguments, for scripts to call.</summary>
[ScriptFacing]
public static class BenchMath
{
    public static int Add(int a, int b) => a + b;
}

/// <summary>
/// A Lua loop of 100 000 calls of a bound static C# method with two arguments, against the same loop
/// calling a raw Lua C function written in C# (the baseline), the same method bound by NLua and one of
/// Lua's own C functions.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LuaBoundCallBench
{
    private const string Loop = "return function() local s = 0 for i = 1, 100000 do s = add(i, 1) end return s end";

    private static readonly KeraLua.LuaFunction RawAdd = state =>
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        lua.PushInteger(lua.ToInteger(1) + lua.ToInteger(2));
        return 1;
    };

    private LuaEnvironment env = null!;
    private LuaFunction bound = null!;
    private LuaFunction native = null!;
    private KeraLua.Lua bare = null!;
    private NLua.Lua peer = null!;
    private NLua.LuaFunction peerLoop = null!;

    [GlobalSetup]
    public void CreateEnvironment()
    {
        ScriptTypes.Register(typeof(BenchMath).Assembly);
        peer = new NLua.Lua();
        peer.RegisterFunction("add", typeof(BenchMath).GetMethod(nameof(BenchMath.Add)));
        peerLoop = (NLua.LuaFunction)peer.DoString(Loop)[0];
        env = new LuaEnvironment();
        bound = (LuaFunction)env.DoString("local add = Zelvo.Bench.BenchMath.Add\n" + Loop)[0]!;
        native = (LuaFunction)env.DoString("local add = math.max\n" + Loop)[0]!;
        bare = new KeraLua.Lua();
        bare.Register("add", RawAdd);
        bare.DoString(Loop);
        bare.SetGlobal("loop");
    }

    [GlobalCleanup]
    public void Close()
    {
        bare.Close();
        peer.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long RawCFunction()
    {
        bare.GetGlobal("loop");
        bare.Call(0, 1);
        var result = bare.ToInteger(-1);
        bare.Pop(1);
        return result;
    }

    [Benchmark]
    public object? BoundStaticMethod() => bound.Call()[0];

    [Benchmark]
    public object? NLuaStaticMethod() => peerLoop.Call()[0];

    [Benchmark]
    public object? LuaOwnCFunction() => native.Call()[0];
}

/// <summary>
/// A C# call of a Lua function with two arguments, through a function handle and through a delegate,
/// against the same call through NLua's function handle (the baseline) and made with the raw Lua API on a bare state.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LuaFunctionCallBench
{
    private const string Add = "return function(a, b) return a + b end";

    private LuaEnvironment env = null!;
    private LuaFunction function = null!;
    private Func<long, long, long> luaDelegate = null!;
    private KeraLua.Lua bare = null!;
    private NLua.Lua peer = null!;
    private NLua.LuaFunction peerFunction = null!;

    [GlobalSetup]
    public void CreateEnvironment()
    {
        peer = new NLua.Lua();
        peerFunction = (NLua.LuaFunction)peer.DoString(Add)[0];
        env = new LuaEnvironment();
        function = (LuaFunction)env.DoString(Add)[0]!;
        env.Global.Set("add", function);
        luaDelegate = env.GetGlobal<Func<long, long, long>>("add")!;
        bare = new KeraLua.Lua();
        bare.DoString(Add);
        bare.SetGlobal("add");
    }

    [GlobalCleanup]
    public void Close()
    {
        bare.Close();
        peer.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object NLuaFunctionCall() => peerFunction.Call(20L, 22L)[0];

    [Benchmark]
    public long RawLuaCall()
    {
        bare.GetGlobal("add");
        bare.PushInteger(20);
        bare.PushInteger(22);
        bare.PCall(2, 1, 0);
        var result = bare.ToInteger(-1);
        bare.Pop(1);
        return result;
    }

    [Benchmark]
    public object? LuaFunctionHandle() => function.Call(20L, 22L)[0];

    [Benchmark]
    public long LuaFunctionDelegate() => luaDelegate(20, 22);
}

/// <summary>
/// "rapidjson" decoding 1 MB of JSON into Lua tables, against lua-cjson decoding the same text in the same
/// Lua state (the baseline) and parsing it into a JsonDocument.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class RapidJsonDecodeBench
{
    private LuaEnvironment env = null!;
    private LuaFunction decode = null!;
    private LuaFunction peerDecode = null!;
    private byte[] text = null!;

    [GlobalSetup]
    public void CreateEnvironment()
    {
        text = MegabyteOfJson();
        env = new LuaEnvironment();
        env.AddBuiltin("rapidjson", LuaLibraries.RapidJson);
        env.AddBuiltin("cjson", CJson);
        env.Global.Set("text", text);
        var functions = env.DoString("""
            local json, cjson = require "rapidjson", require "cjson"
            return function() local t = json.decode(text) return #t end,
              function() local t = cjson.decode(text) return #t end
            """);
        decode = (LuaFunction)functions[0]!;
        peerDecode = (LuaFunction)functions[1]!;
    }

    [Benchmark(Baseline = true)]
    public object? CJsonDecode()
    {
        var count = peerDecode.Call()[0];
        env.Tick();
        return count;
    }

    [Benchmark]
    public int JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(text);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark]
    public object? RapidJsonDecode()
    {
        var count = decode.Call()[0];
        env.Tick();
        return count;
    }

    /// <summary>Debian's lua-cjson, the peer of "rapidjson", loaded into this process's Lua runtime.</summary>
    internal static LuaLibrary CJson { get; } = new SystemModuleLibrary("cjson", "liblua5.4-cjson.so.0", "lua-cjson");

    internal static byte[] MegabyteOfJson()
    {
        var text = new StringBuilder("[");
        for (var i = 0; text.Length < 1 << 20; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(CultureInfo.InvariantCulture, $$"""{"id":{{i}},"name":"card {{i}} 厨师","cost":{{i % 7}},"weight":{{i * 0.25}},"rare":{{(i % 3 == 0 ? "true" : "false")}},"tags":["a","b",{{i % 11}}],"chef":null}""");
        }
        return Encoding.UTF8.GetBytes(text.Append(']').ToString());
    }
}

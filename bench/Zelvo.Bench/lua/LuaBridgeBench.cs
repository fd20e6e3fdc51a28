using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Scripting;

namespace Zelvo.Bench;

/// <summary>A bound static method with two arguments, for scripts to call.</summary>
[ScriptFacing]
public static class BenchMath
{
    public static int Add(int a, int b) => a + b;
}

/// <summary>
/// A Lua loop of 100 000 calls of a bound static C# method with two arguments, against the same loop
/// calling a raw Lua C function written in C# (the baseline) and one of Lua's own C functions.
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

    private LuaEnvironment mEnv = null!;
    private LuaFunction mBound = null!;
    private LuaFunction mNative = null!;
    private KeraLua.Lua mBare = null!;

    [GlobalSetup]
    public void CreateEnvironment()
    {
        ScriptTypes.Register(typeof(BenchMath).Assembly);
        mEnv = new LuaEnvironment();
        mBound = (LuaFunction)mEnv.DoString("local add = Zelvo.Bench.BenchMath.Add\n" + Loop)[0]!;
        mNative = (LuaFunction)mEnv.DoString("local add = math.max\n" + Loop)[0]!;
        mBare = new KeraLua.Lua();
        mBare.Register("add", RawAdd);
        mBare.DoString(Loop);
        mBare.SetGlobal("loop");
    }

    [GlobalCleanup]
    public void Close() => mBare.Close();

    [Benchmark(Baseline = true)]
    public long RawCFunction()
    {
        mBare.GetGlobal("loop");
        mBare.Call(0, 1);
        var result = mBare.ToInteger(-1);
        mBare.Pop(1);
        return result;
    }

    [Benchmark]
    public object? BoundStaticMethod() => mBound.Call()[0];

    [Benchmark]
    public object? LuaOwnCFunction() => mNative.Call()[0];
}

/// <summary>
/// A C# call of a Lua function with two arguments, through a function handle and through a delegate,
/// against the same call made with the raw Lua API on a bare state (the baseline).
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LuaFunctionCallBench
{
    private const string Add = "return function(a, b) return a + b end";

    private LuaEnvironment mEnv = null!;
    private LuaFunction mFunction = null!;
    private Func<long, long, long> mLuaDelegate = null!;
    private KeraLua.Lua mBare = null!;

    [GlobalSetup]
    public void CreateEnvironment()
    {
        mEnv = new LuaEnvironment();
        mFunction = (LuaFunction)mEnv.DoString(Add)[0]!;
        mEnv.Global.Set("add", mFunction);
        mLuaDelegate = mEnv.GetGlobal<Func<long, long, long>>("add")!;
        mBare = new KeraLua.Lua();
        mBare.DoString(Add);
        mBare.SetGlobal("add");
    }

    [GlobalCleanup]
    public void Close() => mBare.Close();

    [Benchmark(Baseline = true)]
    public long RawLuaCall()
    {
        mBare.GetGlobal("add");
        mBare.PushInteger(20);
        mBare.PushInteger(22);
        mBare.PCall(2, 1, 0);
        var result = mBare.ToInteger(-1);
        mBare.Pop(1);
        return result;
    }

    [Benchmark]
    public object? LuaFunctionHandle() => mFunction.Call(20L, 22L)[0];

    [Benchmark]
    public long LuaFunctionDelegate() => mLuaDelegate(20, 22);
}

/// <summary>"rapidjson" decoding 1 MB of JSON into Lua tables, against parsing the same text into a JsonDocument.</summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class RapidJsonDecodeBench
{
    private LuaEnvironment mEnv = null!;
    private LuaFunction mDecode = null!;
    private byte[] mText = null!;

    [GlobalSetup]
    public void CreateEnvironment()
    {
        mText = MegabyteOfJson();
        mEnv = new LuaEnvironment();
        mEnv.AddBuiltin("rapidjson", LuaLibraries.RapidJson);
        mEnv.Global.Set("text", mText);
        mDecode = (LuaFunction)mEnv.DoString("""
            local json = require "rapidjson"
            return function() local t = json.decode(text) return #t end
            """)[0]!;
    }

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(mText);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark]
    public object? RapidJsonDecode()
    {
        var count = mDecode.Call()[0];
        mEnv.Tick();
        return count;
    }

    internal static byte[] MegabyteOfJson()
    {
        var text = new StringBuilder("[");
        for (var i = 0; text.Length < 1 << 20; i++)
        {
            if (i > 0) text.Append(',');
            text.Append($$"""{"id":{{i}},"name":"card {{i}} 厨师","cost":{{i % 7}},"weight":{{(i * 0.25).ToString(System.Globalization.CultureInfo.InvariantCulture)}},"rare":{{(i % 3 == 0 ? "true" : "false")}},"tags":["a","b",{{i % 11}}],"chef":null}""");
        }
        return Encoding.UTF8.GetBytes(text.Append(']').ToString());
    }
}

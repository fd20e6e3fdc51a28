/*
 * Checks the limits placed on scripts by running Lua that tries to cross them and comparing what
 * comes back. Most tests go through Env.DoString alone; the io test also reads the Lua registry
 * directly, since a leftover there would be invisible to a script looking at its globals.
 * Alongside the refusals, text chunks, stack descriptions and bound properties are shown to keep
 * working.
 */
using System.Reflection;
using Engine.Scripting;
using KeraLua;

namespace Engine.Tests.Scripting;

/// <summary>What scripts cannot reach: compiled chunks, the io library and its handles, the debug library beyond describing the stack.</summary>
public class SandboxTests : ScriptingTest
{
    /// <summary>
    /// Ends in a newline and declares a local, so it must be joined with the test's script into one
    /// chunk for dumped to be visible.
    /// </summary>
    private const string Dumped = "local dumped = string.dump(function() return 1 end)\n";

    /// <summary>
    /// The garbled row keeps the first 12 bytes and must yield the same message, so refusal does
    /// not depend on an intact body. The last row delivers the chunk through a reader function,
    /// which returns it once and then nil to signal the end.
    /// </summary>
    [Theory]
    [InlineData("return load(dumped)")]
    [InlineData("return load(dumped, 'compiled', 'b')")]
    [InlineData("return load(dumped, 'compiled', 'bt', {})")]
    [InlineData("return load(dumped:sub(1, 12) .. string.rep('\\255', 64), 'garbled', 'b')")]
    [InlineData("local done return load(function() if done then return nil end done = true return dumped end, 'reader', 'b')")]
    public void LoadRefusesBinaryChunks(string script)
    {
        var results = Env.DoString(Dumped + script);
        Assert.Null(results[0]);
        Assert.Contains("attempt to load a binary chunk", (string)results[1]!);
    }

    /// <summary>
    /// An explicit nil environment differs from an omitted one: the chunk gets a nil _ENV, so even
    /// reading x fails.
    /// </summary>
    [Theory]
    [InlineData("return load('return 1 + 1')()", 2L)]
    [InlineData("return load('return x', 'named', 't', { x = 5 })()", 5L)]
    [InlineData("return select(2, pcall(load('return x', 'named', 't', nil)))", "attempt to index a nil value (upvalue '_ENV')")]
    [InlineData("return load('return x', nil, nil, { x = 'kept' })()", "kept")]
    public void LoadStillRunsTextWithItsEnvironment(string script, object expected)
    {
        var result = Env.DoString(script)[0];
        // Error messages carry a position prefix, so strings are matched by content and other
        // values exactly.
        if (expected is string text && result is string message) Assert.Contains(text, message);
        else Assert.Equal(expected, result);
    }

    [Fact]
    public void NoIoLibraryOrFileHandleExistsInTheState()
    {
        Assert.Equal(new object?[] { true, true, false }, Env.DoString(
            "return io == nil, package.loaded.io == nil, (pcall(require, 'io'))"));
        // Reaches the private field by its name, so renaming state breaks this test at run time,
        // not at compile time.
        var lua = (Lua)typeof(LuaEnvironment).GetField("state", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Env)!;
        foreach (var key in new[] { "_IO_input", "_IO_output", "FILE*" })
        {
            Assert.Equal(LuaType.Nil, lua.GetField(LuaRegistry.Index, key));
            // GetField pushes the value, nil included, so each check has to pop it to keep the
            // stack level.
            lua.Pop(1);
        }
        lua.GetField(LuaRegistry.Index, "_LOADED");
        Assert.Equal(LuaType.Nil, lua.GetField(-1, "io"));
        // Removes both the _LOADED table and the io value read from it.
        lua.Pop(2);
    }

    [Theory]
    [InlineData("getregistry")]
    [InlineData("getmetatable")]
    [InlineData("setmetatable")]
    [InlineData("getupvalue")]
    [InlineData("setupvalue")]
    [InlineData("upvaluejoin")]
    [InlineData("getlocal")]
    [InlineData("sethook")]
    [InlineData("getuservalue")]
    public void TheDebugLibraryOnlyDescribesTheStack(string name) =>
        Assert.Equal(new object?[] { true, true, true }, Env.DoString(
            $"return debug.{name} == nil, require('debug') == debug, debug.traceback('here'):find('stack traceback') ~= nil"));

    /// <summary>
    /// Level 2 may not exist, in which case getinfo gives nil; the empty table stands in so that
    /// indexing func does not raise.
    /// </summary>
    [Fact]
    public void GetinfoDescribesWithoutHandingOutFunctions() =>
        Assert.Equal(new object?[] { "=probe", 1L, true }, Env.DoString(
            "local info = debug.getinfo(1, 'Slf')\nreturn info.source, info.currentline, info.func == nil and (debug.getinfo(2, 'f') or {}).func == nil",
            "=probe"));

    /// <summary>
    /// The metatable reads as false, yet counter.Value still works through it.
    /// </summary>
    [Fact]
    public void ScriptsCannotReachABoundObjectsMetatable()
    {
        Env.Global.Set("counter", new Counter(1));
        Assert.Equal(new object?[] { false, 1L }, Env.DoString("return getmetatable(counter), counter.Value"));
    }
}

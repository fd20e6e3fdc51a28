/*
 * Checks LuaModule, which owns the Lua environment and finds scripts in the debug folder or the
 * file system. Booted gives a ready module, while some tests construct one themselves to see its
 * state before Initialize. Reload replaces the environment and raises Reloading while the old one
 * is still current; UnLoad drops it. Several tests hold on to the old environment, because what a
 * reload handler did can be read only there.
 */
using Engine.Scripting;

namespace Zelvo.Tests.Lua;

public sealed class LuaModuleTests : LuaScope
{
    /// <summary>
    /// Lua passes a required chunk its module name and then the loader's extra value, so select(2,
    /// ...) reports where the loader found it. The source is what error messages and debuggers see.
    /// </summary>
    private const string Module = "return { from = '{0}', chunk = select(2, ...), source = debug.getinfo(1, 'S').source }";

    /// <summary>
    /// Uses Replace instead of string.Format, which would trip over the braces of the Lua table.
    /// </summary>
    private static string Script(string from) => Module.Replace("{0}", from);

    public enum Place { DebugAndFileSystem, DebugOnly, FileSystem, InitOnly, Nowhere }

    /// <summary>
    /// A debug file wins only in debug mode and is invisible otherwise, even when it is the sole
    /// copy. Debug mode still falls back to the file system, and a/b/init.lua serves a.b when
    /// a/b.lua is absent.
    /// </summary>
    [Theory]
    [InlineData(false, Place.DebugAndFileSystem, "fs", "fs://a/b.lua")]
    [InlineData(true, Place.DebugAndFileSystem, "debug", "<debug>")]
    [InlineData(false, Place.DebugOnly, null, null)]
    [InlineData(true, Place.DebugOnly, "debug", "<debug>")]
    [InlineData(false, Place.FileSystem, "fs", "fs://a/b.lua")]
    [InlineData(true, Place.FileSystem, "fs", "fs://a/b.lua")]
    [InlineData(false, Place.InitOnly, "init", "fs://a/b/init.lua")]
    [InlineData(true, Place.InitOnly, "init", "fs://a/b/init.lua")]
    [InlineData(false, Place.Nowhere, null, null)]
    [InlineData(true, Place.Nowhere, null, null)]
    public void LoadersFindModulesByPlaceAndMode(bool debugMode, Place place, string? from, string? chunk)
    {
        DebugMode(debugMode);
        var debugPath = place is Place.DebugAndFileSystem or Place.DebugOnly ? DebugFile("a/b.lua", Script("debug")) : null;
        Scripts(place switch
        {
            Place.DebugAndFileSystem or Place.FileSystem => [("a/b.lua", Script("fs"))],
            Place.InitOnly => [("a/b/init.lua", Script("init"))],
            _ => [("other.lua", "return 1")],
        });
        var module = new LuaModule();
        // Before Initialize, Exists answers false even for a script that is in place.
        Assert.False(module.Exists("a.b"));
        module.Initialize();
        // The debug path is known only at run time, so the rows carry the marker <debug> and it is
        // swapped for the real path here.
        var expectedChunk = chunk == "<debug>" ? debugPath : chunk;

        // The second round repeats the checks after Reload, proving that the loaders are installed
        // in the new environment too.
        for (var round = 0; round < 2; round++)
        {
            Assert.Equal(from is not null, module.Exists("a.b"));
            if (from is null)
            {
                var error = Assert.Throws<LuaScriptException>(() => module.Require("a.b"));
                Assert.Contains("module 'a.b' not found", error.Message);
            }
            else
            {
                var table = Assert.IsType<LuaTable>(module.Require("a.b"));
                Assert.Equal(from, table["from"]);
                Assert.Equal(expectedChunk, table["chunk"]);
                // A leading @ is Lua's way of marking a chunk's source as a file name.
                Assert.Equal("@" + expectedChunk, table["source"]);
            }
            module.Reload();
        }
    }

    [Fact]
    public void TheFileSystemLoaderReadsWholeScripts()
    {
        // The script is long enough that reading just one modest buffer would cut it off and break
        // the string literal.
        var big = "return '" + new string('x', 200_000) + "'";
        Scripts(("big.lua", big));
        var module = Booted();
        Assert.Equal(200_000, ((string)module.Require("big")!).Length);
    }

    [Fact]
    public void DoStringRunsAChunkNamedChunk()
    {
        var module = Booted();
        Assert.Equal(2L, module.DoString("return 1 + 1")[0]);
        Assert.Contains("[string \"chunk\"]", Assert.Throws<LuaScriptException>(() => module.DoString("error('x')")).Message);
    }

    [Fact]
    public void BuiltInLibrariesAreRequired()
    {
        var module = Booted();
        Assert.Equal(new object?[] { "[1]", "function", "table", "Linux" }, module.DoString("""
            return require('rapidjson').encode({1}), type(require('lpeg').match), type(require('pb')), require('ffi').os
            """));
    }

    [Fact]
    public void TheProtocolBufferModulesShareSlicesAndBuffers()
    {
        var module = Booted();
        // 150 is packed as a two-byte varint and must come back unchanged through a slice over the
        // buffer. Zigzag decoding maps 1 to -1. The last value is true because requiring pb.io
        // fails.
        Assert.Equal(new object?[] { 150L, -1L, true }, module.DoString("""
            local buffer, slice, conv = require('pb.buffer'), require('pb.slice'), require('pb.conv')
            local ok = pcall(require, 'pb.io')
            return slice.new(buffer.new():pack('v', 150):result()):unpack('v'), conv.decode_sint32(1), not ok
            """));
    }

    [Fact]
    public void JsonFilesLoadFromTheFileSystem()
    {
        Scripts(("data/cards.json", "{\"cards\":[1,2,3]}"));
        var module = Booted();
        // Being last in the return list, the failed load expands to both of its results, nil and
        // the message, which gives three values in all.
        Assert.Equal(new object?[] { 3L, null, "rapidjson.load: no file 'data/none.json'" }, module.DoString("""
            local json = require('rapidjson')
            return #json.load('data/cards.json').cards, json.load('data/none.json')
            """));
    }

    [Fact]
    public void BootingTwiceLogsOnceAndKeepsTheEnvironment()
    {
        var module = Booted();
        var env = module.Env;
        module.Boot();
        Assert.Same(env, module.Env);
        Assert.Same(module, LuaModule.Instance);
        // A second Boot neither replaces the environment nor writes another debug line.
        Assert.Single(Log.At("Debug"));
    }

    [Fact]
    public void BeforeInitializeAndAfterUnloadNothingIsThere()
    {
        var module = new LuaModule();
        Assert.Null(module.Env);
        Assert.Null(module.Require("main"));
        Assert.False(module.Exists("main"));
        // Without an environment, Require and Exists answer with null and false, but DoString
        // throws.
        Assert.Throws<InvalidOperationException>(() => module.DoString("return 1"));
        Scripts(("main.lua", "return {}"));
        module.Boot();
        module.UnLoad();
        Assert.Null(module.Env);
        Assert.Null(module.Require("main"));
        Assert.Same(module, LuaModule.Instance);
        // Unloading twice is allowed, and Instance still points to the module after it has been
        // unloaded.
        module.UnLoad();
    }

    [Fact]
    public void ReloadTellsEveryHandlerOnceEvenWhenOneFails()
    {
        var module = Booted();
        var old = module.Env!;
        var calls = new List<string>();
        module.Reloading += () => calls.Add("first");
        module.Reloading += () => throw new InvalidOperationException("handler broke");
        module.Reloading += () => calls.Add("third:" + ReferenceEquals(module.Env, old));

        module.Reload();

        // The handler that throws does not stop the third one, and the third still sees the old
        // environment as module.Env.
        Assert.Equal(["first", "third:True"], calls);
        var error = Assert.Single(Log.At("Error"), l => l.StartsWith("[LuaModule]", StringComparison.Ordinal));
        Assert.StartsWith("[LuaModule]reloading event handler exception:System.InvalidOperationException: handler broke", error);
        Assert.Matches(@"^\[LuaModule\] 内存占用\d+\.\d{2}M$", Assert.Single(Log.At("Warning"), l => l.StartsWith("[LuaModule]", StringComparison.Ordinal)));
        Assert.NotSame(old, module.Env);
        // Reload does not dispose the old environment; releasing it is left to others.
        Assert.Equal(3L, old.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void ScriptsAddAndRemoveReloadingHandlers()
    {
        var module = Booted();
        module.DoString("""
            local m = Zelvo.LuaModule.Instance
            heard = 0
            local function onReload() heard = heard + 1 end
            m.Reloading:Add(onReload)
            m.Reloading:Add(onReload)
            m.Reloading:Remove(onReload)
            """);
        var old = module.Env!;
        module.Reload();
        // Two additions and one removal leave one subscription, so the handler runs once. The
        // count is read from the old environment, where the function and its global live.
        Assert.Equal(1L, old.DoString("return heard")[0]);
        // Removing a function that was never added must pass without an error.
        old.DoString("Zelvo.LuaModule.Instance.Reloading:Remove(function() end)");
    }

    [Fact]
    public void ScriptsReachTheModuleThroughItsBindings()
    {
        Scripts(("game/card.lua", "return { name = 'card' }"));
        var module = Booted();
        // DoString returns a C# array, so its first result is at index 0 even in Lua. The two
        // field types arrive as the integers 2 and 3.
        Assert.Equal(new object?[] { "LuaModule", true, false, "card", 3L, 2L, 3L }, module.DoString("""
            local m = Zelvo.LuaModule.Instance
            local results = m:DoString("return 1 + 2")
            return m.Name, m:Exists("game.card"), m:Exists("game.none"), m:Require("game.card").name,
              results[0], Zelvo.LuaFieldType.Number, Zelvo.LuaFieldType.Boolean
            """));
    }
}

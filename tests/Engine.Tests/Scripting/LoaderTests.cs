/*
 * Exercises the path from require through the loaders added with AddLoader to a running chunk. A
 * loader gets the module name by reference and answers with source bytes, or with null to pass the
 * request on. The tests pin down the order of asking, the name a chunk ends up with, and how
 * missing, broken, failing and binary modules surface as LuaScriptException.
 */
using System.Text;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class LoaderTests : ScriptingTest
{
    [Fact]
    public void LoadersAreAskedInOrderAndNameTheirChunks()
    {
        var asked = new List<string>();
        Env.AddLoader((ref string name) =>
        {
            asked.Add("first:" + name);
            if (name != "a.b") return null;
            // Rewriting the ref parameter renames the chunk: its source becomes this path behind
            // an @, and the chunk receives the same path as its second argument.
            name = "first/a/b.lua";
            return Encoding.UTF8.GetBytes("return { from = 'first', source = debug.getinfo(1, 'S').source, arg = select(2, ...) }");
        });
        Env.AddLoader((ref string name) =>
        {
            asked.Add("second:" + name);
            name = "second/" + name;
            return Encoding.UTF8.GetBytes("return { from = 'second', arg = select(2, ...) }");
        });

        Assert.Equal("first", Eval("return require('a.b').from"));
        Assert.Equal("@first/a/b.lua", Eval("return require('a.b').source"));
        Assert.Equal("first/a/b.lua", Eval("return require('a.b').arg"));
        Assert.Equal("second", Eval("return require('c').from"));
        // The module a.b is required three times but asked for once, because require caches the
        // loaded result. For c the first loader returns null, so the second is asked too.
        Assert.Equal(["first:a.b", "first:c", "second:c"], asked);
    }

    [Fact]
    public void AMissingModuleNamesEveryLoaderThatWasAsked()
    {
        Env.AddLoader((ref string _) => null);
        var error = Assert.Throws<LuaScriptException>(() => Env.DoString("require 'nowhere'"));
        Assert.Contains("module 'nowhere' not found", error.Message);
        Assert.Contains("loader #1", error.Message);
    }

    [Fact]
    public void ABrokenChunkOrAFailingLoaderRaises()
    {
        // The bytes for broken reach the Lua parser and fail there, while any other name makes the
        // loader itself throw. Both must come out of DoString as a LuaScriptException that keeps
        // the cause in its message.
        Env.AddLoader((ref string name) => name == "broken" ? Encoding.UTF8.GetBytes("return )") : throw new IOException("disk gone"));
        Assert.Contains("error loading module 'broken'", Assert.Throws<LuaScriptException>(() => Env.DoString("require 'broken'")).Message);
        Assert.Contains("disk gone", Assert.Throws<LuaScriptException>(() => Env.DoString("require 'other'")).Message);
    }

    [Fact]
    public void AByteOrderMarkBeforeAScriptIsSkippedAsLuaDoesForFiles()
    {
        // EF BB BF is the UTF-8 byte order mark, which the Lua grammar would reject as a token.
        Env.AddLoader((ref string _) => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("return '中文'")]);
        Assert.Equal("中文", Eval("return require 'bom'"));
    }

    [Fact]
    public void PrecompiledChunksAreRefused()
    {
        // string.dump yields bytecode, fetched as byte[] because it is not text.
        Env.DoString("dumped = string.dump(function() return 1 end)");
        var compiled = Env.GetGlobal<byte[]>("dumped")!;
        Env.AddLoader((ref string _) => compiled);
        Assert.Contains("binary chunk", Assert.Throws<LuaScriptException>(() => Env.DoString("require 'dumped'")).Message);
    }
}

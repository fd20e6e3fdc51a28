/*
 * Checks what Lua code gets from require once a library has been registered as a builtin on the
 * shared Env. One class runs real lpeg patterns and provokes a failed load, the other covers the
 * facts and refusals of the ffi module.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class LpegTests : ScriptingTest
{
    [Fact]
    public void TheSystemLibraryMatchesInThisRuntime()
    {
        Env.AddBuiltin("lpeg", LuaLibraries.Lpeg);
        // The first pattern captures a run of a to z and stops at the space. The second matches
        // five bytes and returns the position after them, hence 6, which arrives as a long.
        Assert.Equal(new object?[] { "hello", 6L }, Env.DoString("""
            local lpeg = require "lpeg"
            local word = lpeg.C(lpeg.R("az") ^ 1)
            return word:match("hello world"), (lpeg.P("hello") * lpeg.Cp()):match("hello world")
            """));
    }

    [Fact]
    public void AMissingLibraryNamesThePackage()
    {
        // The file name is one that cannot be loaded, so require has to fail and the message must
        // carry the third argument.
        Env.AddBuiltin("lpeg", new SystemModuleLibrary("lpeg", "liblua5.4-absent.so.2", "lua-lpeg"));
        var error = Assert.Throws<LuaScriptException>(() => Env.DoString("require 'lpeg'"));
        Assert.Contains("lua-lpeg", error.Message);
    }
}

public class FfiTests : ScriptingTest
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so every script can require ffi.
    /// </summary>
    public FfiTests() => Env.AddBuiltin("ffi", LuaLibraries.Ffi);

    [Fact]
    public void GivesPlatformFacts() => Assert.Equal(new object?[] { "Linux", "x64", true, false },
        Env.DoString("local ffi = require 'ffi' return ffi.os, ffi.arch, ffi.abi('64bit'), ffi.abi('be')"));

    [Theory]
    [InlineData("ffi.cdef('int printf(const char *fmt, ...);')")]
    [InlineData("ffi.C.printf('x')")]
    [InlineData("ffi.new('int[4]')")]
    [InlineData("ffi.load('c')")]
    public void RefusesForeignCode(string script) =>
        Assert.Contains("ffi: C declarations are not supported by this runtime",
            Assert.Throws<LuaScriptException>(() => Env.DoString("local ffi = require 'ffi'\n" + script)).Message);
}

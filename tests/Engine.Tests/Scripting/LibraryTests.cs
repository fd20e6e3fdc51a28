using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class RapidJsonTests : ScriptingTest
{
    public RapidJsonTests() => Env.AddBuiltin("rapidjson", LuaLibraries.RapidJson);

    object? Json(string script) => Eval("local json = require 'rapidjson'\n" + script);

    [Fact]
    public void DecodeKeepsTypesAndMarksObjectsArraysAndNull()
    {
        Assert.Equal(true, Json("""
            local t = json.decode('{"a":[1,2.5,"x",null,true],"b":{},"c":"中文"}')
            return json.isarray(t.a) and json.isobject(t.b) and json.isobject(t) and not json.isarray(t)
              and math.type(t.a[1]) == "integer" and math.type(t.a[2]) == "float"
              and t.a[4] == json.null and t.a[5] == true and #t.a == 5 and t.c == "中文"
            """));
    }

    [Theory]
    [InlineData("return json.encode({1, 2, 3})", "[1,2,3]")]
    [InlineData("return json.encode({a = 1})", "{\"a\":1}")]
    [InlineData("return json.encode({})", "{}")]
    [InlineData("return json.encode(json.array())", "[]")]
    [InlineData("return json.encode(json.object({1, 2}))", "{\"1\":1,\"2\":2}")]
    [InlineData("return json.encode({[1] = 'a', [3] = 'c'})", "{\"1\":\"a\",\"3\":\"c\"}")]
    [InlineData("return json.encode({b = 1, a = 2, c = {z = 1, y = 2}}, {sort_keys = true})", "{\"a\":2,\"b\":1,\"c\":{\"y\":2,\"z\":1}}")]
    [InlineData("return json.encode({json.null, false, 0.5, '中文 \"q\"'})", "[null,false,0.5,\"中文 \\\"q\\\"\"]")]
    [InlineData("return json.encode(json.decode('{\"k\":[1,{\"n\":null}]}'))", "{\"k\":[1,{\"n\":null}]}")]
    [InlineData("return json.encode({a = {1}}, {pretty = true, sort_keys = true})", "{\n    \"a\": [\n        1\n    ]\n}")]
    public void EncodeWritesCompactOrPrettyJson(string script, string expected) => Assert.Equal(expected, Json(script));

    [Fact]
    public void BadJsonGivesNilAndTheReason()
    {
        Assert.Equal(true, Json("local v, e = json.decode('{\"a\":') return v == nil and e:find('rapidjson.decode') ~= nil"));
        Assert.Equal(true, Json("local v, e = json.decode('[1] x') return v == nil and type(e) == 'string'"));
    }

    [Theory]
    [InlineData("json.decode(42)", "expects a string")]
    [InlineData("json.encode({f = print})", "function value has no JSON form")]
    [InlineData("local t = {} t.self = t json.encode(t)", "cycle")]
    [InlineData("json.encode(0/0)", "NaN")]
    [InlineData("json.encode({[true] = 1})", "boolean key")]
    public void UnencodableValuesRaise(string script, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Json(script)).Message);

    [Fact]
    public void HasNoFileFunctions() => Assert.Equal(true, Json("return json.load == nil and json.dump == nil"));
}

public class LpegTests : ScriptingTest
{
    [Fact]
    public void TheSystemLibraryMatchesInThisRuntime()
    {
        Env.AddBuiltin("lpeg", LuaLibraries.Lpeg);
        Assert.Equal(new object?[] { "hello", 6L }, Env.DoString("""
            local lpeg = require "lpeg"
            local word = lpeg.C(lpeg.R("az") ^ 1)
            return word:match("hello world"), (lpeg.P("hello") * lpeg.Cp()):match("hello world")
            """));
    }

    [Fact]
    public void AMissingLibraryNamesThePackage()
    {
        Env.AddBuiltin("lpeg", new LpegLibrary("liblua5.4-absent.so.2"));
        var error = Assert.Throws<LuaScriptException>(() => Env.DoString("require 'lpeg'"));
        Assert.Contains("lua-lpeg", error.Message);
    }
}

public class FfiTests : ScriptingTest
{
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

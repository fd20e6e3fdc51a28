using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class RapidJsonTests : ScriptingTest
{
    public RapidJsonTests()
    {
        Env.AddBuiltin("rapidjson", LuaLibraries.RapidJson);
        Env.DoString(LuaShow.Source);
        Env.DoString("json = require 'rapidjson'");
    }

    private object? Json(string script) => Eval(script);

    private string Show(string calls) => (string)Eval("return show(" + calls + ")")!;

    [Theory]
    [InlineData("", true)]
    [InlineData("collectgarbage('stop')", false)]
    public void DecodingLeavesTheCollectorAsItWas(string before, bool running) =>
        Assert.Equal(running, Json($"{before} json.decode('[{{\"a\":[1,2]}}]') json.decode('[1,') return collectgarbage('isrunning')"));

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
    [InlineData("return json.encode(json.object({1, 2}))", "{}")]
    [InlineData("return json.encode(json.object({1, x = 2}))", "{\"x\":2}")]
    [InlineData("return json.encode({1, nil, 3})", "[1,null,3]")]
    [InlineData("return json.encode({1, 2, a = 3})", "[1,2]")]
    [InlineData("return json.encode({[true] = 1, [2.5] = 2, k = 3})", "{\"k\":3}")]
    [InlineData("return json.encode({b = 1, a = 2, c = {z = 1, y = 2}}, {sort_keys = true})", "{\"a\":2,\"b\":1,\"c\":{\"y\":2,\"z\":1}}")]
    [InlineData("return json.encode({json.null, false, 0.5, '中文 \"q\"'})", "[null,false,0.5,\"中文 \\\"q\\\"\"]")]
    [InlineData("return json.encode('\\1\\t\\n\\\\/\\127')", "\"\\u0001\\t\\n\\\\/\u007f\"")]
    [InlineData("return json.encode(json.decode('{\"k\":[1,{\"n\":null}]}'))", "{\"k\":[1,{\"n\":null}]}")]
    [InlineData("return json.encode(json.decode('[[],{}]'))", "[[],{}]")]
    [InlineData("return json.encode({a = {1}}, {pretty = true, sort_keys = true})", "{\n    \"a\": [\n        1\n    ]\n}")]
    [InlineData("return json.encode({a = {}, b = {}}, {pretty = true, sort_keys = true})", "{\n    \"a\": {},\n    \"b\": {}\n}")]
    [InlineData("return json.encode({a = {}, b = json.object()}, {empty_table_as_array = true, sort_keys = true})", "{\"a\":[],\"b\":{}}")]
    [InlineData("return json.encode({{{}}}, {max_depth = 3})", "[[{}]]")]
    public void EncodeWritesCompactOrPrettyJson(string script, string expected) => Assert.Equal(expected, Json(script));

    [Theory]
    [InlineData("1e20", "100000000000000000000.0")]
    [InlineData("1e21", "1e21")]
    [InlineData("2.3456789012e76", "2.3456789012e76")]
    [InlineData("1e-7", "1e-7")]
    [InlineData("0.000001", "0.000001")]
    [InlineData("0.1", "0.1")]
    [InlineData("-1.5", "-1.5")]
    [InlineData("3.0", "3.0")]
    [InlineData("-0.0", "-0.0")]
    [InlineData("123.456", "123.456")]
    [InlineData("1.7976931348623157e308", "1.7976931348623157e308")]
    [InlineData("5e-324", "5e-324")]
    [InlineData("-1.25e-10", "-1.25e-10")]
    [InlineData("123", "123")]
    [InlineData("math.mininteger", "-9223372036854775808")]
    public void NumbersHaveTheShortestRoundTripForm(string lua, string expected)
    {
        Assert.Equal(expected, Json($"return json.encode({lua})"));
        Assert.Equal(true, Json($"local v = {lua} local back = json.decode('[' .. json.encode(v) .. ']')[1] return back == v and math.type(back) == math.type(v)"));
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[1] x")]
    [InlineData("[1e9999]")]
    [InlineData("[-1e400]")]
    [InlineData("[01]")]
    [InlineData("{'a':1}")]
    [InlineData("")]
    public void BadJsonGivesNilAndTheReason(string text)
    {
        Env.Global.Set("text", text);
        Assert.Equal("nil, true", Show("(function() local v, e = json.decode(text) return v, e:find('rapidjson.decode') ~= nil end)()"));
    }

    [Theory]
    [InlineData("json.encode({f = print})", "function value has no JSON form")]
    [InlineData("local t = {} t.self = t return json.encode(t)", "cycle")]
    [InlineData("json.encode(0/0)", "NaN")]
    [InlineData("json.encode(1/0)", "infinity")]
    [InlineData("json.encode({{{}}}, {max_depth = 2})", "max_depth 2")]
    [InlineData("local t = {} t[1] = t return json.encode(t, {max_depth = 1e9})", "max_depth 1000")]
    public void UnencodableValuesGiveNilAndTheReason(string script, string expected)
    {
        var results = Env.DoString(script.StartsWith("local", StringComparison.Ordinal) ? script : "return " + script);
        Assert.Null(results[0]);
        Assert.Contains(expected, (string)results[1]!);
    }

    [Theory]
    [InlineData("json.decode(42)", "expects a string")]
    [InlineData("json.encode({}, 5)", "options must be a table")]
    [InlineData("json.object(5)", "a table expected")]
    [InlineData("json.object(setmetatable({}, { __metatable = false }))", "protected")]
    [InlineData("json.Document('[1')", "rapidjson.Document")]
    [InlineData("json.Document():set('a', 1)", "invalid JSON Pointer")]
    [InlineData("json.Document({ 1 }):set('/x', 1)", "not an array index")]
    [InlineData("json.SchemaDocument('{')", "rapidjson.SchemaDocument")]
    [InlineData("json.SchemaDocument('{\"$ref\":\"http://127.0.0.1:1/s.json\"}')", "not fetched")]
    [InlineData("json.SchemaDocument('{\"$ref\":\"other.json\"}')", "no document path")]
    [InlineData("json.SchemaValidator({})", "a SchemaDocument expected")]
    [InlineData("json.load('a.json')", "no file system")]
    [InlineData("json.dump({}, 'a.json')", "cannot write files")]
    public void MisuseRaisesAClearError(string script, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Env.DoString(script)).Message);

    [Fact]
    public void MarkingKeepsAClassMetatableAndLeavesDecodedTablesAlone() =>
        Assert.Equal("\"hi\", true, \"{\\\"x\\\":1}\", \"object\", \"[2]\", \"[]\", true", Show("""
            (function()
              local Class = {} Class.__index = Class function Class.hello() return "hi" end
              local obj = setmetatable({ 2, x = 1 }, Class)
              local same = json.object(obj)
              local decoded = json.decode("[1]")
              json.object(decoded)
              local Other = {}
              local empty = json.array(setmetatable({}, Other))
              return obj:hello(), same == obj, json.encode(obj), Class.__jsontype, json.encode(json.decode("[2]")),
                json.encode(empty), json.isarray(empty)
            end)()
            """));

    [Theory]
    [InlineData("d:get('/a/1'), d:get('/a/5', 'none'), d:get('/b'), d:get('/a/x'), d:get('nope', 0)", "2, \"none\", nil, nil, 0")]
    [InlineData("d:get('/m~1n'), d:get('/t~0u'), d:get('#/m~1n'), d:get('/s/k')", "5, 6, 5, \"v\"")]
    [InlineData("d:get('/s'), d:get('')", "{k=\"v\"}, {a={[1]=1,[2]=2},m/n=5,s={k=\"v\"},t~u=6}")]
    [InlineData("d:set('/a/-', 3), d:set('/a/0', 'z'), d:get('/a')", "nil, nil, {[1]=\"z\",[2]=2,[3]=3}")]
    [InlineData("d:set('/x/y/1', true), d:stringify({ sort_keys = true })", "nil, \"{\\\"a\\\":[1,2],\\\"m/n\\\":5,\\\"s\\\":{\\\"k\\\":\\\"v\\\"},\\\"t~u\\\":6,\\\"x\\\":{\\\"y\\\":[null,true]}}\"")]
    [InlineData("d:set('', { 1 }), d:stringify()", "nil, \"[1]\"")]
    [InlineData("d:parse('[1'), d:get('/a/0')", "false, 1")]
    [InlineData("select(2, d:parse('[1')):find('rapidjson.decode') ~= nil", "true")]
    [InlineData("d:parse('{\"k\":null}'), d:get('/k') == json.null", "true, true")]
    public void DocumentsGetAndSetByJsonPointer(string calls, string expected)
    {
        Env.DoString("d = json.Document({ a = { 1, 2 }, ['m/n'] = 5, ['t~u'] = 6, s = { k = 'v' } })");
        Assert.Equal(expected, Show(calls));
    }

    [Theory]
    [InlineData("{\"name\":\"x\",\"age\":3}", "true")]
    [InlineData("{\"age\":-1}", "false, true, true")]
    [InlineData("{\"name\":5}", "false, false, true")]
    [InlineData("{\"name\":\"x\",\"score\":5}", "false, false, true")]
    [InlineData("{\"name\":\"x\",\"score\":5.5}", "true")]
    public void SchemasValidateDocuments(string document, string expected)
    {
        Env.Global.Set("document", document);
        Assert.Equal(expected, Show("""
            (function()
              local sd = json.SchemaDocument({
                ["$schema"] = "http://json-schema.org/draft-04/schema#",
                type = "object", required = { "name" },
                properties = {
                  name = { type = "string" }, age = { type = "integer", minimum = 0 },
                  score = { type = "number", minimum = 5, exclusiveMinimum = true },
                },
              })
              local ok, message = json.SchemaValidator(sd):validate(json.Document(document))
              if ok then return ok end
              return ok, message:find("PropertyRequired") ~= nil, #message > 0
            end)()
            """));
    }

    [Fact]
    public void SchemasComeFromDocumentsTextsOrTablesAndValidateLuaValues() => Assert.Equal("true, true, false", Show("""
        json.SchemaValidator(json.SchemaDocument(json.Document('{"type":"array"}'))):validate({ 1 }),
        json.SchemaValidator(json.SchemaDocument('{"type":"array"}')):validate('[]'),
        (json.SchemaValidator(json.SchemaDocument({ type = "array" })):validate({ a = 1 }))
        """));

    [Fact]
    public void LoadReadsThroughTheGivenFilesAndDumpIsRefused()
    {
        using var env = new LuaEnvironment();
        var files = new Dictionary<string, byte[]> { ["data/cfg.json"] = "{\"a\":[1,2]}"u8.ToArray() };
        env.AddBuiltin("rapidjson", LuaLibraries.RapidJsonOver(path => files.GetValueOrDefault(path)));
        Assert.Equal(new object?[] { 2L, null, true }, env.DoString("""
            local json = require "rapidjson"
            local missing, message = json.load("data/none.json")
            return json.load("data/cfg.json").a[2], missing, message:find("no file") ~= nil
            """));
        Assert.Contains("cannot write files", Assert.Throws<LuaScriptException>(() => env.DoString("require('rapidjson').dump({}, 'x.json')")).Message);
    }

    [Fact]
    public void NamesItself() => Assert.Equal("\"rapidjson\", \"string\"", Show("json._NAME, type(json._VERSION)"));
}

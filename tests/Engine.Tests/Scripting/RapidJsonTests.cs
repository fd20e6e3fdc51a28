/*
 * Exercises the Lua rapidjson module from inside a script environment: encoding, decoding, array
 * and object marks, JSON Pointer documents, and schema validation. The constructor registers the
 * module and stores it in the Lua global json, which the scripts then use. A test runs Lua source
 * and compares either the raw results of Env.DoString, a single value from Json or Eval, or the
 * text that Show renders from several results. Tests needing more state set further Lua globals
 * such as d, v, text or document first, because a Lua local would end with its chunk.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

/// <summary>
/// xUnit builds a new instance for each fact and each InlineData row, so the constructor's setup
/// runs before every case.
/// </summary>
public class RapidJsonTests : ScriptingTest
{
    public RapidJsonTests()
    {
        // The module has to be registered before the require two statements below can find it.
        // This variant is given no file reader, which is why the misuse cases expect json.load to
        // raise.
        Env.AddBuiltin("rapidjson", LuaLibraries.RapidJson);
        Env.DoString(LuaShow.Source);
        // The assignment is deliberately global: a local would vanish when this chunk ends, and
        // the later chunks would see json as nil.
        Env.DoString("json = require 'rapidjson'");
    }

    private object? Json(string script) => Eval(script);

    /// <summary>
    /// The calls are pasted in as an argument list, so Lua's rules apply: they run left to right,
    /// each call but the last is cut to one value, and the last passes on all its results. That is
    /// how a single validate call can render as a false followed by its message.
    /// </summary>
    private string Show(string calls) => (string)Eval("return show(" + calls + ")")!;

    /// <summary>
    /// Each case decodes one good text and one broken one before looking at the collector, so both
    /// the success and the failure exit must restore its state. The second row stops the collector
    /// first and expects it to remain stopped, which a decoder that unconditionally restarts it
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("collectgarbage('stop')", false)]
    public void DecodingLeavesTheCollectorAsItWas(string before, bool running) =>
        Assert.Equal(running, Json($"{before} json.decode('[{{\"a\":[1,2]}}]') json.decode('[1,') return collectgarbage('isrunning')"));

    [Fact]
    public void DecodeKeepsTypesAndMarksObjectsArraysAndNull()
    {
        // A JSON null has to arrive as the json.null value and not as nil, since nil would leave a
        // hole and #t.a could not be relied on to give 5. The empty b must still count as an
        // object, so the kind cannot be inferred from contents and has to be carried by a mark.
        Assert.Equal(true, Json("""
            local t = json.decode('{"a":[1,2.5,"x",null,true],"b":{},"c":"中文"}')
            return json.isarray(t.a) and json.isobject(t.b) and json.isobject(t) and not json.isarray(t)
              and math.type(t.a[1]) == "integer" and math.type(t.a[2]) == "float"
              and t.a[4] == json.null and t.a[5] == true and #t.a == 5 and t.c == "中文"
            """));
    }

    /// <summary>
    /// Unmarked tables become arrays when they have array items, and their other keys are then
    /// dropped: {1, 2, a = 3} gives [1,2]. Otherwise they become objects that keep only string
    /// keys. A mark overrides this, so json.object({1, x = 2}) writes only x. An unmarked empty
    /// table is {} unless empty_table_as_array is set, which leaves marked objects alone. In the
    /// last row three nested tables just fit max_depth 3; the same value with 2 raises in
    /// UnencodableValuesRaise.
    /// </summary>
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

    /// <summary>
    /// An integral float is written as an integer only if it fits in 64 signed bits: -2^63 fits
    /// exactly, while 2^63 is one too large and keeps a trailing .0 so that it is read back as a
    /// float. Plain digits still serve for 1E20, and the exponent form takes over at 1e21 on the
    /// large side and appears at 1e-7 on the small side.
    /// </summary>
    [Theory]
    [InlineData("123", "123")]
    [InlineData("math.mininteger", "-9223372036854775808")]
    [InlineData("1.99e3", "1990")]
    [InlineData("-100E5", "-10000000")]
    [InlineData("3.0", "3")]
    [InlineData("-0.0", "0")]
    [InlineData("-2^63", "-9223372036854775808")]
    [InlineData("2^63", "9223372036854776000.0")]
    [InlineData("1E20", "100000000000000000000.0")]
    [InlineData("1e21", "1e21")]
    [InlineData("2.3456789012e76", "2.3456789012e76")]
    [InlineData("1e-7", "1e-7")]
    [InlineData("0.000001", "0.000001")]
    [InlineData("0.1", "0.1")]
    [InlineData("-1.5", "-1.5")]
    [InlineData("123.456", "123.456")]
    [InlineData("1.7976931348623157e308", "1.7976931348623157e308")]
    [InlineData("5e-324", "5e-324")]
    [InlineData("-1.25e-10", "-1.25e-10")]
    public void NumbersAreIntegersWhenIntegralElseTheShortestRoundTripForm(string lua, string expected)
    {
        // The Lua expression is spliced into the source, so Lua itself evaluates forms such as
        // -2^63 before the encoder sees them.
        Assert.Equal(expected, Json($"return json.encode({lua})"));
        // Lua's == compares integers and floats by mathematical value, so 3.0 passes although it
        // comes back as the integer 3, and -0.0 passes although it comes back as 0.
        Assert.Equal(true, Json($"local v = {lua} return json.decode('[' .. json.encode(v) .. ']')[1] == v"));
    }

    /// <summary>
    /// The number in brackets is a zero-based offset, and where it points depends on the fault. In
    /// [01] the 0 is a complete number, so the stray 1 at offset 2 is blamed for a missing comma. A
    /// bad escape is reported at its backslash, a number that is too big at its first character,
    /// and a missing fraction or exponent where the digit should have been.
    /// </summary>
    [Theory]
    [InlineData("", "The document is empty. (0)")]
    [InlineData(" \n", "The document is empty. (2)")]
    [InlineData("{}10", "The document root must not be followed by other values. (2)")]
    [InlineData("[01]", "Missing a comma or ']' after an array element. (2)")]
    [InlineData("{\"a\":b}", "Invalid value. (5)")]
    [InlineData("tru", "Invalid value. (3)")]
    [InlineData("[-]", "Invalid value. (2)")]
    [InlineData("{'a':1}", "Missing a name for object member. (1)")]
    [InlineData("{12}", "Missing a name for object member. (1)")]
    [InlineData("{\"a\" 1}", "Missing a colon after a name of object member. (5)")]
    [InlineData("{\"a\":1 2}", "Missing a comma or '}' after an object member. (7)")]
    [InlineData("{\"a\":", "Invalid value. (5)")]
    [InlineData("[1 2]", "Missing a comma or ']' after an array element. (3)")]
    [InlineData("[\"\\u12g4\"]", "Incorrect hex digit after \\u escape in string. (2)")]
    [InlineData("[\"\\ud800x\"]", "The surrogate pair in string is invalid. (2)")]
    [InlineData("[\"\\ud800\\u0041\"]", "The surrogate pair in string is invalid. (2)")]
    [InlineData("[\"\\x\"]", "Invalid escape character in string. (2)")]
    [InlineData("\"abc", "Missing a closing quotation mark in string. (4)")]
    [InlineData("\"a\u0001\"", "Invalid encoding in string. (2)")]
    [InlineData("[1e9999]", "Number too big to be stored in double. (1)")]
    [InlineData("[-1e400]", "Number too big to be stored in double. (1)")]
    [InlineData("[1.]", "Miss fraction part in number. (3)")]
    [InlineData("[1e+]", "Miss exponent in number. (4)")]
    public void BadJsonGivesNilAndTheFaultWithItsOffset(string text, string expected)
    {
        // Handing the text over as a global keeps Lua's own string escapes out of it, so
        // backslashes and control characters reach the parser unchanged.
        Env.Global.Set("text", text);
        // The last opening bracket separates the message from its offset, letting one expected
        // string serve both entry points. For "Invalid value. (5)" it is at index 15, and the
        // Document form becomes "Invalid value. (at Offset 5)".
        var offset = expected.LastIndexOf('(');
        // A syntax fault is returned as nil plus a message and does not raise; only arguments of
        // the wrong type do, as MisuseRaisesAClearError shows.
        Assert.Equal(new object?[] { null, expected }, Env.DoString("return json.decode(text)"));
        Assert.Equal(new object?[] { null, $"{expected[..offset]}(at Offset {expected[(offset + 1)..]}" }, Env.DoString("return json.Document():parse(text)"));
    }

    /// <summary>
    /// The loop steps into the first element until it finds nil, counting one per table, so 1000
    /// brackets give a depth of 1000. The second decode stands last in the return list and
    /// therefore contributes both its nil and its message. Offset 1000 is the 1001st bracket, the
    /// first one over the limit.
    /// </summary>
    [Fact]
    public void NestingDeeperThanAThousandIsAnUnspecificFault() => Assert.Equal(
        new object?[] { 1000L, null, "Unspecific syntax error. (1000)" },
        Env.DoString("""
            local deep = json.decode(string.rep("[", 1000) .. string.rep("]", 1000))
            local depth = 0
            while deep do depth, deep = depth + 1, deep[1] end
            return depth, json.decode(string.rep("[", 1001) .. string.rep("]", 1001))
            """));

    /// <summary>
    /// A table that contains itself ends in the depth fault, and it does so even with max_depth at
    /// 1e9, so the option cannot lift the limit without bound. NaN and the infinities raise because
    /// JSON has no notation for them.
    /// </summary>
    [Theory]
    [InlineData("json.encode({f = print})", "unsupported value type : function")]
    [InlineData("json.encode({coroutine.create(print)})", "unsupported value type : thread")]
    [InlineData("json.encode(json.Document())", "unsupported value type : userdata")]
    [InlineData("local t = {} t.self = t return json.encode(t)", "nested too depth")]
    [InlineData("json.encode({{{}}}, {max_depth = 2})", "nested too depth")]
    [InlineData("local t = {} t[1] = t return json.encode(t, {max_depth = 1e9})", "nested too depth")]
    [InlineData("json.encode(0/0)", "error while encode double value.")]
    [InlineData("json.encode({-1/0})", "error while encode double value.")]
    [InlineData("json.Document({ 1 / 0 }):stringify()", "error while encode double value.")]
    public void UnencodableValuesRaise(string script, string expected) =>
        Assert.EndsWith(expected, Assert.Throws<LuaScriptException>(() => Env.DoString(script.StartsWith("local", StringComparison.Ordinal) ? script : "return " + script)).Message);

    /// <summary>
    /// The scripts run as bare call statements, so a fault has to be raised to be noticed here; a
    /// returned nil and message would go unseen. Schema references are resolved while the
    /// SchemaDocument is built: those leading outside the schema are refused without being read,
    /// and one pointing at nothing inside it raises before any validation.
    /// </summary>
    [Theory]
    [InlineData("json.decode(42)", "string expected, got number")]
    [InlineData("json.encode({}, 5)", "table expected, got number")]
    [InlineData("json.encode({}, { max_depth = 'x' })", "number expected, got string")]
    [InlineData("json.object(5)", "table expected, got number")]
    [InlineData("json.object(setmetatable({}, { __metatable = false }))", "protected")]
    [InlineData("json.Document('[1')", "Missing a comma or ']' after an array element. (at Offset 2)")]
    [InlineData("json.Document(nil)", "table or string expected, got nil")]
    [InlineData("json.Document(true)", "table or string expected, got boolean")]
    [InlineData("json.Document(1)", "table or string expected, got number")]
    [InlineData("json.Document(print)", "table or string expected, got function")]
    [InlineData("json.Document().parse({})", "rapidjson.Document expected, got table")]
    [InlineData("json.Document():parse(1)", "string expected, got number")]
    [InlineData("json.Document():set('a', 1)", "invalid JSON Pointer")]
    [InlineData("json.Document({ 1 }):set('/x', 1)", "not an array index")]
    [InlineData("json.SchemaDocument('{')", "the schema is not JSON")]
    [InlineData("json.SchemaDocument(nil)", "got nil")]
    [InlineData("json.SchemaDocument(2)", "got number")]
    [InlineData("json.SchemaDocument('{\"$ref\":\"http://127.0.0.1:1/s.json\"}')", "refers to http://127.0.0.1:1/s.json, which is not read")]
    [InlineData("json.SchemaDocument('{\"$ref\":\"other.json\"}')", "refers to other.json, which is not read")]
    [InlineData("json.SchemaDocument('{\"items\":{\"$ref\":\"#/definitions/none\"}}')", "nothing at #/definitions/none")]
    [InlineData("json.SchemaValidator({})", "rapidjson.SchemaDocument expected, got table")]
    [InlineData("json.SchemaValidator(json.Document())", "rapidjson.SchemaDocument expected, got userdata")]
    [InlineData("json.SchemaValidator(json.SchemaDocument()):validate('[')", "the document is not JSON")]
    [InlineData("json.load('a.json')", "no file system")]
    [InlineData("json.dump({}, 'a.json')", "cannot write files")]
    public void MisuseRaisesAClearError(string script, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Env.DoString(script)).Message);

    /// <summary>
    /// Marking writes __jsontype into the metatable a table already has, so obj keeps its methods
    /// and identity while Class itself gains the mark. The object mark then makes the encoder drop
    /// the array item 2 and write only x. Marking one decoded array as an object must not spill
    /// over to the next decoded array, which still encodes as [2].
    /// </summary>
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

    /// <summary>
    /// Two new objects must not share a metatable, otherwise marking one again would change the
    /// other. The third value shows that a decoded object can be marked again as an array.
    /// </summary>
    [Fact]
    public void MarkingATableWithoutAMetatableGivesItItsOwn() => Assert.Equal("true, \"object\", \"array\", \"array\"", Show("""
        getmetatable(json.object()) ~= getmetatable(json.object()), getmetatable(json.object({})).__jsontype,
        getmetatable(json.array(json.decode('{}'))).__jsontype, getmetatable(json.decode('[]')).__jsontype
        """));

    /// <summary>
    /// Pointer indices count from zero, so /a/1 reads Lua's second element. In names ~1 stands for
    /// a slash and ~0 for a tilde, and a leading # is accepted. Setting /a/- appends, while setting
    /// /x/y/1 creates the missing containers and fills index 0 with null. A failed parse leaves the
    /// previous content in place, so /a/0 is still 1 afterwards. Setting nil stores a JSON null and
    /// does not remove the element.
    /// </summary>
    [Theory]
    [InlineData("d:get('/a/1'), d:get('/a/5', 'none'), d:get('/b'), d:get('/a/x'), d:get('nope', 0)", "2, \"none\", nil, nil, 0")]
    [InlineData("d:get('/m~1n'), d:get('/t~0u'), d:get('#/m~1n'), d:get('/s/k')", "5, 6, 5, \"v\"")]
    [InlineData("d:get('/s'), d:get('')", "{k=\"v\"}, {a={[1]=1,[2]=2},m/n=5,s={k=\"v\"},t~u=6}")]
    [InlineData("d:set('/a/-', 3), d:set('/a/0', 'z'), d:get('/a')", "nil, nil, {[1]=\"z\",[2]=2,[3]=3}")]
    [InlineData("d:set('/x/y/1', true), d:stringify({ sort_keys = true })", "nil, \"{\\\"a\\\":[1,2],\\\"m/n\\\":5,\\\"s\\\":{\\\"k\\\":\\\"v\\\"},\\\"t~u\\\":6,\\\"x\\\":{\\\"y\\\":[null,true]}}\"")]
    [InlineData("d:set('', { 1 }), d:stringify()", "nil, \"[1]\"")]
    [InlineData("select(2, d:parse('[1')), d:get('/a/0')", "\"Missing a comma or ']' after an array element. (at Offset 2)\", 1")]
    [InlineData("d:parse('{\"k\":null}'), d:get('/k') == json.null", "true, true")]
    [InlineData("d:set('/a/1', nil), d:get('/a/1') == json.null", "nil, true")]
    [InlineData("d:set('/s', json.Document('{\"z\":1,\"y\":2}')), d:get('/s/y'), d:stringify():match('\"s\":(%b{})')", "nil, 2, \"{\\\"z\\\":1,\\\"y\\\":2}\"")]
    public void DocumentsGetAndSetByJsonPointer(string calls, string expected)
    {
        // The keys m/n and t~u contain the two characters that JSON Pointer has to escape, so a
        // lookup that skipped unescaping would miss them.
        Env.DoString("d = json.Document({ a = { 1, 2 }, ['m/n'] = 5, ['t~u'] = 6, s = { k = 'v' } })");
        Assert.Equal(expected, Show(calls));
    }

    /// <summary>
    /// Lua tables have no key order, so the document has to remember it separately.
    /// </summary>
    [Fact]
    public void ObjectsKeepTheOrderTheirMembersWereParsedOrSetIn()
    {
        Env.DoString("""
            d = json.Document()
            assert(d:parse('{"a":1,"/":10,"~":0.5," ":"ws","n":{"z":1,"b":2}}'))
            """);
        Assert.Equal("""{"a":1,"/":10,"~":0.5," ":"ws","n":{"z":1,"b":2}}""", Eval("return d:stringify()"));
        // Replacing /a keeps its first place, while new members go to the end. The name 0 is a
        // plain member here because its parent is an object; under an array it would be an index.
        Assert.Equal("""{"a":7,"/":10,"~":0.5," ":"ws","n":{"z":1,"b":2,"c":{"k":true}},"0":0}""",
            Eval("d:set('/a', 7) d:set('/n/c/k', true) d:set('/0', 0) return d:stringify()"));
        // Sorting goes by character code, which puts the space before the slash, the digit and the
        // letters, with the tilde last.
        Assert.Equal("""{" ":"ws","/":10,"0":0,"a":7,"n":{"b":2,"c":{"k":true},"z":1},"~":0.5}""", Eval("return d:stringify({ sort_keys = true })"));
        // This runs after the sorted output and copies d, so it shows both that sorting leaves the
        // stored order alone and that a copy inherits it.
        Assert.Equal("""{"a":7,"/":10,"~":0.5," ":"ws","n":{"z":1,"b":2,"c":{"k":true}},"0":0}""", Eval("return json.Document(d):stringify()"));
    }

    /// <summary>
    /// The false is what scripts get in place of the real metatable, which keeps them from altering
    /// how the userdata behaves.
    /// </summary>
    [Fact]
    public void DocumentsSchemasAndValidatorsAreUserdata() => Assert.Equal("\"userdata\", \"userdata\", \"userdata\", false", Show("""
        type(json.Document()), type(json.SchemaDocument()), type(json.SchemaValidator(json.SchemaDocument())), getmetatable(json.Document())
        """));

    /// <summary>
    /// A row names a single failing keyword and the place of the offending value. A negative age
    /// without a name reports minimum, not required, so faults inside members come before those of
    /// the whole object. The value 2.5 for either matches both number branches, and oneOf allows
    /// exactly one. In pointers a space becomes %20 and a slash ~1.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"x\",\"age\":3,\"tags\":[\"a\"]}", "true")]
    [InlineData("[]", "false, \"invalid \\\"type\\\" in document at pointer \\\"#\\\"\"")]
    [InlineData("{\"age\":-1}", "false, \"invalid \\\"minimum\\\" in document at pointer \\\"#/age\\\"\"")]
    [InlineData("{\"age\":1}", "false, \"invalid \\\"required\\\" in document at pointer \\\"#\\\"\"")]
    [InlineData("{\"name\":5}", "false, \"invalid \\\"type\\\" in document at pointer \\\"#/name\\\"\"")]
    [InlineData("{\"name\":\"x\",\"age\":1.5}", "false, \"invalid \\\"type\\\" in document at pointer \\\"#/age\\\"\"")]
    [InlineData("{\"name\":\"x\",\"score\":5}", "false, \"invalid \\\"minimum\\\" in document at pointer \\\"#/score\\\"\"")]
    [InlineData("{\"name\":\"x\",\"score\":5.5}", "true")]
    [InlineData("{\"name\":\"x\",\"tags\":[\"a\",1]}", "false, \"invalid \\\"type\\\" in document at pointer \\\"#/tags/1\\\"\"")]
    [InlineData("{\"name\":\"x\",\"tags\":[\"a\",\"a\"]}", "false, \"invalid \\\"uniqueItems\\\" in document at pointer \\\"#/tags\\\"\"")]
    [InlineData("{\"name\":\"\",\"a b/c\":1}", "false, \"invalid \\\"minLength\\\" in document at pointer \\\"#/name\\\"\"")]
    [InlineData("{\"name\":\"x\",\"a b/c\":\"1\"}", "false, \"invalid \\\"type\\\" in document at pointer \\\"#/a%20b~1c\\\"\"")]
    [InlineData("{\"name\":\"x\",\"extra\":1}", "false, \"invalid \\\"additionalProperties\\\" in document at pointer \\\"#\\\"\"")]
    [InlineData("{\"name\":\"x\",\"kind\":\"c\"}", "false, \"invalid \\\"enum\\\" in document at pointer \\\"#/kind\\\"\"")]
    [InlineData("{\"name\":\"x\",\"kind\":\"a\",\"id\":\"q1\"}", "false, \"invalid \\\"pattern\\\" in document at pointer \\\"#/id\\\"\"")]
    [InlineData("{\"name\":\"x\",\"id\":\"12\"}", "false, \"invalid \\\"dependencies\\\" in document at pointer \\\"#\\\"\"")]
    [InlineData("{\"name\":\"x\",\"either\":2.5}", "false, \"invalid \\\"oneOf\\\" in document at pointer \\\"#/either\\\"\"")]
    [InlineData("{\"name\":\"x\",\"either\":\"s\"}", "true")]
    public void SchemasValidateDocumentsAndNameTheKeywordAndPointerThatFailed(string document, string expected)
    {
        Env.Global.Set("document", document);
        // The draft 4 exclusiveMinimum is a flag on minimum, so a score of 5 fails and 5.5 passes.
        // The pattern " " is unanchored and matches any name containing a space, which exempts "a
        // b/c" from additionalProperties. Validate stands last in the list, so the rendered text
        // is true alone or false with its message.
        Assert.Equal(expected, Show("""
            json.SchemaValidator(json.SchemaDocument({
              ["$schema"] = "http://json-schema.org/draft-04/schema#",
              type = "object", required = { "name" }, additionalProperties = false,
              dependencies = { id = { "kind" } },
              properties = {
                name = { type = "string", minLength = 1 }, age = { type = "integer", minimum = 0 },
                score = { type = "number", minimum = 5, exclusiveMinimum = true },
                tags = { type = "array", items = { type = "string" }, uniqueItems = true },
                kind = { enum = { "a", "b" } }, id = { type = "string", pattern = "^[0-9]+$" },
                either = { oneOf = { { type = "string" }, { type = "number", multipleOf = 0.5 }, { type = "number", minimum = 2 } } },
              },
              patternProperties = { [" "] = { type = "number" } },
            })):validate(json.Document(document))
            """));
    }

    [Fact]
    public void RecursiveSchemasValidateDeepDocumentsAndTheValidatorIsReused()
    {
        // The schema refers to itself through list, so an array may hold only arrays, to any
        // depth. Both v and nested are globals because the two calls below run as separate chunks.
        Env.DoString("""
            v = json.SchemaValidator(json.SchemaDocument([[{
              "$schema": "http://json-schema.org/draft-04/schema#",
              "definitions": { "list": { "type": "array", "items": { "$ref": "#/definitions/list" } } },
              "$ref": "#/definitions/list" }]]))
            function nested(depth, inner) local s = inner for _ = 1, depth do s = "[" .. s .. "]" end return s end
            """);
        // The value 1 lies inside 250 arrays, always as element 0, so its pointer repeats /0 250
        // times.
        Assert.Equal(new object?[] { false, "invalid \"type\" in document at pointer \"#" + string.Concat(Enumerable.Repeat("/0", 250)) + "\"" },
            Env.DoString("return v:validate(json.Document(nested(250, '1')))"));
        // The same validator has just failed, so a true here proves that no fault is carried over.
        // The extra brackets around the last call cut off its message.
        Assert.Equal(new object?[] { true, true, false }, Env.DoString("return v:validate(nested(250, '')), v:validate('[]'), (v:validate('{}'))"));
    }

    /// <summary>
    /// The schema is given as a Document, as text and as a table in turn, and the value to validate
    /// as a table or as text. The last table has only a string key, so it counts as an object and
    /// fails the array type.
    /// </summary>
    [Fact]
    public void SchemasComeFromDocumentsTextsOrTablesAndValidateLuaValues() => Assert.Equal("true, true, false", Show("""
        json.SchemaValidator(json.SchemaDocument(json.Document('{"type":"array"}'))):validate({ 1 }),
        json.SchemaValidator(json.SchemaDocument('{"type":"array"}')):validate('[]'),
        (json.SchemaValidator(json.SchemaDocument({ type = "array" })):validate({ a = 1 }))
        """));

    [Fact]
    public void LoadReadsThroughTheGivenFilesAndDumpIsRefused()
    {
        // A separate environment is needed because the shared one already registered the module
        // without a file reader.
        using var env = new LuaEnvironment();
        var files = new Dictionary<string, byte[]> { ["data/cfg.json"] = "{\"a\":[1,2]}"u8.ToArray() };
        // The reader answers null for an unknown path, and load turns that into nil plus a message
        // containing "no file" instead of raising.
        env.AddBuiltin("rapidjson", LuaLibraries.RapidJsonOver(path => files.GetValueOrDefault(path)));
        Assert.Equal(new object?[] { 2L, null, true }, env.DoString("""
            local json = require "rapidjson"
            local missing, message = json.load("data/none.json")
            return json.load("data/cfg.json").a[2], missing, message:find("no file") ~= nil
            """));
        // Supplying a reader grants no write access: dump still raises.
        Assert.Contains("cannot write files", Assert.Throws<LuaScriptException>(() => env.DoString("require('rapidjson').dump({}, 'x.json')")).Message);
    }

    /// <summary>
    /// Only the type of _VERSION is checked, so a change of version does not break the test.
    /// </summary>
    [Fact]
    public void NamesItself() => Assert.Equal("\"rapidjson\", \"string\"", Show("json._NAME, type(json._VERSION)"));
}

/*
 * Tests the Lua protobuf modules by running short scripts and comparing the text, values or bytes
 * that come back. The constructor prepares the script environment: it registers the modules, hands
 * over serialized descriptor sets as globals, defines show and loads the schemas. Test methods
 * then go through Show or Run, which wrap a script so that it returns one string, or call the
 * environment directly when they need typed results or errors. Messages built by Google.Protobuf
 * serve as the independent reference for the wire format. The static helpers at the end build
 * descriptor sets in code for schemas that need special names, defaults or nesting.
 */
using Engine.Scripting;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Engine.Tests.Scripting;

/// <summary>
/// Schemas, options and hooks live in the Lua state that a script works on, so a test may change
/// them freely: xUnit constructs a new instance for each case and the setup runs again.
/// </summary>
public class ProtobufTests : ScriptingTest
{
    /// <summary>
    /// The order matters: the modules must be registered before require can find them, and the
    /// descriptor globals must be set before the last script loads them.
    /// </summary>
    public ProtobufTests()
    {
        Env.AddBuiltin("pb", LuaLibraries.Protobuf);
        Env.AddBuiltin("pb.slice", LuaLibraries.ProtobufSlice);
        Env.AddBuiltin("pb.buffer", LuaLibraries.ProtobufBuffer);
        Env.AddBuiltin("pb.conv", LuaLibraries.ProtobufConv);
        // Registered although it cannot be used: requiring it must raise "pb.io is not offered",
        // which BadInputRaises checks.
        Env.AddBuiltin("pb.io", LuaLibraries.ProtobufIo);
        // Byte arrays reach Lua as strings, which is the form pb.load takes.
        Env.Global.Set("descriptors", CardDescriptors());
        Env.Global.Set("timestamp", DescriptorSet(Timestamp.Descriptor.File));
        Env.Global.Set("kinds3", DescriptorSet(T3.Kinds3Reflection.Descriptor));
        Env.Global.Set("defaults2", DescriptorSet(T2.Defaults2Reflection.Descriptor));
        Env.DoString(LuaShow.Source);
        // The modules become globals so that later scripts can use them without their own require.
        // Each load is wrapped in assert because pb.load reports bad data by returning false,
        // which would otherwise surface only later as a missing type.
        Env.DoString("""
            pb, slice, buffer, conv = require 'pb', require 'pb.slice', require 'pb.buffer', require 'pb.conv'
            assert(pb.load(descriptors)) assert(pb.load(timestamp)) assert(pb.load(kinds3)) assert(pb.load(defaults2))
            """);
    }

    /// <summary>
    /// The text is placed inside the argument list of show, so it must be an expression list and
    /// not statements. Lua cuts each call but the last to one result: a lone pb.type('t3.Inner')
    /// shows three values, while pb.enum(...), pb.enum(...) shows one for each leading call.
    /// </summary>
    private string Show(string script) => (string)Eval("return show(" + script + ")")!;

    /// <summary>
    /// For scripts with statements. RESULT(...) becomes return show(...), by plain text replacement
    /// wherever the word occurs, and has to be the last statement because Lua allows nothing after
    /// a return. A script may also leave RESULT out and return its own string.
    /// </summary>
    private string Run(string script) => (string)Eval(script.Replace("RESULT", "return show", StringComparison.Ordinal))!;

    [Fact]
    public void EncodesTheSameBytesAsTheReferenceImplementation()
    {
        // The comparison happens inside Lua, on raw bytes, so no text conversion can hide a
        // difference.
        Env.Global.Set("expected", new Timestamp { Seconds = 1700000000, Nanos = 7 }.ToByteArray());
        Assert.Equal(true, Eval("return pb.encode('.google.protobuf.Timestamp', { seconds = 1700000000, nanos = 7 }) == expected"));
    }

    [Fact]
    public void DecodesBytesOfTheReferenceImplementation()
    {
        // The negative value makes the reader handle a sign-extended ten-byte varint. The type
        // name has no leading dot here, while the encoding test uses one; both forms must resolve.
        Env.Global.Set("wire", new Timestamp { Seconds = -5, Nanos = 9 }.ToByteArray());
        Assert.Equal(new object?[] { -5L, 9L }, Env.DoString("local t = pb.decode('google.protobuf.Timestamp', wire) return t.seconds, t.nanos"));
    }

    [Fact]
    public void EveryKindRoundTripsWithTheReferenceImplementation()
    {
        // The message leaves Lua as hex because raw bytes could be altered on the way into a C#
        // string. The spaces that tohex puts between bytes are removed, since
        // Convert.FromHexString rejects them.
        var bytes = Convert.FromHexString(((string)Env.DoString("""
            return pb.tohex(pb.encode("t3.All", {
              i32 = -5, i64 = math.mininteger, u32 = 4294967295, u64 = -1, s32 = -2147483648, s64 = math.mininteger,
              f32 = 4294967295, f64 = -1, sf32 = -7, sf64 = math.mininteger, fl = 1.5, db = -2.25, ok = true,
              text = "厨师", blob = "\0\1", color = "GREEN", inner = { id = 3, label = "x" }, nums = { 1, -2, 300 },
              names = { "a", "b" }, items = { { id = 1 }, { id = 2 } }, counts = { a = 1 }, by_id = { [9] = { label = "n" } },
              m2 = "two", loose = { 4, 5 }, maybe = 0, tags = { k = "v" }, colors = { "RED", 2 },
            }))
            """)[0]!).Replace(" ", "", StringComparison.Ordinal));
        // First direction: the reference parser reads what the Lua encoder wrote.
        var parsed = T3.All.Parser.ParseFrom(bytes);
        // Lua integers are signed 64-bit, so u64 = -1 stands for the same bits as ulong.MaxValue.
        // The 32-bit unsigned maximum fits and is written as 4294967295.
        Assert.Equal((-5, long.MinValue, uint.MaxValue, ulong.MaxValue, int.MinValue, long.MinValue), (parsed.I32, parsed.I64, parsed.U32, parsed.U64, parsed.S32, parsed.S64));
        Assert.Equal((uint.MaxValue, ulong.MaxValue, -7, long.MinValue, 1.5f, -2.25, true), (parsed.F32, parsed.F64, parsed.Sf32, parsed.Sf64, parsed.Fl, parsed.Db, parsed.Ok));
        Assert.Equal(("厨师", T3.Color.Green, 3, "x"), (parsed.Text, parsed.Color, parsed.Inner.Id, parsed.Inner.Label));
        Assert.Equal([0, 1], parsed.Blob.ToByteArray());
        Assert.Equal([1, -2, 300], parsed.Nums);
        Assert.Equal([4, 5], parsed.Loose);
        // HasMaybe tells an explicitly sent 0 from an absent field; checking the value alone would
        // pass in both cases.
        Assert.Equal(("two", 0, true, 1, "n"), (parsed.M2, parsed.Maybe, parsed.HasMaybe, parsed.Counts["a"], parsed.ById[9].Label));
        // The list was given as "RED" and 2, so names and numbers may be mixed in one enum list.
        Assert.Equal([T3.Color.Red, T3.Color.Green], parsed.Colors);
        // Second direction: the reference writes the bytes and Lua decodes them, so an error that
        // the Lua encoder and decoder share cannot cancel itself out.
        Env.Global.Set("wire", parsed.ToByteArray());
        // Decoding turns unsigned 64-bit maxima back into -1 and enum numbers into names.
        // body_oneof holds the name of the member that was set, here "m2".
        Assert.Equal(
            """{-5, -9223372036854775808, 4294967295, -1, -2147483648, -9223372036854775808, 4294967295, -1, -7, 1.5, -2.25, true, "厨师", "GREEN", 3, {[1]=1,[2]=-2,[3]=300}, {a=1}, "n", "m2", "two", 0, {[1]="RED",[2]="GREEN"}}""",
            Run("""
                local t = pb.decode("t3.All", wire)
                return "{" .. show(t.i32, t.i64, t.u32, t.u64, t.s32, t.s64, t.f32, t.f64, t.sf32, t.fl, t.db, t.ok, t.text,
                  t.color, t.inner.id, t.nums, t.counts, t.by_id[9].label, t.body_oneof, t.m2, t.maybe, t.colors) .. "}"
                """));
    }

    /// <summary>
    /// With no options set, a proto3 message fills absent scalars with zero values, while a proto2
    /// message leaves them out, so '' gives {} for t2.Defaults but an explicit plain = 0 survives.
    /// pb.defaults still lists the declared proto2 values. A table passed as third argument is
    /// filled in place of a new one, which is why keep = 1 remains.
    /// </summary>
    [Theory]
    [InlineData("pb.decode('t3.Inner', '')", "{id=0,label=\"\"}")]
    [InlineData("pb.decode('t2.Defaults', '')", "{}")]
    [InlineData("pb.decode('t2.Defaults', pb.encode('t2.Defaults', { plain = 0, big = 2 }))", "{big=2,plain=0}")]
    [InlineData("pb.defaults('t2.Defaults')", "{flag=true,level=\"HIGH\",name=\"hello\",num=777,ratio=1.5,raw=\"a\\1b\"}")]
    [InlineData("pb.defaults('t3.Inner')", "{id=0,label=\"\"}")]
    [InlineData("pb.decode('t3.Inner', pb.encode('t3.Inner', { id = 2 }), { keep = 1 })", "{id=2,keep=1,label=\"\"}")]
    [InlineData("pb.decode('t3.All', pb.encode('t3.All', { m1 = { id = 3 } })).body_oneof", "\"m1\"")]
    [InlineData("pb.decode('t3.All', pb.encode('t3.All', { counts = { a = 1, b = 2 }, by_id = { [5] = { label = 'x' } } })).by_id", "{[5]={id=0,label=\"x\"}}")]
    [InlineData("pb.decode('t3.All', pb.encode('t3.All', { counts = { a = 1, b = 2 } })).counts", "{a=1,b=2}")]
    public void DecodingFollowsEachSyntaxRules(string call, string expected) => Assert.Equal(expected, Show(call));

    /// <summary>
    /// Taking # or next of nil would raise, so the four zeros prove that the tables exist and are
    /// empty. The fields that track presence must stay nil, or a script could not tell "not sent"
    /// from "sent as zero".
    /// </summary>
    [Fact]
    public void Proto3AbsentListsAndMapsAreEmptyTablesAndPresenceFieldsStayNil() =>
        Assert.Equal("0, 0, 0, 0, nil, nil, nil, nil, nil, \"COLOR_NONE\", 0, false, \"\"", Run("""
            local t = pb.decode("t3.All", "")
            RESULT(#t.nums, #t.items, #t.colors, next(t.counts) or 0, t.inner, t.maybe, t.body_oneof, t.m1, t.m2, t.color, t.u64, t.ok, t.blob)
            """));

    /// <summary>
    /// rawget finds nothing under use_default_metatable, so those defaults come from the metatable
    /// and not from the table itself. Default messages are filled one level deep: child.child has
    /// id 0 but child.child.child is nil, which keeps a self-referencing type from expanding
    /// forever. Under int64_as_string 5 stays a number while -5000000000 becomes "#-5000000000".
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so it shows that integers pass
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("use_default_values", "pb.decode('t2.Defaults', pb.encode('t2.Defaults', { big = 5 }))", "{big=5,flag=true,level=\"HIGH\",name=\"hello\",num=777,ratio=1.5,raw=\"a\\1b\"}")]
    [InlineData("use_default_metatable", "(function() local t = pb.decode('t2.Defaults', '') return { t.num, t.name, rawget(t, 'num') or 'absent' } end)()", "{[1]=777,[2]=\"hello\",[3]=\"absent\"}")]
    [InlineData("no_default_values", "pb.decode('t3.All', pb.encode('t3.All', { i32 = 1 }))", "{i32=1}")]
    [InlineData("decode_default_message", "pb.decode('t3.All', '').inner", "{id=0,label=\"\"}")]
    [InlineData("decode_default_message", "pb.decode('game.Card', pb.encode('game.Card', { child = { id = 1 } })).child.child.child", "nil")]
    [InlineData("decode_default_message", "pb.decode('game.Card', pb.encode('game.Card', { child = { id = 1 } })).child.child.id", "0")]
    [InlineData("enum_as_value", "pb.decode('t3.All', pb.encode('t3.All', { color = 'GREEN', colors = { 'RED' } })).colors", "{[1]=1}")]
    [InlineData("enum_as_value", "pb.decode('t3.All', '').color", "0")]
    [InlineData("int64_as_string", "(function() local t = pb.decode('t3.All', pb.encode('t3.All', { u64 = -1, i64 = 5, s64 = -5000000000 })) return { t.u64, t.i64, t.s64 } end)()", "{[1]=\"#18446744073709551615\",[2]=5,[3]=\"#-5000000000\"}")]
    [InlineData("int64_as_hexstring", "(function() local t = pb.decode('t3.All', pb.encode('t3.All', { f64 = 0x123456789, sf64 = -0x100000000 })) return { t.f64, t.sf64 } end)()", "{[1]=\"#0x123456789\",[2]=\"#-0x100000000\"}")]
    [InlineData("int64_as_number", "pb.decode('t3.All', pb.encode('t3.All', { i64 = '#9007199254740993', u64 = '#0x10' })).i64", "9007199254740993")]
    public void OptionsChangeDecoding(string option, string call, string expected)
    {
        // The option has to be set before the call, because decoding reads it while it builds the
        // table.
        Env.DoString($"pb.option '{option}'");
        Assert.Equal(expected, Show(call));
    }

    /// <summary>
    /// Lists of a proto2 message are absent under each of these default modes until
    /// decode_default_array is set, hence the first nil. The option adds only the lists: num
    /// appears as 777 under use_default_values and stays nil otherwise. The doubled dollar sign
    /// lets Lua braces stand unescaped while {{defaults}} is filled in.
    /// </summary>
    [Theory]
    [InlineData("use_default_values", "nil, {}, {}, 777")]
    [InlineData("auto_default_values", "nil, {}, {}, nil")]
    [InlineData("no_default_values", "nil, {}, {}, nil")]
    public void DefaultArraysOfProto2AreAnOption(string defaults, string expected) => Assert.Equal(expected, Run($$"""
        pb.option "{{defaults}}"
        local before = pb.decode("t2.Defaults", "").list
        pb.option "decode_default_array"
        local t = pb.decode("t2.Defaults", "")
        RESULT(before, t.list, t.packed_list, t.num)
        """));

    /// <summary>
    /// decode_default_array works on its own even when other defaults are off. The table t was
    /// decoded before that option was set and keeps its nil fields; only the later decode returns
    /// an empty map.
    /// </summary>
    [Fact]
    public void Proto3ListsStayAbsentWithoutDefaults() => Assert.Equal("nil, nil, {}", Run("""
        pb.option "no_default_values"
        local t = pb.decode("t3.All", "")
        pb.option "decode_default_array"
        RESULT(t.nums, t.counts, pb.decode("t3.All", "").counts)
        """));

    /// <summary>
    /// A tag is the field number times 8 plus the wire type, written as a varint: nums is field 18
    /// with type 2, so 146, or 92 01. Its payload length is 04 because 300 takes two bytes, AC 02.
    /// An unpacked list such as loose repeats its tag, C8 01, for each element. Plain proto3 zeros
    /// are dropped, but zeros are written for presence fields, oneof members and proto2 fields. An
    /// int32 of -1 is sign-extended to ten bytes.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('t3.All', { nums = {} })", "")]
    [InlineData("pb.encode('t3.All', { nums = { 1, 2, 300 } })", "92 01 04 01 02 AC 02")]
    [InlineData("pb.encode('t3.All', { loose = { 1, 2 } })", "C8 01 01 C8 01 02")]
    [InlineData("pb.encode('t3.Inner', { id = 0, label = '' })", "")]
    [InlineData("pb.encode('t3.All', { maybe = 0 })", "D0 01 00")]
    [InlineData("pb.encode('t3.Inner', { id = 1, nope = 5 })", "08 01")]
    [InlineData("pb.encode('t3.Inner', { id = 1.0 })", "08 01")]
    [InlineData("pb.encode('t3.All', { i32 = -1 })", "08 FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("pb.encode('t2.Defaults', { big = 0, plain = 0 })", "30 00 50 00")]
    [InlineData("pb.encode('t2.Defaults', { packed_list = { 3, 4 }, list = { 5 } })", "38 05 42 02 03 04")]
    [InlineData("pb.encode('t3.All', { color = 'COLOR_NONE', m2 = '' })", "C2 01 00")]
    [InlineData("pb.pack('t3.Inner', 5, 'x')", "08 05 12 01 78")]
    public void EncodingWritesTheWireFormat(string call, string hex) => Assert.Equal(hex, (string)Eval($"return pb.tohex({call})")!);

    /// <summary>
    /// Lua's table traversal order is unspecified, so the bytes of a map can be pinned only with
    /// encode_order. Each pair is an entry message: AA 01 is the tag, 05 the length, then key "a"
    /// as 0A 01 61 and value 1 as 10 01.
    /// </summary>
    [Theory]
    [InlineData("encode_default_values", "pb.encode('t3.Inner', { id = 0, label = '' })", "08 00 12 00")]
    [InlineData("encode_order", "pb.encode('t3.All', { counts = { b = 2, a = 1, c = 3 } })", "AA 01 05 0A 01 61 10 01 AA 01 05 0A 01 62 10 02 AA 01 05 0A 01 63 10 03")]
    public void OptionsChangeEncoding(string option, string call, string hex)
    {
        Env.DoString($"pb.option '{option}'");
        Assert.Equal(hex, (string)Eval($"return pb.tohex({call})")!);
    }

    /// <summary>
    /// The first hook call returns nil because nothing was registered, and calling it with only a
    /// type name reads the current hook. The same wire bytes are decoded before and after
    /// enable_hooks, so only the option explains the change. The encode hook turns the plain number
    /// 7 into { id = 7 }, both for a single message and for list elements.
    /// </summary>
    [Fact]
    public void HooksRunOnlyWhenEnabledAndReturnTheFunctionTheyReplace() => Assert.Equal("nil, nil, true, true, 7, 9", Run("""
        local seen = function(t) t.seen = true end
        local previous = pb.hook("t3.Inner", seen)
        local wire = pb.encode("t3.All", { inner = { id = 1 }, items = { { id = 2 } } })
        local off = pb.decode("t3.All", wire).inner.seen
        pb.option "enable_hooks"
        local on = pb.decode("t3.All", wire)
        pb.option "enable_enchooks"
        pb.encode_hook("t3.Inner", function(v) if type(v) == "number" then return { id = v } end end)
        local hooked = pb.decode("t3.All", pb.encode("t3.All", { inner = 7, items = { 9 } }))
        RESULT(previous, off, on.inner.seen, pb.hook("t3.Inner") == seen, hooked.inner.id, hooked.items[1].id)
        """));

    /// <summary>
    /// The hook restarts the collector, makes garbage whose finalizers call back into pb, and
    /// forces a collection in the middle of a decode. Two items with 50 objects each give 100
    /// finalizers. isrunning is read before the script's own restart, so it shows the state that
    /// decode left: false when the script had stopped the collector, despite the restart in the
    /// hook. The last full collection makes the count definite.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("collectgarbage('stop')", false)]
    public void DecodingLeavesTheCollectorAsItWasWhateverAHookDoes(string before, bool running) => Assert.Equal($"{running.ToString().ToLowerInvariant()}, 2, 100", Run($$"""
        {{before}}
        local finalized = 0
        pb.option "enable_hooks"
        pb.hook("t3.Inner", function(t)
          collectgarbage("restart")
          for _ = 1, 50 do setmetatable({}, { __gc = function() finalized = finalized + 1 pb.tohex("x") end }) end
          collectgarbage("collect")
        end)
        local t = pb.decode("t3.All", pb.encode("t3.All", { items = { { id = 1 }, { id = 2 } }, counts = { a = 1 } }))
        local after = collectgarbage("isrunning")
        collectgarbage("restart") collectgarbage("collect")
        RESULT(after, #t.items, finalized)
        """));

    /// <summary>
    /// The kind key is not in the decoded data, so reading it succeeds only through __index. Empty
    /// lists get the metatable too. Setting "*array" to nil affects later decodes alone: t.nums
    /// keeps the metatable it was given, while a newly decoded list has none.
    /// </summary>
    [Fact]
    public void DecodedMapsAndArraysGetTheDefaultMetatablesNamedByStars() => Assert.Equal("\"map\", \"array\", \"array\", nil, true", Run("""
        local map, array = { kind = "map" }, { kind = "array" }
        pb.defaults("*map", { __index = map })
        local previous = pb.defaults("*array", { __index = array })
        local t = pb.decode("t3.All", pb.encode("t3.All", { counts = { a = 1 }, nums = { 1 } }))
        local empty = pb.decode("t3.All", "")
        pb.defaults("*array", nil)
        RESULT(t.counts.kind, t.nums.kind, empty.names.kind, previous, getmetatable(pb.decode("t3.All", "").nums) == nil)
        """));

    /// <summary>
    /// pb.state(nil) installs a new empty state and returns the old one, so the schemas must be
    /// loaded again before use. pb.state(x) swaps x in and returns the state it replaces. The same
    /// wire gives 2 in the second state, where enum_as_value was set, and "GREEN" in the first, so
    /// neither types nor options leak across.
    /// </summary>
    [Fact]
    public void StatesKeepTheirOwnTypesAndOptions() => Assert.Equal("nil, \".t2.Defaults\", 2, \".t3.Inner\", \"GREEN\", true", Run("""
        local first = pb.state(nil)
        local empty = pb.type("t3.Inner")
        pb.load(defaults2)
        pb.load(kinds3)
        pb.option "enum_as_value"
        local second = pb.state(first)
        local wire = pb.encode("t3.All", { color = "GREEN" })
        pb.state(second)
        local asValue = pb.decode("t3.All", wire).color
        local own = pb.type("t2.Defaults")
        pb.state(first)
        RESULT(empty, own, asValue, pb.type("t3.Inner"), pb.decode("t3.All", wire).color, pb.state() == first)
        """));

    /// <summary>
    /// pb.field returns name, number, type, default, label and, for a oneof member, the oneof's
    /// name and index. The default comes as text ("777"), and nil holds its place when there is
    /// none, so the label stays in fifth position. Unknown names give nil and do not raise. typefmt
    /// maps both ways: 'i' to "int32" and "int32" to "i".
    /// </summary>
    [Theory]
    [InlineData("pb.type('t3.Inner')", "\".t3.Inner\", \"Inner\", \"message\"")]
    [InlineData("pb.type('.t3.All.CountsEntry')", "\".t3.All.CountsEntry\", \"All.CountsEntry\", \"map\"")]
    [InlineData("pb.type('t2.Level')", "\".t2.Level\", \"Level\", \"enum\"")]
    [InlineData("pb.type('t3.Nope')", "nil")]
    [InlineData("pb.field('t2.Defaults', 'num')", "\"num\", 1, \"int32\", \"777\", \"optional\"")]
    [InlineData("pb.field('t3.All', 'm1')", "\"m1\", 23, \".t3.Inner\", nil, \"optional\", \"body_oneof\", 1")]
    [InlineData("pb.field('t3.All', 18)", "\"nums\", 18, \"int32\", nil, \"packed\"")]
    [InlineData("pb.field('t3.All', 'loose')", "\"loose\", 25, \"int32\", nil, \"repeated\"")]
    [InlineData("pb.field('t3.All', 'maybe')", "\"maybe\", 26, \"int32\", nil, \"optional\"")]
    [InlineData("pb.field('t3.Inner', 'nope'), pb.field('t3.Inner', 9), pb.field('t3.Nope', 'id'), pb.field('t3.Nope', 1)", "nil, nil, nil, nil")]
    [InlineData("pb.field('t3.Color', 'RED')", "\"RED\", 1")]
    [InlineData("pb.field('t3.Color', 2)", "\"GREEN\", 2")]
    [InlineData("pb.field('t3.Color', 'BLUE'), pb.field('t3.Color', 7)", "nil, nil")]
    [InlineData("pb.typefmt('message'), pb.typefmt('t3.Inner'), pb.typefmt('.t3.All.CountsEntry'), pb.typefmt('t3.Color'), pb.typefmt('t3.Nope')", "\"message\", \"message\", \"message\", \"i\", nil")]
    [InlineData("pb.typefmt('F'), pb.typefmt('f'), pb.typefmt('i'), pb.typefmt('J'), pb.typefmt('s'), pb.typefmt('Y'), pb.typefmt('q')", "\"double\", \"float\", \"int32\", \"sint64\", \"string\", \"sfixed64\", nil")]
    [InlineData("pb.typefmt('int32'), pb.typefmt('sint64'), pb.typefmt('double'), pb.typefmt('bytes'), pb.typefmt('fixed32')", "\"i\", \"J\", \"F\", \"s\", \"x\"")]
    [InlineData("pb.enum('t3.Color', 'GREEN'), pb.enum('t3.Color', 1), pb.enum('t3.Color', 'BLUE')", "2, \"RED\", nil")]
    [InlineData("pb.tohex('\\1\\171'), pb.fromhex('01 ab') == '\\1\\171'", "\"01 AB\", true")]
    [InlineData("pb.unpack('t3.Inner', pb.pack('t3.Inner', 5, 'x'))", "5, \"x\"")]
    [InlineData("pb.unpack('.t3.Inner', '')", "0, \"\"")]
    public void DescribesLoadedTypes(string calls, string expected) => Assert.Equal(expected, Show(calls));

    /// <summary>
    /// The state is emptied first so that pb.types lists only what defaults2 declares; kinds3 is
    /// loaded after that loop for the same reason. Fields and enum values are expected in number
    /// order here. Iterating an unknown type yields nothing, so the last loop adds no entry.
    /// </summary>
    [Fact]
    public void IteratesTypesFieldsAndEnumValues() => Assert.Equal("\".t2.Defaults message\", \".t2.Level enum\", \"id 1\", \"label 2\", \"COLOR_NONE 0\", \"RED 1\", \"GREEN 2\"", Run("""
        local names = {}
        pb.state(nil)
        pb.load(defaults2)
        for name, _, kind in pb.types() do names[#names + 1] = name .. " " .. kind end
        pb.load(kinds3)
        for name, number in pb.fields("t3.Inner") do names[#names + 1] = name .. " " .. number end
        for name, number in pb.fields("t3.Color") do names[#names + 1] = name .. " " .. number end
        for name in pb.fields("t3.Nope") do names[#names + 1] = name end
        RESULT(table.unpack(names))
        """));

    /// <summary>
    /// Clearing one type leaves the message that refers to it in place. Both lookups must be stored
    /// before the second clear, which empties the state.
    /// </summary>
    [Fact]
    public void ClearRemovesOneTypeOrAll() => Assert.Equal("nil, \".t3.All\", nil", Run("""
        pb.clear("t3.Inner")
        local inner, all = pb.type("t3.Inner"), pb.type("t3.All")
        pb.clear()
        RESULT(inner, all, (pb.type("t3.All")))
        """));

    /// <summary>
    /// Both schemas carry the same file name, so a loader that replaced types by file name would
    /// lose A when B arrives. The returned position is one past the last byte read, hence pos -
    /// #first is 1.
    /// </summary>
    [Fact]
    public void LoadingKeepsTypesOfAnotherSchemaWithTheSameFileName()
    {
        Env.Global.Set("first", SingleMessage("A", "x"));
        Env.Global.Set("second", SingleMessage("B", "y"));
        Assert.Equal("true, 1, \".A\", \".B\"", Run("""
            local ok, pos = pb.load(first)
            pb.load(second)
            RESULT(ok, pos - #first, (pb.type("A")), (pb.type("B")))
            """));
    }

    /// <summary>
    /// D has no script defaults, so a reload changes what pb.defaults returns, while the table
    /// handed out earlier still reads n = 1. For E the script's table survives the reload, and
    /// setting nil uncovers the reloaded schema's value, 2. previous is nil because schema defaults
    /// do not count as a table set by a script.
    /// </summary>
    [Fact]
    public void DefaultsFollowAReloadedTypeUnlessAScriptSetThem()
    {
        Env.Global.Set("v1", WithDefault("D", "1"));
        Env.Global.Set("v2", WithDefault("D", "2"));
        Env.Global.Set("e1", WithDefault("E", "1"));
        Env.Global.Set("e2", WithDefault("E", "2"));
        Assert.Equal("{n=1}, {n=2}, {own=true}, nil, {n=2}", Run("""
            pb.load(v1) pb.load(e1)
            local first = pb.defaults("D")
            pb.load(v2)
            local second = pb.defaults("D")
            local previous = pb.defaults("E", { own = true })
            pb.load(e2)
            local own = pb.defaults("E")
            pb.defaults("E", nil)
            RESULT(first, second, own, previous, pb.defaults("E"))
            """));
    }

    /// <summary>
    /// Uses proto2 because proto3 does not allow declared defaults. The file name depends only on
    /// the message name, so two calls with different values act as two versions of one file.
    /// </summary>
    private static byte[] WithDefault(string name, string value)
    {
        var message = new DescriptorProto { Name = name };
        message.Field.Add(new FieldDescriptorProto { Name = "n", Number = 1, Type = Type.Int32, Label = Label.Optional, DefaultValue = value });
        return new FileDescriptorSet { File = { new FileDescriptorProto { Name = name + ".proto", Syntax = "proto2", MessageType = { message } } } }.ToByteArray();
    }

    [Fact]
    public void ADescriptorSetWithFieldOptionsAndTheDefaultNilLoads()
    {
        Env.Global.Set("set", Convert.FromHexString(
            "0A2A0A073C696E7075743E22170A014412120A0161180120012805" + "3A036E696C" + "42021801" + "620670726F746F32"));
        // 45 is one past the 44 input bytes, so the whole set was consumed. The fourth value of
        // pb.field is nil and pb.defaults is empty, which means no default was taken, yet the
        // field still encodes and decodes.
        Assert.Equal("true, 45, \"a\", 1, \"int32\", nil, \"optional\", {}, {a=3}", Run("""
            local ok, pos = pb.load(set)
            local name, number, kind, default, label = pb.field("D", "a")
            RESULT(ok, pos, name, number, kind, default, label, pb.defaults("D"), pb.decode("D", pb.encode("D", { a = 3 })))
            """));
    }

    /// <summary>
    /// Each text cannot be read as its field's kind: a word for a number, a negative for an
    /// unsigned type, a name the enum lacks.
    /// </summary>
    [Theory]
    [InlineData(Type.Int32, "many")]
    [InlineData(Type.Uint64, "-1")]
    [InlineData(Type.Double, "nil")]
    [InlineData(Type.Bool, "yes")]
    [InlineData(Type.Enum, "PURPLE")]
    public void AnUnreadableDefaultIsIgnored(Type kind, string text)
    {
        var message = new DescriptorProto { Name = "D" };
        var field = new FieldDescriptorProto { Name = "n", Number = 1, Type = kind, Label = Label.Optional, DefaultValue = text };
        // Only the enum case refers to another type; a scalar field carries no type name.
        if (kind == Type.Enum) field.TypeName = ".E";
        message.Field.Add(field);
        var colors = new EnumDescriptorProto { Name = "E", Value = { new EnumValueDescriptorProto { Name = "RED", Number = 0 } } };
        var file = new FileDescriptorProto { Name = "d.proto", Syntax = "proto2", MessageType = { message }, EnumType = { colors } };
        Env.Global.Set("set", new FileDescriptorSet { File = { file } }.ToByteArray());
        // The load must still succeed, with the default simply missing. select(4, ...) picks the
        // default out of pb.field's results, and the parentheses around pb.load drop its position.
        Assert.Equal("true, nil, nil", Run("RESULT((pb.load(set)), select(4, pb.field('D', 'n')), pb.defaults('D').n)"));
    }

    /// <summary>
    /// The encoder leaves out a zero, so a sent zero has to be written by hand: 80 01 is 128, field
    /// 16 with wire type 0, followed by the value 00. Absent, sent and listed zeros all give the
    /// name, until enum_as_value turns it into 0.
    /// </summary>
    [Fact]
    public void Proto3EnumsDecodeTheirZeroValueByName() => Assert.Equal(
        "\"COLOR_NONE\", \"COLOR_NONE\", {[1]=\"COLOR_NONE\",[2]=\"RED\"}, \"COLOR_NONE\", 0", Run("""
            local absent = pb.decode("t3.All", "").color
            local sent = pb.decode("t3.All", "\x80\x01\x00").color
            local list = pb.decode("t3.All", pb.encode("t3.All", { colors = { 0, "RED" } })).colors
            local default = pb.defaults("t3.All").color
            pb.option "enum_as_value"
            RESULT(absent, sent, list, default, pb.decode("t3.All", "").color)
            """));

    /// <summary>
    /// pb.state() without an argument only returns the current state, unlike pb.state(nil), which
    /// replaces it. setdefault makes its own state current and returns the one before, so the
    /// lookup finds t3.Inner only while the loaded state is active.
    /// </summary>
    [Fact]
    public void StatesAreObjectsThatBecomeTheDefaultState() => Assert.Equal("\"function\", nil, true, \".t3.Inner\", nil", Run("""
        local loaded = pb.state(nil)
        local empty = pb.state()
        local kind, inEmpty = type(empty.setdefault), pb.type("t3.Inner")
        local previous = loaded:setdefault()
        local found = pb.type("t3.Inner")
        empty:setdefault()
        RESULT(kind, inEmpty, previous == empty, found, pb.type("t3.Inner"))
        """));

    /// <summary>
    /// Damaged schema data is reported by return values and not by an error, so a script must check
    /// the first result. The position is tested only for being an integer, which leaves its exact
    /// value open. The doubled backslashes let Lua, not C#, read the byte escapes.
    /// </summary>
    [Theory]
    [InlineData("\\255\\1")]
    [InlineData("\\10\\5\\1")]
    [InlineData("\\10\\2\\34\\0")]
    public void ADamagedDescriptorSetGivesFalseAndAPosition(string data) =>
        Assert.Equal("false, true", Run($"local ok, pos = pb.load('{data}') RESULT(ok, math.type(pos) == 'integer')"));

    /// <summary>
    /// Each row pairs a script with a fragment of the message it must raise, and the wording is
    /// matched exactly as written. A mistake in a map is reported against 'key' or 'value', the
    /// fields of the map's entry message. The table that contains itself must end in an error about
    /// depth and not in endless recursion. The bytes \10\5 announce field 1 as length-delimited
    /// although id is a varint, and \18\9ab promises nine bytes but holds two.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('game.Nope', {})", "type 'game.Nope' does not exists")]
    [InlineData("pb.decode('Foo', '')", "type 'Foo' does not exists")]
    [InlineData("pb.pack('Foo', 1)", "type 'Foo' does not exists")]
    [InlineData("pb.unpack('Foo', '')", "type 'Foo' does not exists")]
    [InlineData("pb.encode('t3.Inner', 5)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("pb.encode('game.Card', { id = 'x' })", "number expected for field 'id', got string")]
    [InlineData("pb.encode('game.Card', { suit = 'CLUBS' })", "not a value of game.Suit")]
    [InlineData("pb.encode('game.Card', { costs = 5 })", "table expected for field 'costs', got number")]
    [InlineData("pb.encode('t3.All', { inner = 5 })", "table expected for field 'inner', got number")]
    [InlineData("pb.encode('t3.All', { ok = 1 })", "boolean expected for field 'ok', got number")]
    [InlineData("pb.encode('t3.Inner', { label = {} })", "string expected for field 'label', got table")]
    [InlineData("pb.encode('game.Card', { name = true })", "string expected for field 'name', got boolean")]
    [InlineData("pb.encode('game.Card', { tags = { [1] = 2 } })", "string expected for field 'key', got number")]
    [InlineData("pb.encode('game.Card', { tags = { a = 'x' } })", "number expected for field 'value', got string")]
    [InlineData("pb.encode('t3.Inner', { id = 1.5 })", "integer expected for field 'id', got 1.5")]
    [InlineData("pb.encode('t3.All', { fl = {} })", "number expected for field 'fl', got table")]
    [InlineData("pb.hook('t3.Inner', true)", "bad argument #2 to 'hook' (function expected, got boolean)")]
    [InlineData("pb.encode_hook('t3.Inner', 1)", "bad argument #2 to 'encode_hook' (function expected, got number)")]
    [InlineData("pb.encode_hook('t3.Nope', print)", "type not found")]
    [InlineData("pb.state({})", "pb.State expected, got table")]
    [InlineData("local t = {} t.inner = t pb.encode('t3.All', { inner = { } }) local c = {} c.child = c pb.encode('t2.Defaults', c)", "nest deeper")]
    [InlineData("pb.decode('game.Card', '\\255\\255\\255')", "varint")]
    [InlineData("pb.decode('game.Card', '\\10\\5')", "game.Card.id arrived with wire type")]
    [InlineData("pb.decode('t3.Inner', '\\18\\9ab')", "runs past the end")]
    [InlineData("pb.option('enum_as_names')", "unknown option")]
    [InlineData("pb.hook('t3.Nope', print)", "type not found")]
    [InlineData("require 'pb.io'", "pb.io is not offered")]
    public void BadInputRaises(string script, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Env.DoString(script)).Message);

    [Fact]
    public void RoundTripsEveryFieldKind()
    {
        // Lua does the comparing and returns one boolean, so a failure does not say which field
        // differs. An enum given as the number 1 comes back as its name, "HEARTS", and the child's
        // unsent name comes back as "". delta lies outside the 32-bit range, and 1.5 is exact in
        // binary, so equality is reliable.
        Assert.Equal(true, Eval("""
            local card = {
              id = 42, name = "厨师", suit = "SPADES", costs = { 1, 2, 300 }, tags = { hot = 5, cold = -1 },
              child = { id = 7, suit = 1 }, blob = "\0\1\2", weight = 1.5, rare = true, delta = -9000000000,
              notes = { "a", "b" },
            }
            local back = pb.decode("game.Card", pb.encode("game.Card", card))
            return back.id == 42 and back.name == "厨师" and back.suit == "SPADES"
              and #back.costs == 3 and back.costs[3] == 300 and back.tags.hot == 5 and back.tags.cold == -1
              and back.child.id == 7 and back.child.suit == "HEARTS" and back.child.name == ""
              and back.blob == "\0\1\2" and back.weight == 1.5 and back.rare == true
              and back.delta == -9000000000 and back.notes[2] == "b"
            """));
    }

    /// <summary>
    /// The types count as well as the values: Lua integers arrive as long and floats as double, so
    /// 0L and 0.0 are not interchangeable here. An unsent message is null, while an unsent list has
    /// length 0.
    /// </summary>
    [Fact]
    public void AbsentScalarsDecodeToTheirDefaults() => Assert.Equal(new object?[] { 0L, "", "SUIT_NONE", false, 0.0, null, 0L },
        Env.DoString("local c = pb.decode('game.Card', '') return c.id, c.name, c.suit, c.rare, c.weight, c.child, #c.costs"));

    /// <summary>
    /// In 'c@+c*c' the extra arguments feed the operators in turn: take 2 bytes ("ab"), report
    /// position 3, skip 1, take 1 ("d"), jump to position 1, take 1 ("a"). Parentheses in pack wrap
    /// their content with a length, and '#' does so afterwards: with bytes 01 02, pack('#', 2) puts
    /// length 01 before the second byte. Reading past the end gives nil, as the fourth value of
    /// 'jjii' shows.
    /// </summary>
    [Theory]
    [InlineData("slice.new(pb.fromhex('08 96 01 12 03 61 62 63')):unpack('vvvs')", "8, 150, 18, \"abc\"")]
    [InlineData("slice.unpack(pb.fromhex('01 03 FF FF FF FF 0F'), 'jjii')", "-1, -2, -1, nil")]
    [InlineData("slice.unpack(buffer.pack('fFxyXY', 1.5, -0.25, 4294967295, -2, -1, math.mininteger), 'fFxyXY')", "1.5, -0.25, 4294967295, -2, -1, -9223372036854775808")]
    [InlineData("slice.unpack(buffer.pack('JjuU', math.mininteger, -3, -1, -1), 'JjuU')", "-9223372036854775808, -3, 4294967295, -1")]
    [InlineData("slice.unpack('abcdef', 'c@+c*c', 2, 1, 1, 1, 1)", "\"ab\", 3, \"d\", \"a\"")]
    [InlineData("slice.unpack(buffer.pack('bbdq', true, false, 7, 8), 'bbdq')", "true, false, 7, 8")]
    [InlineData("pb.tohex(buffer.pack('v(vs)c', 10, 18, 'hi', 'z'))", "\"0A 04 12 02 68 69 7A\"")]
    [InlineData("buffer.new():pack('vv', 1, 2):pack('#', 2):tohex()", "\"01 01 02\"")]
    [InlineData("buffer.new('ab', buffer.new('cd')):result(2, -2), #buffer.new('xyz')", "\"bc\", 3")]
    [InlineData("buffer.new('ab'):reset('q'):result()", "\"q\"")]
    [InlineData("slice.new('\\1'):reset('\\2\\3\\4', 2):unpack('vv')", "3, 4")]
    [InlineData("#slice.new('abc'):reset(), slice.new('abc', 2, 2):result()", "0, \"b\"")]
    [InlineData("pb.tohex(buffer.pack('i', -1))", "\"FF FF FF FF FF FF FF FF FF 01\"")]
    [InlineData("pb.encode('t3.Inner', { id = 1 }, buffer.new('\\0')):tohex()", "\"00 08 01\"")]
    public void SlicesAndBuffersReadAndWriteTheWireFormat(string calls, string expected) => Assert.Equal(expected, Show(calls));

    /// <summary>
    /// The six bytes are the tag 10, a length of 4 and the nested value. enter reads the length and
    /// narrows the view, so the level rises to 2; leave restores level 1. At the end the position
    /// is 7, one past the last byte, so "@" minus 4 gives 3, and stop is 6, which gives 2.
    /// result(2) returns the bytes after the tag, independent of the read position.
    /// </summary>
    [Fact]
    public void SlicesEnterAndLeaveNestedValues() => Assert.Equal("18, \"hi\", 2, 1, 1, 0, 3, 1, 7, 2, \"\\4\\18\\2hi\"", Run("""
        local s = slice.new(buffer.pack("v(vs)", 10, 18, "hi"))
        s:unpack("v")
        s:enter()
        local tag, text = s:unpack("vs")
        local inner = s:level()
        local _, outer = s:leave()
        local left = #s
        local pos, start, stop = s:level(1)
        RESULT(tag, text, inner, outer, 1, left, s:unpack("@") + 0 - 4, start, pos, stop - 4, s:result(2))
        """));

    /// <summary>
    /// The start index 3 skips the two leading zero bytes. Decoding reads from the slice itself and
    /// moves it forward, so its remaining length is 0 afterwards.
    /// </summary>
    [Fact]
    public void SlicesDecodeMessages() => Assert.Equal("5, 0", Run("""
        local s = slice.new("\0\0" .. pb.encode("t3.Inner", { id = 5 }), 3)
        RESULT(pb.decode("t3.Inner", s).id, #s)
        """));

    /// <summary>
    /// The sint forms use zigzag: -1 becomes 1, 1 becomes 2 and -2 becomes 3, so 2147483647 becomes
    /// 4294967294. decode_uint32 keeps the low 32 bits of 0x1FFFFFFFF. Float and double conversions
    /// carry the bit pattern as an integer, 1065353216 being 0x3F800000 for 1.0. Arguments may also
    /// be "#" strings, in decimal or hex.
    /// </summary>
    [Theory]
    [InlineData("conv.encode_int32(-1), conv.decode_int32(0xFFFFFFFF), conv.encode_uint32(-1), conv.decode_uint32(0x1FFFFFFFF)", "-1, -1, 4294967295, 4294967295")]
    [InlineData("conv.encode_sint32(-1), conv.decode_sint32(1), conv.encode_sint32(2147483647), conv.decode_sint32(4294967295)", "1, -1, 4294967294, -2147483648")]
    [InlineData("conv.encode_sint64(math.mininteger), conv.decode_sint64(-1), conv.encode_sint64(-2), conv.decode_sint64(4)", "-1, -9223372036854775808, 3, 2")]
    [InlineData("conv.encode_float(1.0), conv.decode_float(0x3F800000), conv.decode_double(conv.encode_double(2.5))", "1065353216, 1.0, 2.5")]
    [InlineData("conv.decode_sint64('#3'), conv.decode_uint32('#0x1FFFFFFFF'), conv.decode_double('#4612811918334230528')", "-2, 4294967295, 2.5")]
    public void ConvertsWireForms(string calls, string expected) => Assert.Equal(expected, Show(calls));

    /// <summary>
    /// The last two columns do not change, since 32-bit results stay numbers under each option.
    /// Wire values are printed unsigned, so encode_int32(-1), sign-extended to 64 bits, shows as
    /// 18446744073709551615, while the decoded sint64 keeps its minus sign.
    /// </summary>
    [Theory]
    [InlineData("int64_as_number", "-1, -1, -9223372036854775808, 4609434218613702656, 1, 4294967295")]
    [InlineData("int64_as_string", "\"#18446744073709551615\", \"#18446744073709551615\", \"#-9223372036854775808\", \"#4609434218613702656\", 1, 4294967295")]
    [InlineData("int64_as_hexstring", "\"#0xffffffffffffffff\", \"#0xffffffffffffffff\", \"#-0x8000000000000000\", \"#0x3ff8000000000000\", 1, 4294967295")]
    public void ConvertsSixtyFourBitResultsAsTheOptionSays(string option, string expected)
    {
        Env.DoString($"pb.option '{option}'");
        Assert.Equal(expected, Show("conv.encode_int32(-1), conv.encode_sint64(math.mininteger), conv.decode_sint64(-1), conv.encode_double(1.5), conv.decode_sint32(2), conv.encode_sint32(-2147483648)"));
    }

    /// <summary>
    /// Calling a module does the same as its new function, and functions of the module accept a
    /// plain string where a slice or buffer would stand. For tostring only the prefix is tested, so
    /// the text after it is left open.
    /// </summary>
    [Theory]
    [InlineData("slice(buffer.pack('vs', 150, 'ab')):unpack('vs')", "150, \"ab\"")]
    [InlineData("slice('\\1\\2\\3', 2):unpack('vv')", "2, 3")]
    [InlineData("buffer('ab', 'c'):result(), buffer():pack('v', 1):result()", "\"abc\", \"\\1\"")]
    [InlineData("buffer.pack('vs', 1, 'x'), pb.tohex(buffer.pack('(v)', 300))", "\"\\1\\1x\", \"02 AC 02\"")]
    [InlineData("buffer.tohex('ab'), buffer.tohex('abc', 2, 3), buffer.result('abc', -1), buffer.fromhex('61 62')", "\"61 62\", \"62 63\", \"c\", \"ab\"")]
    [InlineData("slice.result('abc', 2), slice.level('abc')", "\"bc\", 1")]
    [InlineData("tostring(slice('')):match('^pb.Slice: ') ~= nil, tostring(buffer()):match('^pb.Buffer: ') ~= nil", "true, true")]
    public void TheSliceAndBufferModulesAreCallableAndTakeStrings(string calls, string expected) => Assert.Equal(expected, Show(calls));

    /// <summary>
    /// Packs the files as given and does not follow their imports, so a caller must pass each
    /// dependency too. The serialized form is parsed back because a FileDescriptorSet holds
    /// FileDescriptorProto messages, not the runtime descriptors.
    /// </summary>
    private static byte[] DescriptorSet(params FileDescriptor[] files)
    {
        var set = new FileDescriptorSet();
        set.File.AddRange(files.Select(f => FileDescriptorProto.Parser.ParseFrom(f.SerializedData)));
        return set.ToByteArray();
    }

    /// <summary>
    /// The file name is fixed on purpose of the one caller's check: two sets made here differ in
    /// their message but share the name.
    /// </summary>
    private static byte[] SingleMessage(string name, string field)
    {
        var message = new DescriptorProto { Name = name };
        message.Field.Add(new FieldDescriptorProto { Name = field, Number = 1, Type = Type.Int32, Label = Label.Optional });
        var file = new FileDescriptorProto { Name = "<input>", Syntax = "proto3" };
        file.MessageType.Add(message);
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }

    /// <summary>
    /// Describes the game.Card schema in code, so these tests need no generated class for it. The
    /// numbers and types here are what the game.Card scripts rely on, including those that expect a
    /// certain error.
    /// </summary>
    private static byte[] CardDescriptors()
    {
        // Optional is the default label, and in proto3 such a field has no presence unless it is a
        // message.
        static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional, string? typeName = null)
        {
            var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label };
            if (typeName is not null) field.TypeName = typeName;
            return field;
        }
        // Protobuf has no map type in descriptors: a map is a repeated message field whose entry
        // type is nested, flagged MapEntry and has key as field 1 and value as field 2. Without
        // the flag, tags would be an ordinary list of messages.
        var tagsEntry = new DescriptorProto { Name = "TagsEntry", Options = new MessageOptions { MapEntry = true } };
        tagsEntry.Field.Add(Field("key", 1, Type.String));
        tagsEntry.Field.Add(Field("value", 2, Type.Int64));
        var card = new DescriptorProto { Name = "Card" };
        card.NestedType.Add(tagsEntry);
        card.Field.Add(Field("id", 1, Type.Int32));
        card.Field.Add(Field("name", 2, Type.String));
        // Type references start with a dot, which marks a fully qualified name; the package is
        // therefore part of it.
        card.Field.Add(Field("suit", 3, Type.Enum, typeName: ".game.Suit"));
        card.Field.Add(Field("costs", 4, Type.Int32, Label.Repeated));
        card.Field.Add(Field("tags", 5, Type.Message, Label.Repeated, ".game.Card.TagsEntry"));
        // The type refers to itself, which the tests of decode_default_message need to show where
        // the filling stops.
        card.Field.Add(Field("child", 6, Type.Message, typeName: ".game.Card"));
        card.Field.Add(Field("blob", 7, Type.Bytes));
        card.Field.Add(Field("weight", 8, Type.Double));
        card.Field.Add(Field("rare", 9, Type.Bool));
        card.Field.Add(Field("delta", 10, Type.Sint64));
        card.Field.Add(Field("notes", 11, Type.String, Label.Repeated));
        var suit = new EnumDescriptorProto { Name = "Suit" };
        // Proto3 requires the first enum value to be zero, and it is what an unsent suit decodes
        // to.
        suit.Value.Add(new EnumValueDescriptorProto { Name = "SUIT_NONE", Number = 0 });
        suit.Value.Add(new EnumValueDescriptorProto { Name = "HEARTS", Number = 1 });
        suit.Value.Add(new EnumValueDescriptorProto { Name = "SPADES", Number = 2 });
        // The proto3 syntax is why unsent scalars decode to zero values and why costs is packed
        // without an option.
        var file = new FileDescriptorProto { Name = "game/card.proto", Package = "game", Syntax = "proto3" };
        file.MessageType.Add(card);
        file.EnumType.Add(suit);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }
}

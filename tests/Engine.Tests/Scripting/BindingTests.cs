/*
 * Checks how C# types appear to Lua scripts: construction, member access, conversion of arguments
 * and results, events, and what stays out of reach. Scripts run in Env, inherited from
 * ScriptingTest, mostly through Eval, which hands back one result; DoString is used where several
 * results or a chunk name matter. Lua integers return as long and floats as double, hence the 5L
 * and 3.0 style of expected values. Misuse must surface as LuaScriptException.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class BindingTests : ScriptingTest
{
    /// <summary>
    /// A constant, so it can also be spliced into the interpolated strings of attributes, which
    /// must be compile-time constants.
    /// </summary>
    private const string Ns = "Engine.Tests.Scripting";

    [Fact]
    public void StaticMethodsPropertiesAndConstructorsAreReachableUnderTheirNamespace()
    {
        Assert.Equal(5L, Eval($"return {Ns}.Counter.Add(2, 3)"));
        Assert.Equal(7L, Eval($"local c = {Ns}.Counter(7) return c.Value"));
        Assert.Equal(0L, Eval($"return {Ns}.Counter().Value"));
        Eval($"{Ns}.Counter.Created = 3");
        Assert.Equal(3, Counter.Created);
        Assert.Equal(11L, Eval($"return {Ns}.Counter.Sum(1)"));
    }

    [Fact]
    public void InstanceMembersReadAndWrite()
    {
        var counter = new Counter(1);
        Env.Global.Set("c", counter);
        // 9007199254740993 is 2^53 + 1, which a double cannot hold; a trip through floating point
        // would return 9007199254740992.
        Eval("c.Value = c.Value + 41; c.Label = 'seen'; c.Big = 9007199254740993");
        Assert.Equal(42, counter.Value);
        Assert.Equal("seen", counter.Label);
        Assert.Equal(9007199254740993L, counter.Big);
        Assert.Equal(9007199254740993L, Eval("return c.Big"));
        // Lua treats 42 and 42.0 as equal, so only math.type reveals that the property arrived as
        // an integer.
        Assert.Equal(true, Eval("return math.type(c.Value) == 'integer'"));
        Assert.Equal(84L, Eval("return c:Doubled()"));
        Assert.Equal(true, Eval("return c == c and rawequal(c, c)"));
    }

    /// <summary>
    /// An enum parameter takes either a member name or its number, and enum values reach Lua as
    /// plain integers, so 'Angry' and 5 both give 5. The NameOf case passes a type's own script
    /// name where the method wants a type.
    /// </summary>
    [Theory]
    [InlineData("return Describe(3)", "int 3")]
    [InlineData("return Describe('x')", "string x")]
    [InlineData("return Parse('Angry')", 5L)]
    [InlineData("return Parse(5)", 5L)]
    [InlineData("return Mood.Angry", 5L)]
    [InlineData("return Reverse('abc')", "cba")]
    [InlineData($"return NameOf({Ns}.Mood)", "Mood")]
    public void ArgumentsAndResultsConvert(string script, object expected)
    {
        // The two lines of locals let the cases use short names; only the first result is
        // compared.
        var result = Env.DoString($"local Describe, Parse, Reverse, NameOf = {Ns}.Counter.Describe, {Ns}.Counter.Parse, {Ns}.Counter.Reverse, {Ns}.Counter.NameOf\nlocal Mood = {Ns}.Mood\n{script}")[0];
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// Covers wrong argument count, wrong type, an exception thrown inside C#, an unknown enum
    /// name, a dot where a colon is needed, an unknown member and overflow. 2^40 is 1099511627776,
    /// above the Int32 maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("Counter.Add(1)", "no overload of")]
    [InlineData("Counter.Add('a', 'b')", "Counter.Add argument 1: expected System.Int32, got string")]
    [InlineData("Counter.Fail()", "counter broke")]
    [InlineData("Counter.Parse('Sleepy')", "Sleepy")]
    [InlineData("Counter(1).Doubled()", "call it with ':'")]
    [InlineData("Counter(1).Missing = 1", "no settable member Missing")]
    [InlineData("Counter.Add(2^40, 1)", "out of range")]
    public void MisuseRaisesLuaErrorsWithThePosition(string call, string expected)
    {
        var error = Assert.Throws<LuaScriptException>(() => Env.DoString($"local Counter = {Ns}.Counter\n{call}", "probe"));
        Assert.Contains(expected, error.Message);
        Assert.Contains("probe\"]:2:", error.Message);
    }

    [Fact]
    public void RepeatedReadsAndWritesActOnTheirOwnObject()
    {
        // Two objects of one type are used in turn at the same script positions, which would
        // expose a member access that remembered the wrong target. Counter a goes 1, 11, 21, 31
        // and b goes 2, 4, 8, 16; v.X goes 1, 2, 3 and w.X goes 4, 8, 16.
        var results = Env.DoString($"""
            local Counter, Vector3 = {Ns}.Counter, System.Numerics.Vector3
            local a, b = Counter(1), Counter(2)
            for i = 1, 3 do a.Value = a.Value + 10 b.Value = b.Value * 2 end
            a.Label = "a" b.Label = nil
            local v, w = Vector3(1, 2, 3), Vector3(4, 5, 6)
            for i = 1, 2 do v.X = v.X + 1 w.X = w.X * 2 end
            return a.Value, b.Value, a.Label, b.Label, v.X, w.X
            """);
        Assert.Equal<object?>([31L, 16L, "a", null, 3.0, 16.0], results);
    }

    /// <summary>
    /// A successful assignment comes first so that any shortcut set up by it must still check the
    /// next value. The read-only case cannot succeed, so its first attempt is wrapped in pcall and
    /// the second must fail again.
    /// </summary>
    [Theory]
    [InlineData("c.Value = 1\nc.Value = 'x'", "expected System.Int32, got string")]
    [InlineData("c.Value = 1\nc.Value = 1.5", "no integer representation")]
    [InlineData("c.Value = 1\nc.Value = nil", "expected System.Int32, got nil")]
    [InlineData("pcall(function() c.TickHandlerCount = 1 end)\nc.TickHandlerCount = 1", "TickHandlerCount is read-only")]
    public void MisuseAfterAGoodUseStillRaisesAtItsLine(string lines, string expected)
    {
        var error = Assert.Throws<LuaScriptException>(() => Env.DoString($"local Counter = {Ns}.Counter\nlocal c = Counter(1)\n{lines}", "probe"));
        Assert.Contains(expected, error.Message);
        Assert.Contains("probe\"]:4:", error.Message);
    }

    [Fact]
    public void ErrorsRaisedInLuaCanBeCaughtByPcall()
    {
        // The extra parentheses cut pcall's results down to the first, the success flag.
        Assert.Equal(false, Eval($"return (pcall({Ns}.Counter.Fail))"));
        Assert.Equal(true, Eval($"local ok, e = pcall({Ns}.Counter.Fail) return e:find('counter broke') ~= nil"));
    }

    [Fact]
    public void EventsPairAddAndRemoveOfTheSameFunction()
    {
        var counter = new Counter();
        Env.Global.Set("c", counter);
        // Adding the same function twice registers it twice, so one tick makes two calls.
        Eval("calls = 0; f = function() calls = calls + 1 end; c.Ticked:Add(f); c.Ticked:Add(f)");
        counter.Tick();
        Assert.Equal(2L, Eval("return calls"));
        // Remove has to find the delegate made for f earlier and takes off just one registration.
        // The next tick therefore adds one call, 2 + 1 = 3.
        Eval("c.Ticked:Remove(f)");
        Assert.Equal(1, counter.TickHandlerCount);
        counter.Tick();
        Assert.Equal(3L, Eval("return calls"));
        Eval("c.Ticked:Remove(f)");
        Assert.Equal(0, counter.TickHandlerCount);

        // A handler with a result passes it back to C#: 7 * 3 = 21.
        Eval("c.Mapped:Add(function(v) return v * 3 end)");
        Assert.Equal(21, counter.Map(7));
    }

    [Fact]
    public void HiddenMembersStayAwayFromScripts()
    {
        // Reading a hidden member gives nil, just like a name that does not exist, while writing
        // one raises an error.
        Assert.Equal(true, Eval($"local c = {Ns}.Counter(1) return {Ns}.Counter.Reach == nil and c.Poke == nil and c.Hole == nil"));
        var error = Assert.Throws<LuaScriptException>(() => Eval($"{Ns}.Counter(1).Hole = 2"));
        Assert.Contains("no settable member Hole", error.Message);
    }

    [Fact]
    public void GenericMethodsTakeTheirConstraintWhenTheArgumentsTellTheType()
    {
        Assert.Equal(true, Eval($"local c = {Ns}.Counter(3) return {Ns}.Counter.Same(c) == c and {Ns}.Counter.Create == nil"));
        // A string does not meet the method's constraint, and the error blames the argument
        // instead of reporting a missing method.
        var error = Assert.Throws<LuaScriptException>(() => Eval($"return {Ns}.Counter.Same('x')"));
        Assert.Contains("Counter.Same argument 1", error.Message);
    }

    [Fact]
    public void VectorsAreValuesWithFieldsAndStaticOperations()
    {
        // Scaled returns a separate vector, so w.Z = 10 leaves v.Z at 3. The dot product with One
        // is 1 + 2 + 3 = 6, and equality compares contents, as the two zero vectors are built
        // separately.
        var results = Env.DoString($"""
            local Vector3 = System.Numerics.Vector3
            local v = Vector3(1, 2, 3)
            local w = {Ns}.Counter.Scaled(v, 2)
            w.Z = 10
            return v.Z, w.X, w.Z, Vector3.Dot(v, Vector3.One), Vector3.Zero == Vector3(0, 0, 0)
            """);
        Assert.Equal<object?>([3.0, 2.0, 10.0, 6.0, true], results);
    }

    /// <summary>
    /// The two characters take three bytes each in UTF-8 and two each in UTF-16, giving 6 and 4
    /// with no byte order mark counted.
    /// </summary>
    [Theory]
    [InlineData("utf-8", 6L)]
    [InlineData("utf-16", 4L)]
    public void EncodingsCrossByName(string name, long expected) =>
        Assert.Equal(expected, Eval($"return {Ns}.Counter.ByteCount('你好', '{name}')"));

    [Fact]
    public void AnUnknownEncodingNameIsAnArgumentError()
    {
        // The name is looked up while the argument is converted, so a bad one is reported against
        // argument 2.
        var error = Assert.Throws<LuaScriptException>(() => Eval($"return {Ns}.Counter.ByteCount('x', 'no-such-encoding')"));
        Assert.Contains("Counter.ByteCount argument 2", error.Message);
    }

    [Fact]
    public void ListsIndexFromZeroAsInCSharp()
    {
        Env.Global.Set("c", new Counter());
        // Index 1 gives the second name, because a bound list keeps C# numbering, not Lua's count
        // from one.
        Assert.Equal("b", Eval("return c.Names[1]"));
        Assert.Equal(3L, Eval("c.Names:Add('z') return c.Names.Count"));
    }

    [Fact]
    public void ArraysShowTheirLengthAndElementsFromZero()
    {
        // The mixed array checks that elements convert by their own runtime type, and that a
        // Hidden element survives the trip out and back as the same kind of object.
        Env.Global.Set("values", new object?[] { 1, "two", new Hidden() });
        Env.Global.Set("counts", new[] { 5, 6 });
        Assert.Equal(new object?[] { 3L, 1L, "two", true, 2L }, Env.DoString(
            $"return values.Length, values[0], values[1], {Ns}.Counter.IsHidden(values[2]), counts.Length"));
        Assert.Equal(60L, Eval("counts[1] = 60 return counts[1]"));
        // With two elements, index 2 is one past the end. It raises the .NET error, where a Lua
        // table would quietly give nil.
        Assert.Contains("Index was outside the bounds", Assert.Throws<LuaScriptException>(() => Env.DoString("return counts[2]")).Message);
        Assert.Contains("expected System.Int32", Assert.Throws<LuaScriptException>(() => Env.DoString("counts[0] = 'x'")).Message);
    }

    [Fact]
    public void SameObjectGivesTheSameUserdata()
    {
        var counter = new Counter();
        Env.Global.Set("a", counter);
        Env.Global.Set("b", counter);
        // rawequal bypasses any equality metamethod, so it passes only if both globals hold one
        // and the same userdata.
        Assert.Equal(true, Eval("return rawequal(a, b)"));
        Assert.Same(counter, Eval("return a"));
    }

    [Fact]
    public void UnlistedTypesCrossAsOpaqueHandles()
    {
        // The handle shows no members for Password or GetType, yet C# still recognises the object
        // when it is passed back.
        Assert.Equal(true, Eval($"""
            local secret = {Ns}.Counter.Secret()
            return secret.Password == nil and secret.GetType == nil and {Ns}.Counter.IsHidden(secret)
            """));
        Assert.Contains("opaque", (string)Eval($"return tostring({Ns}.Counter.Secret())")!);
        Assert.Equal("7", Eval($"return {Ns}.Counter.Secret():Peek()"));
    }

    /// <summary>
    /// A blocked name must read as nil. Its parent, such as os or System, still has to be a table,
    /// or indexing it would raise an error before Assert.Null could run.
    /// </summary>
    [Theory]
    [InlineData($"return {Ns}.Hidden")]
    [InlineData($"return {Ns}.DelegateHolder")]
    [InlineData("return System.IO")]
    [InlineData("return System.Environment")]
    [InlineData("return Engine.Tests.Scripting.Counter(1).GetType")]
    [InlineData("return luanet")]
    [InlineData("return import")]
    [InlineData("return CLRPackage")]
    [InlineData("return io")]
    [InlineData("return os.execute")]
    [InlineData("return os.exit")]
    [InlineData("return os.remove")]
    [InlineData("return os.getenv")]
    [InlineData("return package.loadlib")]
    [InlineData("return dofile")]
    [InlineData("return loadfile")]
    public void ScriptsCannotReach(string script) => Assert.Null(Eval(script));

    [Fact]
    public void ProcessAndNativeLoadingStayOutOfReach()
    {
        // getmetatable returns a __metatable field when there is one, so false here means scripts
        // get that value and not the real metatable.
        Assert.Equal(false, Eval("return getmetatable(Engine.Tests.Scripting.Counter(1))"));
        Assert.Equal(1L, Eval("return #package.searchers"));
        Assert.Equal("", Eval("return package.path .. package.cpath"));
        // require consults the already loaded modules before searching, so it fails only if the
        // library is absent there too.
        Assert.Throws<LuaScriptException>(() => Env.DoString("require 'io'"));
        Assert.Throws<LuaScriptException>(() => Env.DoString("io.popen('echo hi')"));
    }
}

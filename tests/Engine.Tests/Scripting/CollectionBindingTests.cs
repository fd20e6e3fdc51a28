/*
 * Checks collections crossing between Lua and C# in both directions: tables turned into arrays and
 * lists for Shelf's methods, and bound collections walked, measured and changed from scripts.
 * Every test gets a new Shelf under the global shelf, and Run puts the Prelude locals in front of
 * its script. Shelf.Capacity is static and so shared between tests, which is why Reset restores
 * it.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public sealed class CollectionBindingTests : ScriptingTest
{
    /// <summary>
    /// Lua locals last only for their chunk, so these must be prepended to every script instead of
    /// being run once.
    /// </summary>
    private const string Prelude = "local Shelf, Counter = Engine.Tests.Scripting.Shelf, Engine.Tests.Scripting.Counter\n";

    /// <summary>
    /// The base constructor runs first, so Env is ready to receive the global.
    /// </summary>
    public CollectionBindingTests() => Env.Global.Set("shelf", new Shelf());

    /// <summary>
    /// A capacity left at 9 or 6 by the static member test would otherwise leak into whichever test
    /// runs next.
    /// </summary>
    protected override void Reset() => Shelf.Capacity = Shelf.DefaultCapacity;

    private object? Run(string script) => Eval(Prelude + script);

    /// <summary>
    /// Nested tables convert level by level and an empty table fits any depth. Only the array part
    /// counts, so Total ignores n and gives 1 + 2 + 3 = 6. A nil between elements stays as a null
    /// where the element type allows it. Enum elements may mix names and numbers.
    /// </summary>
    [Theory]
    [InlineData("return Shelf.Path({{{1.0, 2.5, 0.0}}})", "[[[1,2.5,0]]]")]
    [InlineData("return Shelf.Path({{{1, 2}, {}}, {}})", "[[[1,2],[]],[]]")]
    [InlineData("return Shelf.Path({})", "[]")]
    [InlineData("return Shelf.Names({'a', '中文'})", "List`1:a,中文")]
    [InlineData("return Shelf.Names({})", "List`1:")]
    [InlineData("return Shelf.Points({System.Numerics.Vector3(1, 2, 3), System.Numerics.Vector3(0, -1, 0.5)})", "1,2,3;0,-1,0.5")]
    [InlineData("return Shelf.Total({1, 2, 3, n = 'not in the array part'})", 6L)]
    [InlineData("return Shelf.Values({Counter(1), nil, Counter(3)})", "1,nil,3")]
    [InlineData("return Shelf.Rows({{'a', 'b'}, {}, {'c'}})", "a,b||c")]
    [InlineData("return Shelf.Moods({'Angry', 1})", "Angry,Calm")]
    [InlineData("return Counter.Reverse({97, 98, 99})", "cba")]
    public void TablesBecomeArraysAndListsOfAnyKnownElementType(string script, object expected) =>
        Assert.Equal(expected, Run(script));

    /// <summary>
    /// Indexes in the message count from one, as in Lua, with one bracket per nesting level:
    /// [1][1][2] is the 'x' in the innermost table. The expected type is the one at that depth, so
    /// a number found one level too early is told System.Single[]. Nil is refused for Int32, which
    /// has no null.
    /// </summary>
    [Theory]
    [InlineData("Shelf.Path({{{1.0, 'x', 0.0}}})", "Shelf.Path argument 1: element [1][1][2]: expected System.Single, got string")]
    [InlineData("Shelf.Path({{1.0}})", "Shelf.Path argument 1: element [1][1]: expected System.Single[], got number")]
    [InlineData("Shelf.Path({{{1}}, 5})", "Shelf.Path argument 1: element [2]: expected System.Single[][], got number")]
    [InlineData("Shelf.Names({'a', true})", "Shelf.Names argument 1: element [2]: expected System.String, got boolean")]
    [InlineData("Shelf.Points({System.Numerics.Vector3(1, 2, 3), {1, 2, 3}})", "Shelf.Points argument 1: element [2]: expected System.Numerics.Vector3, got table")]
    [InlineData("Shelf.Total({1, 2.5})", "Shelf.Total argument 1: element [2]: number 2.5 has no integer representation")]
    [InlineData("Shelf.Total({1, nil, 3})", "Shelf.Total argument 1: element [2]: expected System.Int32, got nil")]
    [InlineData("Shelf.Values({Counter(1), Shelf.Passwords()})", "Shelf.Values argument 1: element [2]: expected Engine.Tests.Scripting.Counter, got userdata")]
    [InlineData("Shelf.Moods({'Sleepy'})", "Shelf.Moods argument 1: element [1]: ")]
    [InlineData("Shelf.Names('a')", "Shelf.Names argument 1: expected System.Collections.Generic.List`1[[System.String")]
    public void ElementsOfTheWrongKindNameTheMethodTheArgumentAndTheIndex(string call, string expected)
    {
        var error = Assert.Throws<LuaScriptException>(() => Run(call));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// pairs keeps C# numbering from 0, while ipairs counts from 1 as Lua code expects. A null
    /// length marks a sequence that can be walked but has no count, for which the length operator
    /// must raise an error.
    /// </summary>
    [Theory]
    [InlineData("shelf.Items", "0=a 1=b 2=c", "1=a 2=b 3=c", 3L)]
    [InlineData("shelf.Numbers", "0=10 1=20 2=30", "1=10 2=20 3=30", 3L)]
    [InlineData("shelf.Numbered", "0=7 1=8", "1=7 2=8", 2L)]
    [InlineData("shelf:Lazy()", "0=x 1=y", "1=x 2=y", null)]
    [InlineData("Counter().Names", "0=a 1=b", "1=a 2=b", 2L)]
    public void BoundEnumerablesWalkWithPairsAndIpairsAndCollectionsMeasureWithTheLengthOperator(
        string source, string byPairs, string byIpairs, long? length)
    {
        // With two dollar signs only doubled braces are holes, so the single braces of the Lua
        // table stay literal.
        string Walk(string how) => (string)Run($$"""
            local seen = {}
            for k, v in {{how}}({{source}}) do seen[#seen + 1] = k .. "=" .. tostring(v) end
            return table.concat(seen, " ")
            """)!;

        Assert.Equal(byPairs, Walk("pairs"));
        Assert.Equal(byIpairs, Walk("ipairs"));
        if (length is { } count) Assert.Equal(count, Run($"return #{source}"));
        else Assert.Contains("has no length", Assert.Throws<LuaScriptException>(() => Run($"return #{source}")).Message);
    }

    [Fact]
    public void WalksSeeTheCollectionAsItIsAndRefuseChangesUnderway()
    {
        // The element is added before the walk starts, so it appears as the fourth value and no
        // earlier snapshot is used.
        Assert.Equal("a,b,c,d", Run("""
            shelf.Items:Add('d')
            local seen = {}
            for _, v in ipairs(shelf.Items) do seen[#seen + 1] = v end
            return table.concat(seen, ",")
            """));
        // Adding inside the loop body trips .NET's own modification check on the following step;
        // its message must reach the script as a Lua error.
        var error = Assert.Throws<LuaScriptException>(() => Run("for _, v in pairs(shelf.Items) do shelf.Items:Add(v) end"));
        Assert.Contains("Collection was modified", error.Message);
    }

    /// <summary>
    /// The enumerator has to keep its position between separate calls from Lua; if each call worked
    /// on a fresh copy, the loop would never get past the first element.
    /// </summary>
    [Fact]
    public void EnumeratorsStepWithMoveNextAndCurrent() => Assert.Equal("abc", Run("""
        local e, seen = shelf.Items:GetEnumerator(), ""
        while e:MoveNext() do seen = seen .. e.Current end
        return seen
        """));

    [Fact]
    public void TablesAndOpaqueValuesKeepLuasOwnIpairs()
    {
        // Plain tables keep Lua's rule that ipairs stops at the first nil, so 'r' in slot 4 is not
        // visited.
        Assert.Equal("1=p 2=q", Run("local s = {} for i, v in ipairs({'p', 'q', nil, 'r'}) do s[#s + 1] = i .. '=' .. v end return table.concat(s, ' ')"));
        Assert.Contains("bad argument #1 to 'ipairs' (table expected, got no value)", Assert.Throws<LuaScriptException>(() => Run("ipairs()")).Message);
        // ipairs accepts the opaque value, reads nil at index 1 and ends at once with a count of
        // 0, whereas pairs and the length operator raise Lua's own errors.
        Assert.Equal(0L, Run("local n = 0 for _ in ipairs(Shelf.Passwords()) do n = n + 1 end return n"));
        Assert.Contains("table expected", Assert.Throws<LuaScriptException>(() => Run("for _ in pairs(Shelf.Passwords()) do end")).Message);
        Assert.Contains("attempt to get length", Assert.Throws<LuaScriptException>(() => Run("return #Shelf.Passwords()")).Message);
        // Counter is a bound type but no collection, so the message names the type, unlike Lua's
        // generic text for the opaque value above.
        Assert.Contains("Engine.Tests.Scripting.Counter has no length", Assert.Throws<LuaScriptException>(() => Run("return #Counter()")).Message);
        Assert.Contains("Engine.Tests.Scripting.Counter is not enumerable", Assert.Throws<LuaScriptException>(() => Run("pairs(Counter())")).Message);
    }

    [Fact]
    public void StaticMembersReadAndWriteThroughAnInstanceAsThroughTheirType()
    {
        // Doubled is static here, so it is called with a dot even through the instance, and 7
        // gives 14.
        Assert.Equal(new object?[] { 4L, "shelf", 14L }, Env.DoString(Prelude + "return shelf.Capacity, shelf.Kind, shelf.Doubled(7)"));

        Run("shelf.Capacity = 9");
        Assert.Equal(9, Shelf.Capacity);
        Assert.Equal(9L, Run("return Shelf.Capacity"));
        // One write goes through the type and the next through the instance: 5 + 1 = 6 shows both
        // reach the same static member.
        Run("Shelf.Capacity = 5 shelf.Capacity = shelf.Capacity + 1");
        Assert.Equal(6, Shelf.Capacity);
        Assert.Contains("read-only", Assert.Throws<LuaScriptException>(() => Run("shelf.Kind = 'box'")).Message);
        Assert.Contains("expected System.Int32", Assert.Throws<LuaScriptException>(() => Run("shelf.Capacity = 'many'")).Message);
    }
}

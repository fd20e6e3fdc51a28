/*
 * Tests the pieces that tie engine objects to Lua tables. LuaBehaviour forwards Start and
 * OnDestroy to a bound table, LuaInjection copies a list of typed fields into a table and clears
 * them again, IsNull tells scripts about destroyed objects, and NolviGizmo calls drawing functions
 * of a Lua module. The fixtures boot a Lua environment through Booted, and Host.Step advances the
 * frame in which Start and delayed destruction take effect.
 */
using Engine;
using Engine.Fixtures;
using Engine.Scripting;

namespace Zelvo.Tests.Lua;

/// <summary>
/// Binds Lua tables with Set and watches which of their functions run. xUnit builds a new instance
/// for each test, so globals set in env do not leak from one to another.
/// </summary>
public sealed class LuaBehaviourTests : LuaScope
{
    private readonly LuaEnvironment env;

    public LuaBehaviourTests() => env = Booted().Env!;

    /// <summary>
    /// The script must return a table as its first value; anything else fails the cast.
    /// </summary>
    private LuaTable Table(string script) => (LuaTable)env.DoString(script)[0]!;

    [Fact]
    public void StartAndDestroyCallTheTableWithItself()
    {
        // Comparing self with t shows that the table itself is passed as the first argument, as a
        // call with a colon would do.
        var table = Table("""
            local t = { calls = {} }
            function t:Start() self.calls[#self.calls + 1] = "start"; started = (self == t) end
            function t:OnDestroy() self.calls[#self.calls + 1] = "destroy" end
            return t
            """);
        var behaviour = new GameObject("bound").AddComponent<LuaBehaviour>();
        behaviour.Set(table);

        Host.Step();
        Assert.Equal(true, env.GetGlobal<object>("started"));
        // Destroy only marks the object; OnDestroy runs during the following step.
        EngineObject.Destroy(behaviour.GameObject);
        Host.Step();

        Assert.Equal(new object?[] { "start", "destroy" }, CallsOf(table));
        // The binding is dropped once OnDestroy has run without an error.
        Assert.Null(behaviour.data);
    }

    [Fact]
    public void MethodsFoundThroughAMetatableAreCalled()
    {
        // The instance table is empty and Start lives in Class, so a lookup that ignored the
        // __index metamethod would find nothing to call.
        var table = Table("""
            local Class = {} Class.__index = Class
            function Class:Start() self.started = true end
            return setmetatable({}, Class)
            """);
        var behaviour = new GameObject("classy").AddComponent<LuaBehaviour>();
        behaviour.Set(table);
        Host.Step();
        Assert.Equal(true, table["started"]);
    }

    [Fact]
    public void UnboundOrFunctionlessBehavioursDoNothing()
    {
        var unbound = new GameObject("unbound").AddComponent<LuaBehaviour>();
        var bare = new GameObject("bare").AddComponent<LuaBehaviour>();
        // A Start entry that is a number is passed over instead of called, and the table is still
        // unbound on destruction.
        bare.Set(Table("return { Start = 5 }"));
        Host.Step();
        EngineObject.Destroy(unbound.GameObject);
        EngineObject.Destroy(bare.GameObject);
        Host.Step();
        Assert.Null(bare.data);
        Assert.Null(unbound.data);
    }

    [Fact]
    public void AFailingOnDestroyLeavesTheTableBound()
    {
        var console = new CapturingConsoleSink();
        EngineState.UseConsole(console);
        var behaviour = new GameObject("failing").AddComponent<LuaBehaviour>();
        var table = Table("return { OnDestroy = function() error('cleanup failed') end }");
        behaviour.Set(table);
        Host.Step();
        EngineObject.Destroy(behaviour.GameObject);
        Host.Step();
        // The error is reported to the console instead of escaping the step, and the table stays
        // bound because the release comes after the call that failed.
        Assert.Same(table, behaviour.data);
        // The message may arrive as the entry's text or as its exception, and either is accepted.
        Assert.Contains(console.Entries, e => e.Text.Contains("cleanup failed") || e.Exception?.Message.Contains("cleanup failed") == true);
    }

    /// <summary>
    /// Lua arrays count from 1. The inner table is a separate handle into the environment, so it is
    /// disposed once its values have been read.
    /// </summary>
    private static object?[] CallsOf(LuaTable table)
    {
        using var calls = (LuaTable)table["calls"]!;
        return [calls[1], calls[2]];
    }
}

/// <summary>
/// Covers LuaInjection, whose Fields list says which key gets which kind of value. The constructor
/// prepares one live and one destroyed object for the tests to place in that list.
/// </summary>
public sealed class LuaInjectionTests : LuaScope
{
    private readonly LuaEnvironment env;
    private readonly LuaInjection injection;
    private readonly GameObject live;
    private readonly GameObject destroyed;

    public LuaInjectionTests()
    {
        env = Booted().Env!;
        injection = new GameObject("injector").AddComponent<LuaInjection>();
        live = new GameObject("live");
        destroyed = new GameObject("gone");
        // Immediate destruction needs no frame step. The C# reference stays non-null, which is
        // what makes it a dead object rather than a missing one.
        EngineObject.DestroyImmediate(destroyed);
    }

    /// <summary>
    /// Each kind reads a different slot: objects use v, strings v1, and numbers and booleans v2, so
    /// a test fills only the slot it needs.
    /// </summary>
    private static LuaFieldPair Pair(string key, LuaFieldType type, EngineObject? v = null, string? v1 = null, float v2 = 0) =>
        new() { K = key, T = type, V = v, V1 = v1, V2 = v2 };

    [Fact]
    public void InjectWritesEachKindAndSkipsDeadObjectsAndUnknownTypes()
    {
        var component = live.AddComponent<LuaBehaviour>();
        injection.Fields =
        [
            Pair("go", LuaFieldType.GameObject, live),
            Pair("comp", LuaFieldType.Component, component),
            Pair("dead", LuaFieldType.GameObject, destroyed),
            Pair("nothing", LuaFieldType.Asset),
            Pair("text", LuaFieldType.String, v1: "中文"),
            Pair("nulltext", LuaFieldType.String),
            Pair("number", LuaFieldType.Number, v2: 0.1f),
            Pair("half", LuaFieldType.Boolean, v2: 0.5f),
            Pair("zero", LuaFieldType.Boolean, v2: 0f),
            Pair("unused", (LuaFieldType)5, v1: "x", v2: 1),
        ];
        // Existing values separate skipping from writing nil: the destroyed object and the unknown
        // type 5 leave 'kept' in place, while the null string overwrites 'old' with nil.
        using var table = (LuaTable)env.DoString("return { dead = 'kept', nulltext = 'old', unused = 'kept' }")[0]!;

        injection.Inject(table);

        Assert.Same(live, table["go"]);
        Assert.Same(component, table["comp"]);
        Assert.Equal("kept", table["dead"]);
        Assert.Null(table["nothing"]);
        Assert.Equal("中文", table["text"]);
        Assert.Null(table["nulltext"]);
        // Plainly widening 0.1f to double would give about 0.100000001, so this equality holds
        // only if the number is converted by way of its short decimal form.
        Assert.Equal(0.1, table["number"]);
        // Any non-zero number counts as true here, even 0.5; only 0 gives false in these cases.
        Assert.Equal(true, table["half"]);
        Assert.Equal(false, table["zero"]);
        Assert.Equal("kept", table["unused"]);
    }

    [Fact]
    public void ClearRefernecesNilsEveryKeyIncludingSkippedOnes()
    {
        injection.Fields = [Pair("dead", LuaFieldType.GameObject, destroyed), Pair("unused", (LuaFieldType)5), Pair("text", LuaFieldType.String, v1: "t")];
        using var table = (LuaTable)env.DoString("return { dead = 1, unused = 2, text = 3, other = 4 }")[0]!;
        injection.ClearReferneces(table);
        // Clearing goes by key alone, so entries that Inject would skip are set to nil as well.
        // The key that is not in Fields keeps its 4, which comes back as a long.
        Assert.Equal(new object?[] { null, null, null, 4L }, new[] { table["dead"], table["unused"], table["text"], table["other"] });
    }

    [Fact]
    public void ANullTableIsRefusedByName()
    {
        Assert.Equal("table", Assert.Throws<ArgumentNullException>(() => injection.Inject(null!)).ParamName);
        Assert.Equal("table", Assert.Throws<ArgumentNullException>(() => injection.ClearReferneces(null!)).ParamName);
    }

    [Fact]
    public void ScriptsDriveInjectionThroughTheBindings()
    {
        injection.Fields = [Pair("name", LuaFieldType.String, v1: "chef")];
        env.Global.Set("injection", injection);
        // Fields is a C# list, so the script indexes it from 0, and the String kind reaches Lua as
        // the integer 1. The name is copied to a local before clearing, which is why both the old
        // value and the nil can be returned.
        Assert.Equal(new object?[] { "chef", 1L, "name", 1L, null }, env.DoString("""
            local t = {}
            injection:Inject(t)
            local pair = injection.Fields[0]
            local name, count, key, kind = t.name, injection.Fields.Count, pair.K, pair.T
            injection:ClearReferneces(t)
            return name, count, key, kind, t.name
            """));
        // Lua's nil arrives as a null argument, and the resulting exception is turned into a
        // script error that still names the parameter.
        Assert.Contains("table", Assert.Throws<LuaScriptException>(() => env.DoString("injection:Inject(nil)")).Message);
    }

    [Fact]
    public void ClearValuesKeepsKeyAndType()
    {
        var pair = Pair("k", LuaFieldType.Number, live, "x", 3);
        pair.ClearValues();
        // The three value slots go back to null, null and 0, while the key and type that describe
        // the field remain.
        Assert.Equal(("k", LuaFieldType.Number, (EngineObject?)null, (string?)null, 0f), (pair.K, pair.T, pair.V, pair.V1, pair.V2));
    }
}

/// <summary>
/// Checks the null test that scripts need because a destroyed engine object is still a non-nil
/// value in Lua.
/// </summary>
public sealed class IsNullTests : LuaScope
{
    [Fact]
    public void NullAndDestroyedObjectsAreNullLiveOnesAreNot()
    {
        var live = new GameObject("live");
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);
        // Called as a plain static method because a bare null literal has no type on which to call
        // an extension method.
        Assert.True(EngineObjectExtension.IsNull(null));
        Assert.True(gone.IsNull());
        Assert.False(EngineObjectExtension.IsNull(live));

        var env = Booted().Env!;
        env.Global.Set("live", live);
        env.Global.Set("gone", gone);
        env.Global.Set("behaviour", live.AddComponent<LuaBehaviour>());
        // The method can be called on a destroyed object, and on a component as well as on a
        // GameObject.
        Assert.Equal(new object?[] { false, true, false }, env.DoString("return live:IsNull(), gone:IsNull(), behaviour:IsNull()"));
    }
}

/// <summary>
/// Checks that NolviGizmo finds its functions in the Lua module zelvo.gizmo, keeps them between
/// calls and lets go of them on reload.
/// </summary>
public sealed class NolviGizmoTests : LuaScope
{
    /// <summary>
    /// The counter is a global, so tests can read it from outside the module, and running the chunk
    /// again in the same environment would not set it back to zero.
    /// </summary>
    private const string GizmoModule = """
        drawn = drawn or 0
        return { OnDrawGizmos = function() drawn = drawn + 1 end }
        """;

    /// <summary>
    /// There are no assertions: the test passes as long as neither call throws while no module
    /// exists.
    /// </summary>
    [Fact]
    public void DoesNothingBeforeTheModuleBoots()
    {
        var gizmo = new GameObject("gizmo").AddComponent<NolviGizmo>();
        gizmo.OnDrawGizmos();
        gizmo.OnDrawGizmosSelected();
    }

    [Fact]
    public void CallsTheModuleFunctionAndRetriesAMissingOne()
    {
        Scripts(("zelvo/gizmo.lua", GizmoModule));
        var module = Booted();
        var gizmo = new GameObject("gizmo").AddComponent<NolviGizmo>();
        gizmo.OnDrawGizmos();
        gizmo.OnDrawGizmos();
        gizmo.OnDrawGizmosSelected();
        // Two drawing calls give 2; the call for the selected function, which the module lacks,
        // does nothing.
        Assert.Equal(2L, module.DoString("return drawn")[0]);

        // Adding the function to the loaded module table makes the next call find it, so a failed
        // lookup is not remembered.
        module.DoString("package.loaded['zelvo.gizmo'].OnDrawGizmosSelected = function() selected = true end");
        gizmo.OnDrawGizmosSelected();
        Assert.Equal(true, module.DoString("return selected")[0]);
    }

    [Fact]
    public void AReloadDropsTheCachedFunctions()
    {
        Scripts(("zelvo/gizmo.lua", GizmoModule));
        var module = Booted();
        var gizmo = new GameObject("gizmo").AddComponent<NolviGizmo>();
        gizmo.OnDrawGizmos();
        var old = module.Env!;

        module.Reload();
        gizmo.OnDrawGizmos();

        // Both counters stand at 1: the call after Reload ran in the new environment, not through
        // a function cached from the old one.
        Assert.Equal(1L, old.DoString("return drawn")[0]);
        Assert.Equal(1L, module.DoString("return drawn")[0]);
        module.UnLoad();
        // With the module unloaded this call must again do nothing, as before booting.
        gizmo.OnDrawGizmos();
    }
}

/*
 * Exercises the Utils helpers that read, set, call and find members by name, mostly against
 * ReflectionTarget. Failures are usually reported by a null or false result plus a console entry,
 * so the tests compare the exact logged texts as well as the results. The constructor resets the
 * target's static members, because they are shared by the whole process and some tests change
 * them.
 */
using System.Reflection;
using Engine;
using ShaderVariantCollector;

namespace Zelvo.Game.Tests.util;

public sealed class UtilsReflectionTests : ConsoleCapture
{
    /// <summary>
    /// Full type name as text, since the helpers look it up at run time; it must follow any move or
    /// rename of the class.
    /// </summary>
    private const string Target = "Zelvo.Game.Tests.util.ReflectionTarget";
    private const string Module = "Zelvo.Game.Tests";

    public UtilsReflectionTests() => ReflectionTarget.Reset();

    /// <summary>
    /// Queries the sink at each use, so an assertion sees the errors logged up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => Console.Texts(ConsoleSeverity.Error);

    [Theory]
    [InlineData("hidden", 3)]
    [InlineData("Counter", 1)]
    [InlineData("Constant", 7)]
    [InlineData("ReadOnly", "fixed")]
    public void ReadsStaticMembersByName(string member, object expected)
    {
        Assert.Equal(expected, Utils.RflxGetValue(Target, member, Module));
        // With a Type the last argument is the owner object, null for static members; with a type
        // name it is the module.
        Assert.Equal(expected, Utils.RflxGetValue(typeof(ReflectionTarget), member, null));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ReadsInstanceMembersOfTheOwner()
    {
        var owner = new ReflectionTarget();

        // With no type given, the type is taken from the owner.
        Assert.Equal("own", Utils.RflxGetValue(null, "label", owner));
        Assert.Equal(2, Utils.RflxGetValue(null, "Level", owner));
    }

    [Fact]
    public void AMemberHoldingNullCountsAsAFailure()
    {
        // The field exists, but its null value cannot be told from a failed lookup, so an error is
        // logged all the same.
        Assert.Null(Utils.RflxGetValue(Target, "Missing", Module));
        Assert.Null(Utils.RflxGetValue(typeof(ReflectionTarget), "Missing", new ReflectionTarget()));
        // The cast selects the Type overload; a bare null would fit the string overload too.
        Assert.Null(Utils.RflxGetValue((Type?)null, "Missing", null));

        Assert.Equal(
            [
                $"RflxGetValue( \"{Target}\", \"Missing\", \"{Module}\" ) failed!",
                $"RflxGetValue( \"{Target}\", \"Missing\", \"null\" ) failed!",
                "RflxGetValue( \"null\", \"Missing\", \"null\" ) failed!",
            ],
            Errors);
    }

    [Fact]
    public void SetsStaticMembersByTypeName()
    {
        Assert.True(Utils.RflxSetValue(Target, "hidden", 9, null));
        Assert.True(Utils.RflxSetValue(Target, "Counter", 5, Module));
        Assert.False(Utils.RflxSetValue(Target, "Constant", 1, null));
        Assert.False(Utils.RflxSetValue(Target, "ReadOnly", "x", null));
        Assert.False(Utils.RflxSetValue(Target, "Nothing", 1.5, null));

        Assert.Equal(9, Utils.RflxGetValue(Target, "hidden", null));
        Assert.Equal(5, ReflectionTarget.Counter);
        // Only the unknown name is logged. The constant and the read-only field are refused
        // silently in this overload, and a null module prints as an empty string.
        Assert.Equal([$"RflxSetValue( \"{Target}\", \"Nothing\", 1.5, \"\" ) failed!"], Errors);
    }

    [Fact]
    public void SetsMembersOfATypeOrOwnerPassingOverReadOnlyFields()
    {
        var owner = new ReflectionTarget();

        Assert.True(Utils.RflxSetValue(null, "label", "changed", owner));
        Assert.True(Utils.RflxSetValue(typeof(ReflectionTarget), "Missing", "set", null));
        // Through the Type overload the same read-only field is refused with a logged error, as
        // the list below shows.
        Assert.False(Utils.RflxSetValue(typeof(ReflectionTarget), "ReadOnly", "x", null));
        Assert.False(Utils.RflxSetValue((Type?)null, "label", null, null));

        Assert.Equal("changed", Utils.RflxGetValue(null, "label", owner));
        Assert.Equal("set", ReflectionTarget.Missing);
        Assert.Equal(
            [$"RflxSetValue( \"{Target}\", \"ReadOnly\", x ) failed!", "RflxSetValue( \"null\", \"label\", null ) failed!"],
            Errors);
    }

    [Fact]
    public void CallsMethodsByName()
    {
        var owner = new ReflectionTarget();

        Assert.Equal(5, Utils.RflxStaticCall(Target, "Add", [2, 3], Module));
        Assert.Equal("hello", Utils.RflxStaticCall(typeof(ReflectionTarget), "Greet", null));
        Assert.Equal("my own", Utils.RflxCall(owner, "Describe", ["my "]));
        // A null owner gives null without any log entry, which the empty error list confirms.
        Assert.Null(Utils.RflxCall(null, "Describe", null));
        Assert.Empty(Errors);
        // The method's own exception must come through, not the TargetInvocationException that
        // reflection normally wraps around it.
        Assert.Throws<InvalidOperationException>(() => Utils.RflxStaticCall(typeof(ReflectionTarget), "Fail", null));
    }

    [Fact]
    public void MissingMethodsLogTheirExactTexts()
    {
        object?[] parameters = [1];

        Assert.Null(Utils.RflxStaticCall(Target, "Nope", parameters, null));
        Assert.Null(Utils.RflxStaticCall(null, "Nope", null));
        Assert.Null(Utils.RflxCall(new ReflectionTarget(), "Nope", parameters));

        // An argument array prints as its type name, a null array as nothing, which leaves two
        // spaces before the bracket.
        Assert.Equal(
            [
                $"RflxStaticCall( \"{Target}\", \"Nope\", System.Object[], \"\" ) failed!",
                "RflxStaticCall( \"null\", \"Nope\",  ) failed!",
                $"RflxCall( \"{Target}\", \"Nope\", System.Object[] ) failed!",
            ],
            Errors);
    }

    [Fact]
    public void FindTypeLooksInModulesByNameAndWarnsWhenNothingIsFound()
    {
        Assert.Same(typeof(ReflectionTarget), Utils.FindType(Target, null));
        Assert.Same(typeof(ReflectionTarget), Utils.FindType(Target, Module));
        // The type exists, but not in the module named Engine, so naming a module narrows the
        // search. The miss is logged as a warning, not an error.
        Assert.Null(Utils.FindType(Target, "Engine"));
        Assert.Same(typeof(ReflectionTarget), Utils.FindTypeInAssembly(Target, typeof(ReflectionTarget).Assembly));
        Assert.Null(Utils.FindTypeInAssembly("No.Such", null));

        Assert.Equal(
            [$"FindType( \"{Target}\", \"Engine\" ) failed!", "FindType( \"No.Such\", \"--\" ) failed!"],
            Console.Texts(ConsoleSeverity.Warning));
    }

    /// <summary>
    /// Imitates an assembly with an unresolved dependency: GetTypes throws, and the exception
    /// carries a null for the type that failed next to the one that loaded.
    /// </summary>
    private sealed class PartlyLoadableAssembly(Type loaded) : Assembly
    {
        public override AssemblyName GetName() => new("Broken");

        public override Type[] GetTypes() =>
            throw new ReflectionTypeLoadException([null, loaded], [new TypeLoadException("Broken.Dependency could not be loaded.")]);
    }

    [Fact]
    public void FindTypeGoesOnPastAModuleWhoseTypesFailToLoad()
    {
        // The broken module stands first, so the search has to get past it to reach the real one.
        Assembly[] modules = [new PartlyLoadableAssembly(typeof(StringUtils)), typeof(ReflectionTarget).Assembly];

        Assert.Same(typeof(ReflectionTarget), Utils.FindType(Target, "", modules));
        // The type is found among those that the exception still carries, after skipping the null
        // entry.
        Assert.Same(typeof(StringUtils), Utils.FindType(typeof(StringUtils).FullName!, "Broken", modules));

        // Each of the two searches logs the loader's message once and still succeeds.
        Assert.Equal(["Broken.Dependency could not be loaded.", "Broken.Dependency could not be loaded."], Errors);
    }
}

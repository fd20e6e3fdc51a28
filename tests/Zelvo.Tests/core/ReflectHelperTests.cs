/*
 * Checks reflection by name on two private nested types whose fields and methods are private. The
 * tests write or call through ReflectHelper, then compare with what the public getters return. A
 * missing field reads as null but throws on writing, and a missing method throws as well.
 */
namespace Zelvo.Tests.core;

public sealed class ReflectHelperTests
{
    private class Base
    {
        /// <summary>
        /// .NET does not list a base class's private fields when asked for those of the derived
        /// type, so reaching this one through a Sample requires a walk up to Base.
        /// </summary>
        private int mHidden = 1;
        public int Hidden => mHidden;
    }

    private sealed class Sample(string name) : Base
    {
        private static string sShared = "shared";
        private string mName = name;
        public string Name => mName;

        /// <summary>
        /// Three overloads share this name, so the name alone is ambiguous and the argument types
        /// have to decide.
        /// </summary>
        private string Describe() => "none";
        private string Describe(int n) => "int " + n;
        private string Describe(string s) => "string " + s;
        private static int Twice(int n) => n * 2;
        private static void Fail() => throw new InvalidOperationException("inner");
        public static string Shared => sShared;
    }

    [Fact]
    public void GetType_finds_types_of_any_loaded_assembly_by_full_name()
    {
        // The names carry no assembly, and Type.GetType would then look only in the calling
        // assembly and the core library; the helper has to search more widely.
        Assert.Equal(typeof(ReflectHelperTests), ReflectHelper.GetType("Zelvo.Tests.core.ReflectHelperTests"));
        Assert.Equal(typeof(Log), ReflectHelper.GetType("Zelvo.Log"));
        Assert.Equal(typeof(string), ReflectHelper.GetType("System.String"));
        Assert.Null(ReflectHelper.GetType("Zelvo.NoSuchType"));
    }

    [Fact]
    public void Fields_are_read_and_written_whether_public_or_not_including_inherited_ones()
    {
        var sample = (Sample)ReflectHelper.CreateInstance(typeof(Sample), "first")!;

        // Names and values pair up by position: mName gets "second" and mHidden gets 5.
        ReflectHelper.SetFields(sample, ["mName", "mHidden"], ["second", 5]);

        Assert.Equal("second", sample.Name);
        Assert.Equal(5, sample.Hidden);
        Assert.Equal("second", ReflectHelper.GetField(sample, "mName"));
        Assert.Equal(5, ReflectHelper.GetField(sample, "mHidden"));
        Assert.Null(ReflectHelper.GetField(sample, "mMissing"));
        // A static field has no instance, so the type is given and the target is null.
        Assert.Equal("shared", ReflectHelper.GetField(typeof(Sample), null, "sShared"));
        Assert.Throws<MissingFieldException>(() => ReflectHelper.SetField(sample, "mMissing", 1));
        // One name with no value is a length mismatch and is refused.
        Assert.Throws<ArgumentException>(() => ReflectHelper.SetFields(sample, ["mName"], []));
    }

    [Fact]
    public void Invoke_picks_the_method_with_exactly_the_given_argument_types()
    {
        var sample = new Sample("s");

        // Null for both types and arguments selects the overload without parameters.
        Assert.Equal("none", ReflectHelper.InvokeInstance(sample, "Describe", null, null));
        Assert.Equal("int 3", ReflectHelper.InvokeInstance(sample, "Describe", [typeof(int)], [3]));
        Assert.Equal("string x", ReflectHelper.Invoke(typeof(Sample), sample, "Describe", [typeof(string)], ["x"]));
        Assert.Equal(8, ReflectHelper.Invoke(typeof(Sample), null, "Twice", [typeof(int)], [4]));
        // No overload takes a double, and the helper does not settle for a near match.
        Assert.Throws<MissingMethodException>(() => ReflectHelper.InvokeInstance(sample, "Describe", [typeof(double)], [1.0]));
        // Reflection normally wraps such an error in TargetInvocationException; here the method's
        // own exception must reach the caller.
        Assert.Throws<InvalidOperationException>(() => ReflectHelper.Invoke(typeof(Sample), null, "Fail", null, null));
    }

    [Fact]
    public void Instance_type_and_delegate_calls()
    {
        Func<int, int, int> add = (a, b) => a + b;

        Assert.Equal(5, ReflectHelper.InvokeDelegate(add, 2, 3));
        Assert.Equal(typeof(Sample), ReflectHelper.GetInstanceType(new Sample("s")));
        Assert.Null(ReflectHelper.GetInstanceType(null));
    }
}

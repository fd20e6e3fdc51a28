/*
 * Tests EngineAssemblies against this test assembly itself, with private nested classes as the
 * types to find. One class checks that a scan commits nothing while one of the types fails to
 * prepare, and that a later scan can succeed; the other checks which types are offered with and
 * without a marker attribute.
 */
namespace Engine.Tests.World;

public class EngineAssembliesTests
{
    private readonly List<Type> committed = [];
    private bool broken = true;

    [Fact]
    public void A_type_that_cannot_be_prepared_keeps_its_whole_assembly_out_until_a_later_scan_succeeds()
    {
        var scanner = new EngineAssemblies(Prepare);

        var failure = Assert.Throws<InvalidOperationException>(scanner.ScanNew);
        Assert.Contains(typeof(Broken).FullName!, failure.Message);
        Assert.Empty(committed);

        broken = false;
        scanner.ScanNew();
        // Exact equality also shows that neither type is committed twice, although the scan ran
        // twice.
        Assert.Equal([typeof(Broken), typeof(Fine)], committed.OrderBy(type => type.Name));
    }

    /// <summary>
    /// Null passes over a type. Otherwise the returned action is deferred work: committed grows
    /// only when the scanner runs it, which lets the test tell preparing from committing.
    /// </summary>
    private Action? Prepare(Type type)
    {
        if (type != typeof(Broken) && type != typeof(Fine))
            return null;
        if (type == typeof(Broken) && broken)
            throw new InvalidOperationException("broken on purpose");
        return () => committed.Add(type);
    }

    private sealed class Broken;

    private sealed class Fine;
}

public class MarkedTypeScanTests
{
    [Fact]
    public void A_marker_offers_exactly_the_types_that_carry_it_nested_and_generic_ones_included()
    {
        var offered = EngineAssemblies.CandidateTypes(typeof(MarkedTypeScanTests).Assembly, typeof(ProbeMarkAttribute)).ToList();

        // Type.Name omits the declaring class, so the nested type sorts as Nested, after both
        // Marked names.
        Assert.Equal([typeof(MarkedGeneric<>), typeof(MarkedOuter), typeof(MarkedOuter.Nested)], offered.OrderBy(type => type.Name, StringComparer.Ordinal));
    }

    [Fact]
    public void Without_a_marker_every_loadable_type_is_offered()
    {
        var offered = EngineAssemblies.CandidateTypes(typeof(MarkedTypeScanTests).Assembly, marker: null).ToList();

        Assert.Contains(typeof(Unmarked), offered);
        Assert.Contains(typeof(MarkedOuter.Nested), offered);
    }

    [ProbeMark]
    private sealed class MarkedOuter
    {
        [ProbeMark]
        public sealed class Nested;
    }

    [ProbeMark]
    private sealed class MarkedGeneric<T>
    {
        public T? Value { get; set; }
    }

    private sealed class Unmarked;
}

[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class ProbeMarkAttribute : Attribute;

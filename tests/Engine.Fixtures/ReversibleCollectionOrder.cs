using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Engine.Fixtures;

/// <summary>
/// Runs the test classes in xunit's usual order, or in the reverse of it when ZELVO_TEST_ORDER is "reverse", so that a
/// class relying on another having run first shows itself (scripts/test-order.sh).
/// </summary>
public sealed class ReversibleCollectionOrder : ITestCollectionOrderer
{
    public const string Variable = "ZELVO_TEST_ORDER";

    private readonly DefaultTestCollectionOrderer usual = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var ordered = usual.OrderTestCollections(testCollections);
        return Environment.GetEnvironmentVariable(Variable) == "reverse" ? ordered.Reverse() : ordered;
    }
}

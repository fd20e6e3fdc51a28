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
        Assert.Equal([typeof(Broken), typeof(Fine)], committed.OrderBy(type => type.Name));
    }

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

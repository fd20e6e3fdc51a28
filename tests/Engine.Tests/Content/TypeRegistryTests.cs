using Engine.Content;

namespace Engine.Tests.Content;

public sealed class TypeRegistryTests : IDisposable
{
    public void Dispose() => TypeRegistry.Reset();

    [Fact]
    public void OnlyRegisteredTypesResolveUnderTheirFullAndExtraNames()
    {
        Assert.Null(TypeRegistry.Find(typeof(Sample).FullName!));

        TypeRegistry.Register<Sample>("Sample");

        Assert.Equal(typeof(Sample), TypeRegistry.Find(typeof(Sample).FullName!));
        Assert.Equal(typeof(Sample), TypeRegistry.Find("Sample"));
        Assert.Equal(typeof(Sample).FullName, TypeRegistry.NameOf(typeof(Sample)));
        Assert.Null(TypeRegistry.Find("sample"));
    }

    [Fact]
    public void AFindForABaseTypeIgnoresRegisteredTypesOfOtherKinds()
    {
        TypeRegistry.Register<Sample>();

        Assert.Equal(typeof(Sample), TypeRegistry.Find<IDisposable>(typeof(Sample).FullName!));
        Assert.Null(TypeRegistry.Find<Stream>(typeof(Sample).FullName!));
    }

    [Fact]
    public void ANameCannotStandForTwoTypes()
    {
        TypeRegistry.Register<Sample>("Shared");
        TypeRegistry.Register<Sample>("Shared");

        Assert.Throws<InvalidOperationException>(() => TypeRegistry.Register<Other>("Shared"));
        Assert.Equal(typeof(Sample), TypeRegistry.Find("Shared"));
    }

    private sealed class Sample : IDisposable
    {
        public void Dispose()
        {
        }
    }

    private sealed class Other;
}

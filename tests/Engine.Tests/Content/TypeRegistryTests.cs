using Engine.Content;

namespace Engine.Tests.Content;

public sealed class TypeRegistryTests
{
    [Fact]
    public void OnlyRegisteredTypesResolveUnderTheirFullAndExtraNames()
    {
        Assert.Null(TypeRegistry.Find(typeof(Named).FullName!));

        TypeRegistry.Register<Named>("RegistryTests.Named");

        Assert.Equal(typeof(Named), TypeRegistry.Find(typeof(Named).FullName!));
        Assert.Equal(typeof(Named), TypeRegistry.Find("RegistryTests.Named"));
        Assert.Equal(typeof(Named).FullName, TypeRegistry.NameOf(typeof(Named)));
        Assert.Null(TypeRegistry.Find("registrytests.named"));
        Assert.Null(TypeRegistry.NameOf(typeof(Other)));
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
        TypeRegistry.Register<Sample>("RegistryTests.Shared");
        TypeRegistry.Register<Sample>("RegistryTests.Shared");

        Assert.Throws<InvalidOperationException>(() => TypeRegistry.Register<Other>("RegistryTests.Shared"));
        Assert.Equal(typeof(Sample), TypeRegistry.Find("RegistryTests.Shared"));
        Assert.Null(TypeRegistry.Find(typeof(Other).FullName!));
    }

    private sealed class Sample : IDisposable
    {
        public void Dispose()
        {
        }
    }

    private sealed class Other;

    private sealed class Named;
}

/*
 * Checks how TypeRegistry maps names to types: by explicit registration, by the content attribute,
 * and filtered by a wanted base type. The registry is static and nothing here clears it, so the
 * sample types play fixed parts: Named must be registered only by the first test, and Other must
 * never be registered successfully.
 */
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
        // The extra name in lower case finds nothing, so lookup is case-sensitive.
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
        // Repeating the same name for the same type is accepted; only a second type for that name
        // throws.
        TypeRegistry.Register<Sample>("RegistryTests.Shared");

        Assert.Throws<InvalidOperationException>(() => TypeRegistry.Register<Other>("RegistryTests.Shared"));
        Assert.Equal(typeof(Sample), TypeRegistry.Find("RegistryTests.Shared"));
        // The refused call must leave nothing behind, not even Other's full name, which the first
        // test also relies on.
        Assert.Null(TypeRegistry.Find(typeof(Other).FullName!));
    }

    /// <summary>
    /// The plus sign in the last name is how Type.FullName separates a nested type from its outer
    /// one.
    /// </summary>
    [Theory]
    [InlineData("Engine.GameObject", typeof(GameObject))]
    [InlineData("Engine.Transform", typeof(Transform))]
    [InlineData("Engine.Rendering.Camera", typeof(Engine.Rendering.Camera))]
    [InlineData("Engine.UI.Button", typeof(Engine.UI.Button))]
    [InlineData("Engine.UI.EventSystem", typeof(Engine.UI.EventSystem))]
    [InlineData("Engine.Tests.Content.TypeRegistryTests+Marked", typeof(Marked))]
    public void TypesMarkedAsContentAreKnownWithoutRegistration(string name, Type expected)
    {
        Assert.Equal(expected, TypeRegistry.Find(name));
        Assert.Equal(name, TypeRegistry.NameOf(expected));
    }

    [ContentType]
    private sealed class Marked;

    private sealed class Sample : IDisposable
    {
        public void Dispose()
        {
        }
    }

    private sealed class Other;

    private sealed class Named;
}

/*
 * Checks that TypeRegistry.Find returns each listed component type from its full name, although
 * the test boots no module first.
 */
using Engine.Content;

namespace Zelvo.Tests.core;

public class ContentTypesTests
{
    [Theory]
    [InlineData(typeof(PoolGameObject))]
    [InlineData(typeof(DelayDestroy))]
    [InlineData(typeof(DelayRecovery))]
    [InlineData(typeof(LuaBehaviour))]
    [InlineData(typeof(LuaInjection))]
    [InlineData(typeof(NolviGizmo))]
    public void TheFrameworksContentComponentsAreKnownBeforeAnyModuleBoots(Type component) =>
        Assert.Equal(component, TypeRegistry.Find(component.FullName!));
}

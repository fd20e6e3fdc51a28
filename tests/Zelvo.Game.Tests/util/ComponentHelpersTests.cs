/*
 * Checks that EngineUtils.RequireComponent creates a component on the first request and hands back
 * that same instance on the second, with the out flag telling the two outcomes apart.
 */
using Engine;
using ShaderVariantCollector;

namespace Zelvo.Game.Tests.util;

public class ComponentHelpersTests
{
    [Fact]
    public void RequireComponentAddsOnlyWhenMissing()
    {
        var go = new GameObject("holder");

        ShaderCollection added = EngineUtils.RequireComponent<ShaderCollection>(go, out bool firstIsNew);
        ShaderCollection found = EngineUtils.RequireComponent<ShaderCollection>(go, out bool secondIsNew);

        Assert.True(firstIsNew);
        Assert.False(secondIsNew);
        Assert.Same(added, found);
        // The count guards against a second component being added while the first one is returned.
        Assert.Single(go.GetComponents<ShaderCollection>());
        EngineObject.DestroyImmediate(go);
    }
}

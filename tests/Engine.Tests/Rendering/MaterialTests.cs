/*
 * Checks how a Material stores its values, falls back on its shader and is tracked while alive,
 * and how shaders are found by name. Materials are built on shaders from the static
 * ShaderRegistry, so state outlives a single test. xUnit makes a new instance per test and calls
 * Dispose afterwards, which resets the registry.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    public void Dispose() => ShaderRegistry.Reset();

    [Fact]
    public void CopyTakesShaderQueueAndValuesButStaysSeparate()
    {
        var original = new Material(ShaderRegistry.Unlit) { Name = "m", RenderQueue = 2500 };
        original.SetFloat("_Width", 2);
        original.SetColor("_Color", Color.Red);
        original.SetVector("_UvRect", new Vector4(1, 2, 3, 4));

        var copy = new Material(original);
        // Written after the copy is made, so value storage shared between the two would show up as
        // 5 in the original.
        copy.SetFloat("_Width", 5);

        Assert.Equal(("m", 2500, 2f, 5f), (copy.Name, copy.RenderQueue, original.GetFloat("_Width"), copy.GetFloat("_Width")));
        Assert.Equal(Color.Red, copy.Color);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_UvRect"));
    }

    [Fact]
    public void RenderQueueFollowsTheShaderUntilSet()
    {
        // No queue is set here, so the value is worked out from the current shader at reading time
        // and changes when the shader is swapped.
        var material = new Material(ShaderRegistry.UI);
        Assert.Equal(RenderQueue.Transparent, material.RenderQueue);
        material.Shader = ShaderRegistry.Unlit;
        Assert.Equal(RenderQueue.Geometry, material.RenderQueue);
    }

    [Theory]
    [InlineData(8, DepthCompare.Always)]
    [InlineData(4, DepthCompare.LessEqual)]
    [InlineData(5, DepthCompare.Greater)]
    public void DepthTestComesFromZTest(int value, DepthCompare expected)
    {
        var material = new Material(ShaderRegistry.Unlit);
        material.SetInt(Material.DepthTestProperty, value);
        Assert.Equal(expected, material.DepthTest);
    }

    [Fact]
    public void RegistryListsLiveMaterialsUntilDestroyed()
    {
        var material = new Material(ShaderRegistry.Unlit);
        Assert.Contains(material, Material.All);
        EngineObject.DestroyImmediate(material);
        Assert.DoesNotContain(material, Material.All);
        // The local still holds a reference, so this passes only through the overloaded equality
        // of engine objects; Assert.Null would fail here.
        Assert.True(material == null);
    }

    [Fact]
    public void MainTextureMustBeATwoDimensionalTextureToBeReadAsOne()
    {
        // A render texture is accepted as main texture, but reading it as a Texture2D gives null
        // instead of a failed cast.
        var material = new Material(ShaderRegistry.Unlit) { MainTexture = new RenderTexture(2, 2) };
        Assert.Null(material.GetTexture2D(Material.MainTextureProperty));
        var texture = new Texture2D(2, 2);
        material.MainTexture = texture;
        Assert.Same(texture, material.GetTexture2D(Material.MainTextureProperty));
    }

    [Fact]
    public void ShaderRegistryHasTheBuiltInsAndTakesNewOnes()
    {
        Assert.NotNull(Shader.Find("Unlit"));
        Assert.Contains("sampler2D", ShaderRegistry.UI.Passes[0].FragmentSource);
        Assert.Null(Shader.Find("Custom/Missing"));
        ShaderRegistry.Register(new Shader("Custom/Fill", [new ShaderPass("p", "v", "f")]));
        Assert.Equal("Custom/Fill", Shader.Find("Custom/Fill")!.Name);
        ShaderRegistry.Reset();
        Assert.Null(Shader.Find("Custom/Fill"));
    }
}

/*
 * Checks what a command list records, how the pool reuses lists, and how shader property names map
 * to ids. Recording runs nothing: calls on a list add command values, which the tests read back
 * from its Commands. The pool and the id table are static, so lists and ids outlive a single test.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Pipeline;

public class CommandListTests
{
    [Fact]
    public void CommandsAreRecordedInOrderWithTheirValues()
    {
        var material = new Material(ShaderRegistry.Unlit);
        var texture = new RenderTexture(8, 8);
        var temp = ShaderProps.Id("_Temp");
        var cmd = new CommandList("list");

        cmd.SetGlobalTexture(ShaderProps.Id("_MainTex"), RenderTargetHandle.CameraColour);
        cmd.SetGlobalVector("offsets", new Vector4(1, 2, 3, 4));
        cmd.AllocTempTarget(temp, 10, 20);
        cmd.Blit(RenderTargetHandle.CameraColour, RenderTargetHandle.Temporary(temp), material, 1);
        cmd.Blit(RenderTargetHandle.Temporary(temp), RenderTargetHandle.Of(texture));
        cmd.ReleaseTempTarget(temp);

        // Commands compare by value, so fresh ones can stand for the expected list, and order
        // counts. The string overload must give the same id as ShaderProps.Id, and an allocation
        // without a filter must record Point.
        Assert.Equal(
        [
            new SetGlobalTextureCommand(ShaderProps.Id("_MainTex"), RenderTargetHandle.CameraColour),
            new SetGlobalVectorCommand(ShaderProps.Id("offsets"), new Vector4(1, 2, 3, 4)),
            new AllocTempTargetCommand(temp, new RenderTargetDescriptor(10, 20), FilterMode.Point),
            new BlitCommand(RenderTargetHandle.CameraColour, RenderTargetHandle.Temporary(temp), material, 1),
            new BlitCommand(RenderTargetHandle.Temporary(temp), RenderTargetHandle.Of(texture)),
            new ReleaseTempTargetCommand(temp),
        ], cmd.Commands);
    }

    /// <summary>
    /// One bad side is enough, as the other is a valid 10 in these cases. The refused call must
    /// also leave nothing in the list, so a caller that catches the exception can go on recording.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(16385, 10)]
    public void ATemporaryOfNoOrTooManyPixelsIsRefused(int width, int height)
    {
        var cmd = new CommandList();

        Assert.Throws<ArgumentOutOfRangeException>(() => cmd.AllocTempTarget(1, width, height));
        Assert.Empty(cmd.Commands);
    }

    [Fact]
    public void APooledListComesBackEmptyUnderItsNewName()
    {
        var first = CommandListPool.Get("first");
        // The command is recorded only so that there is something to clear. The pool then hands
        // out the same object, emptied and renamed, so code must not keep using a list after
        // releasing it.
        first.ReleaseTempTarget(3);
        CommandListPool.Release(first);

        var second = CommandListPool.Get("second");

        Assert.Same(first, second);
        Assert.Equal("second", second.Name);
        Assert.Empty(second.Commands);
    }

    [Fact]
    public void PropertyIdsAreStablePerNameAndNameTheirProperty()
    {
        var a = ShaderProps.Id("_StableA");
        var b = ShaderProps.Id("_StableB");

        Assert.Equal(a, ShaderProps.Id("_StableA"));
        Assert.NotEqual(a, b);
        Assert.Equal("_StableB", ShaderProps.Name(b));
        // An id that was never given out yields an empty name and does not throw.
        Assert.Equal("", ShaderProps.Name(-5));
    }
}

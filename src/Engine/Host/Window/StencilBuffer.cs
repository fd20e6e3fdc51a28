using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// The stencil state of the current target, set with raw GL calls (the window library has none). Every change
/// first draws what is batched, so it applies only to what is drawn after it. A target without a stencil
/// buffer passes every test.
/// </summary>
internal static partial class StencilBuffer
{
    private const uint StencilBufferBit = 0x00000400;
    private const uint StencilTest = 0x0B90;
    private const uint Never = 0x0200;
    private const uint Keep = 0x1E00;

    public static void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        GlStencilMask(0xFF);
        GlClearStencil(0);
        GlClear(StencilBufferBit);
    }

    /// <summary>Tests each fragment against <paramref name="reference"/> and applies <paramref name="op"/> to the bits of <paramref name="writeMask"/> where it passes.</summary>
    public static void Test(CompareFunction compare, int reference, int readMask, StencilOp op, int writeMask, bool writeColor = true)
    {
        Rlgl.DrawRenderBatchActive();
        GlEnable(StencilTest);
        GlStencilFunc(compare == CompareFunction.Disabled ? Never + 7 : Never + (uint)(compare - CompareFunction.Never), reference, (uint)readMask);
        GlStencilOp(Keep, Keep, GlOp(op));
        GlStencilMask((uint)writeMask);
        byte color = writeColor ? (byte)1 : (byte)0;
        GlColorMask(color, color, color, color);
    }

    public static void Off()
    {
        Rlgl.DrawRenderBatchActive();
        GlDisable(StencilTest);
        GlStencilMask(0xFF);
        GlColorMask(1, 1, 1, 1);
    }

    private static uint GlOp(StencilOp op) => op switch
    {
        StencilOp.Zero => 0,
        StencilOp.Replace => 0x1E01,
        StencilOp.IncrementSaturate => 0x1E02,
        StencilOp.DecrementSaturate => 0x1E03,
        StencilOp.Invert => 0x150A,
        StencilOp.IncrementWrap => 0x8507,
        StencilOp.DecrementWrap => 0x8508,
        _ => Keep,
    };

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glClearStencil")]
    private static partial void GlClearStencil(int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void GlEnable(uint capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisable(uint capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glStencilFunc")]
    private static partial void GlStencilFunc(uint func, int reference, uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glStencilOp")]
    private static partial void GlStencilOp(uint stencilFail, uint depthFail, uint pass);

    [LibraryImport("libGL.so.1", EntryPoint = "glStencilMask")]
    private static partial void GlStencilMask(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glColorMask")]
    private static partial void GlColorMask(byte red, byte green, byte blue, byte alpha);
}

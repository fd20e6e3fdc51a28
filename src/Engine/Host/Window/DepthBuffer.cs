using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Host;

/// <summary>Depth-buffer state of the current target: clearing it alone, and the compare function of the draws that follow.</summary>
internal static partial class DepthBuffer
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Never = 0x0200;

    public static void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        GlClear(DepthBufferBit);
    }

    /// <summary>Makes the draws that follow compare depth so; "disabled" compares as "always".</summary>
    public static void UseCompare(DepthCompare compare)
    {
        var function = compare is DepthCompare.Disabled or < DepthCompare.Never or > DepthCompare.Always
            ? Never + 7
            : Never + (uint)(compare - DepthCompare.Never);
        GlDepthFunc(function);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(uint function);
}

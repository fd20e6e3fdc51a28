using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Host;

/// <summary>Clears only the depth buffer of the current target, for cameras that keep the colour drawn before them.</summary>
internal static partial class DepthBuffer
{
    private const uint DepthBufferBit = 0x00000100;

    public static void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        GlClear(DepthBufferBit);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}

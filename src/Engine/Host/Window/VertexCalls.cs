using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// The three per-vertex calls of immediate-mode drawing (colour, texture coordinate, position), called
/// straight through the window library's exports without a thread-state transition: each only appends to the
/// current batch and returns at once, and the UI issues them by the hundred thousand a frame.
/// </summary>
internal static unsafe class VertexCalls
{
    [ProcessWide("addresses of the window library's functions, found once for the process")]
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> ColorCall;

    [ProcessWide("addresses of the window library's functions, found once for the process")]
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoordCall;

    [ProcessWide("addresses of the window library's functions, found once for the process")]
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> VertexCall;

    static VertexCalls()
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        ColorCall = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)NativeLibrary.GetExport(library, "rlColor4ub");
        TexCoordCall = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)NativeLibrary.GetExport(library, "rlTexCoord2f");
        VertexCall = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)NativeLibrary.GetExport(library, "rlVertex2f");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Color(Raylib_cs.Color color) => ColorCall(color.R, color.G, color.B, color.A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void TexCoord(float u, float v) => TexCoordCall(u, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Vertex(float x, float y) => VertexCall(x, y);
}

using System.Runtime.InteropServices;
using RlColor = Raylib_cs.Color;

namespace Engine.Host;

/// <summary>A UI vertex ready for the GPU: screen position, texture coordinate and colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal readonly record struct ScreenVertex(float X, float Y, float U, float V, RlColor Color)
{
    public const int Size = 20;
}

using System.Numerics;

namespace Engine.Rendering;

/// <summary>One part of a mesh combine: a mesh, which of its sub-meshes, and where to place it.</summary>
public readonly record struct CombineInstance(Mesh Mesh, int SubMeshIndex = 0, Matrix4x4 Transform = default)
{
    public Matrix4x4 Placement => Transform == default ? Matrix4x4.Identity : Transform;
}

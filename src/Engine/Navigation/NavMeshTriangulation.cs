using System.Numerics;

namespace Engine;

/// <summary>A navigation mesh as triangles: vertex positions, vertex indices in threes, and one area number per triangle.</summary>
public sealed record NavMeshTriangulation(Vector3[] Vertices, int[] Indices, int[] Areas)
{
    public static NavMeshTriangulation Empty => new([], [], []);
}

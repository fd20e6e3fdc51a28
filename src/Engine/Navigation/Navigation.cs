using System.Numerics;

namespace Engine;

/// <summary>
/// The walkable surface of the loaded scene: triangles, each of an area (0 to 31) that area masks select by bit.
/// Scenes put their mesh here with <see cref="Load"/>; a new world starts with none.
/// </summary>
[WorldState]
public static class Navigation
{
    public const int AllAreas = -1;

    private static NavMeshTriangulation mesh = NavMeshTriangulation.Empty;

    internal static void Reset() => mesh = NavMeshTriangulation.Empty;

    /// <summary>Replaces the navigation mesh; indices must name vertices and come in threes, with one area (0 to 31) per triangle.</summary>
    public static void Load(NavMeshTriangulation triangulation)
    {
        ArgumentNullException.ThrowIfNull(triangulation);
        var (vertices, indices, areas) = (triangulation.Vertices, triangulation.Indices, triangulation.Areas);
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangulation));
        if (areas.Length != indices.Length / 3) throw new ArgumentException($"{indices.Length / 3} triangles need as many areas, not {areas.Length}.", nameof(triangulation));
        if (indices.Any(i => (uint)i >= (uint)vertices.Length)) throw new ArgumentException("An index is past the vertices.", nameof(triangulation));
        if (areas.Any(a => (uint)a > 31)) throw new ArgumentException("Areas are 0 to 31.", nameof(triangulation));
        mesh = new NavMeshTriangulation((Vector3[])vertices.Clone(), (int[])indices.Clone(), (int[])areas.Clone());
    }

    /// <summary>A copy of the current mesh's triangles.</summary>
    public static NavMeshTriangulation Triangulate() =>
        new((Vector3[])mesh.Vertices.Clone(), (int[])mesh.Indices.Clone(), (int[])mesh.Areas.Clone());

    /// <summary>The nearest point of the mesh to <paramref name="position"/> among the masked areas, when one lies within <paramref name="maxDistance"/>.</summary>
    public static bool SampleNearest(Vector3 position, float maxDistance, int areaMask, out Vector3 nearest)
    {
        nearest = position;
        var best = float.PositiveInfinity;
        var (vertices, indices, areas) = (mesh.Vertices, mesh.Indices, mesh.Areas);
        for (var t = 0; t < areas.Length; t++)
        {
            if ((areaMask & (1 << areas[t])) == 0) continue;
            var point = ClosestOnTriangle(position, vertices[indices[t * 3]], vertices[indices[t * 3 + 1]], vertices[indices[t * 3 + 2]]);
            var distance = Vector3.Distance(point, position);
            if (distance <= maxDistance && distance < best)
            {
                best = distance;
                nearest = point;
            }
        }
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>The point of triangle abc nearest to p, by the regions of the triangle's vertices, edges and face.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }
}

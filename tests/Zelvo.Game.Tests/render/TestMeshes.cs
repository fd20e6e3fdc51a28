using System.Numerics;
using Engine.Rendering;

namespace Zelvo.Game.Tests.render;

internal static class TestMeshes
{
    /// <summary>
    /// A unit cube with split faces, every corner three vertices with the three face normals. Its faces turn
    /// clockwise seen from outside, as meshes do in the engine's left-handed space (x right, y up, z forward).
    /// </summary>
    public static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = axis * sign;
            var u = axis == Vector3.UnitX ? Vector3.UnitY : Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (du, dv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((n + u * du + v * dv) * 0.5f);
                normals.Add(n);
            }
            triangles.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        var mesh = new Mesh { Vertices = [.. vertices], Normals = [.. normals] };
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    /// <summary>A square of side 2 in the xy plane, facing -z.</summary>
    public static Mesh Square()
    {
        var mesh = new Mesh { Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)] };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }
}

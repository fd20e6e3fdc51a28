using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Zelvo.Player;

/// <summary>
/// Shows its object as a unit cube of one colour (scaled by the object); copies build their own when they wake. The
/// corners' normals point away from the middle, so an outline grows around the cube.
/// </summary>
[ContentType]
[WorldState]
public sealed class DemoCube : Behaviour
{
    private static Mesh? cube;

    internal static void Reset() => cube = null;

    public Color color = Color.White;

    protected override void Awake()
    {
        GameObject.AddComponent<MeshFilter>().SharedMesh = cube ??= CreateCube();
        GameObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderRegistry.Unlit) { Color = color, Name = "Demo cube" };
    }

    private static Mesh CreateCube()
    {
        var mesh = new Mesh { Name = "Demo cube" };
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        }
        mesh.Vertices = corners;
        mesh.Normals = corners.Select(Vector3.Normalize).ToArray();
        mesh.SetTriangles(
        [
            0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4,
            2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5,
        ], 0);
        return mesh;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Bench.Render;

/// <summary>
/// Merging 200 meshes of 500 vertices each under one object through the mesh-merging component, against the
/// engine's mesh combining of the same meshes with the same placements into one mesh. The component's merged object
/// is destroyed at once; destroyed objects are swept from the engine's lists by the next frame, so the component runs
/// one frame after every sixteen merges (a sixteenth of a frame each) and never works among piled-up objects. Each
/// side holds its latest mesh until the next one, so both reuse the same memory.
/// </summary>
[MemoryDiagnoser]
public class MeshMergeBench
{
    private const int Meshes = 200;
    private const int Vertices = 500;
    private const int Rounds = 16;

    private HeadlessHost host = null!;
    private UsingMergeMesh merger = null!;
    private CombineInstance[] parts = [];
    private Mesh combined = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new GameObject("town");
        merger = root.AddComponent<UsingMergeMesh>();
        var material = new Material(ShaderRegistry.Unlit) { Name = "town" };
        var list = new List<CombineInstance>();
        for (var i = 0; i < Meshes; i++)
        {
            var child = new GameObject("house " + i);
            child.Transform.SetParent(root.Transform, false);
            // Lays the children out 20 to a row, 3 units apart: number 45 goes to x = 15, z = 6.
            child.Transform.LocalPosition = new Vector3(i % 20 * 3, 0, i / 20 * 3);
            var mesh = Strip(i);
            child.AddComponent<MeshFilter>().SharedMesh = mesh;
            child.AddComponent<MeshRenderer>().SharedMaterials = [material];
            // The matrix is read after parenting and positioning, so that it carries the child's
            // final placement.
            list.Add(new CombineInstance(mesh, 0, child.Transform.LocalToWorldMatrix));
        }
        parts = [.. list];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rounds)]
    public int EngineMeshCombine()
    {
        for (var i = 0; i < Rounds; i++)
        {
            combined = new Mesh();
            combined.Combine(parts, mergeSubMeshes: true, useMatrices: true);
        }
        return combined.VertexCount;
    }

    [Benchmark(OperationsPerInvoke = Rounds)]
    public int MergeComponent()
    {
        var count = 0;
        for (var i = 0; i < Rounds; i++)
        {
            var merged = merger.AllMergeMesh();
            count = merged.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount;
            EngineObject.DestroyImmediate(merged);
        }
        host.Step();
        return count;
    }

    private static Mesh Strip(int seed)
    {
        var vertices = new Vector3[Vertices];
        var normals = new Vector3[Vertices];
        var uvs = new Vector2[Vertices];
        for (var v = 0; v < Vertices; v++)
        {
            // Vertices form 20 rows of 25, and the seed shifts each mesh slightly in depth. Vertex
            // 60 is column 10 of row 2, so x = 1.0, y = 0.2 and its UV is (0.4, 0.1).
            vertices[v] = new Vector3(v % 25 * 0.1f, v / 25 * 0.1f, seed * 0.001f);
            normals[v] = Vector3.UnitZ;
            uvs[v] = new Vector2(v % 25 / 25f, v / 25 / 20f);
        }
        var mesh = new Mesh { Vertices = vertices, Normals = normals, UV0 = uvs };
        // Integer division rounds 500 down to 498 indices, a whole 166 triangles; the last two
        // vertices belong to none.
        mesh.SetTriangles(Enumerable.Range(0, Vertices / 3 * 3).ToArray(), 0);
        return mesh;
    }
}

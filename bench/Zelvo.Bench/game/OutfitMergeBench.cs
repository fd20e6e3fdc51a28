using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Bench.Game;

/// <summary>
/// Dressing a character: an outfit of 8 parts (600 vertices each, skinned to 8 of the skeleton's bones) merged onto
/// a 30-bone skeleton and bound to its bones, against the engine's plain mesh combine of the same meshes. Both keep
/// their latest mesh alive until the next one, so both reuse the same memory.
/// </summary>
[MemoryDiagnoser]
public class OutfitMergeBench
{
    private const int Parts = 8;
    private const int BoneCount = 30;
    private const int PartVertices = 600;
    private const int BonesPerPart = 8;

    private HeadlessHost host = null!;
    private CharacterChangeLook look = null!;
    private GameObject[] parts = [];
    private CombineInstance[] entries = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var skeleton = new GameObject("Skeleton");
        var boneNames = new string[BoneCount];
        var parent = skeleton.Transform;
        for (var b = 0; b < BoneCount; b++)
        {
            boneNames[b] = "Bone" + b;
            var bone = new GameObject(boneNames[b]).Transform;
            // Every third bone hangs from the root and the others from the bone before, giving ten
            // chains of three: Bone0, Bone1, Bone2, then Bone3 starts the next.
            bone.SetParent(b % 3 == 0 ? skeleton.Transform : parent, false);
            parent = bone;
        }
        var holder = new GameObject("Look");
        // The holder is inactive while its component is added and filled in, so it becomes active
        // with skeleton and characterMat already set.
        holder.SetActive(false);
        look = holder.AddComponent<CharacterChangeLook>();
        look.skeleton = skeleton;
        look.characterMat = new Material(ShaderRegistry.Unlit);
        holder.SetActive(true);

        parts = Enumerable.Range(0, Parts).Select(p => Part(p, boneNames)).ToArray();
        entries = parts.Select(p => new CombineInstance(p.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!)).ToArray();
    }

    // The latest combined mesh, held as the skeleton's renderer holds the latest outfit. Were it dropped, each full
    // collection would hand the large-object heap's pages back and every combine would fault fresh ones in.
    private Mesh shown = new();

    [Benchmark(Baseline = true)]
    public Mesh MeshCombine()
    {
        var mesh = new Mesh();
        mesh.Combine(entries, mergeSubMeshes: true, useMatrices: false);
        return shown = mesh;
    }

    [Benchmark]
    public MergedInfo OutfitMerge() => look.ChangeLook(parts);

    private static GameObject Part(int index, string[] boneNames)
    {
        // Seeding by index makes parts differ from each other yet repeat between runs.
        var random = new Random(index);
        var mesh = new Mesh
        {
            Name = "part" + index,
            Vertices = Enumerable.Range(0, PartVertices).Select(_ => new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle())).ToArray(),
        };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitZ, PartVertices).ToArray();
        mesh.UV0 = Enumerable.Range(0, PartVertices).Select(_ => new Vector2(random.NextSingle(), random.NextSingle())).ToArray();
        // Indices refer to the part's own eight bones, not the skeleton's 30, and the two weights
        // sum to 1. Vertex 7 uses bones 7 and 0.
        mesh.BoneWeights = Enumerable.Range(0, PartVertices).Select(v => new BoneWeight(v % BonesPerPart, 0.7f, (v + 1) % BonesPerPart, 0.3f)).ToArray();
        mesh.BindPoses = Enumerable.Range(0, BonesPerPart).Select(b => Matrix4x4.CreateTranslation(0, -b, 0)).ToArray();
        // Dividing and multiplying by 3 drops vertices that would not fill a triangle. 600 gives
        // 200 triangles that share no vertices.
        mesh.SetTriangles(Enumerable.Range(0, PartVertices / 3 * 3).ToArray(), 0);

        var part = new GameObject("part" + index);
        var rig = new GameObject("rig").Transform;
        rig.SetParent(part.Transform, false);
        var renderer = part.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = Enumerable.Range(0, BonesPerPart).Select(b =>
        {
            // Neighbouring parts overlap in five names: part 0 uses Bone0 to Bone7, part 1 Bone3
            // to Bone10. These are separate objects under the part's own rig, so only the name
            // ties them to the skeleton.
            var bone = new GameObject(boneNames[(index * 3 + b) % BoneCount]).Transform;
            bone.SetParent(rig, false);
            return bone;
        }).ToArray();
        return part;
    }
}

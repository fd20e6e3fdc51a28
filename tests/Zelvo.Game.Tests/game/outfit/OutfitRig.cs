using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zelvo.Game.Tests.game.outfit;

/// <summary>
/// A four-bone skeleton (Hips with Spine, whose child is Head, and Leg) and outfit parts of one quad each, skinned
/// against copies of the skeleton's bones as exported parts are.
/// </summary>
internal sealed class OutfitRig
{
    public OutfitRig()
    {
        Skeleton = new GameObject("Skeleton");
        Hips = Bone(Skeleton.Transform, "Hips");
        Spine = Bone(Hips, "Spine");
        Head = Bone(Spine, "Head");
        Leg = Bone(Hips, "Leg");
        CharacterMat = new Material(ShaderRegistry.Unlit) { Name = "character" };
        var holder = new GameObject("Look");
        holder.SetActive(false);
        Look = holder.AddComponent<CharacterChangeLook>();
        Look.skeleton = Skeleton;
        Look.characterMat = CharacterMat;
        holder.SetActive(true);
    }

    public GameObject Skeleton { get; }
    public Transform Hips { get; }
    public Transform Spine { get; }
    public Transform Head { get; }
    public Transform Leg { get; }
    public Material CharacterMat { get; }
    public CharacterChangeLook Look { get; }

    /// <summary>A quad at height <paramref name="y"/> whose vertices all lean on bone index 1 of <paramref name="bones"/> (0 with one bone).</summary>
    public static Mesh Quad(float y, int subMeshes = 1, string name = "quad")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [new(0, y, 0), new(1, y, 0), new(1, y + 1, 0), new(0, y + 1, 0)],
        };
        mesh.Normals = [new(0, 0, y), new(0, 0, y), new(0, 0, y), new(0, 0, y)];
        mesh.UV0 = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.BoneWeights = Enumerable.Repeat(new BoneWeight(1, 1f), 4).ToArray();
        mesh.BindPoses = [Matrix4x4.CreateTranslation(0, -y, 0), Matrix4x4.CreateTranslation(0, -y - 1, 0)];
        if (subMeshes == 1) mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        else
        {
            mesh.SetTriangles([0, 1, 2], 0);
            mesh.SetTriangles([0, 2, 3], 1);
        }
        return mesh;
    }

    /// <summary>A part object with one skinned renderer of <paramref name="mesh"/> bound to stand-ins of the named bones.</summary>
    public static GameObject Part(string name, Mesh mesh, string[] boneNames, params Material[] materials)
    {
        var part = new GameObject(name);
        var exportedRoot = new GameObject(name + " rig");
        exportedRoot.Transform.SetParent(part.Transform, false);
        var renderer = part.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterials = materials;
        renderer.Bones = boneNames.Select(b => Bone(exportedRoot.Transform, b)).ToArray();
        return part;
    }

    public static Texture2D Filled(Color color)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels(Enumerable.Repeat(color, 4).ToArray());
        return texture;
    }

    public static Material Textured(string name, Texture? texture) => new(ShaderRegistry.Unlit) { Name = name, MainTexture = texture };

    private static Transform Bone(Transform parent, string name)
    {
        var bone = new GameObject(name);
        bone.Transform.SetParent(parent, false);
        return bone.Transform;
    }
}

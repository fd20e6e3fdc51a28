using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zelvo.Player;

/// <summary>
/// The random-outfit prototype: a three-bone skeleton dressed by <see cref="TestCharacter"/> in one of two upper
/// parts (a red or a blue body) and a lower part (green legs), each a box skinned to the skeleton's bone names
/// whose texture coordinates pick its colour from a three-texel palette.
/// </summary>
internal static class TestCharacterScene
{
    public const string Name = "TestCharacter";

    private const int PaletteSize = 3;

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.15f, 0.16f, 0.2f);
        camera.Transform.Position = new Vector3(0, 1.2f, -4);

        var skeleton = new GameObject("Skeleton");
        var hips = Bone(skeleton.Transform, "Hips", 0.9f);
        Bone(Bone(hips, "Spine", 0.4f), "Head", 0.5f);
        // The parts stay active (only active parts are worn) but their own renderers are off.
        var parts = new GameObject("Parts");

        var holder = new GameObject("TestCharacter");
        holder.SetActive(false);
        var test = holder.AddComponent<TestCharacter>();
        test.skeleton = skeleton;
        test.upper =
        [
            Part(parts, "Red body", Box(new Vector3(0, 1.3f, 0), new Vector3(0.7f, 0.8f, 0.4f), 0), "Spine"),
            Part(parts, "Blue body", Box(new Vector3(0, 1.3f, 0), new Vector3(0.8f, 0.8f, 0.5f), 1), "Spine"),
        ];
        test.lower = [Part(parts, "Legs", Box(new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.35f), 2), "Hips")];
        test.shader = ShaderRegistry.Unlit;
        var palette = new Texture2D(PaletteSize, 1) { Filter = FilterMode.Point };
        palette.SetPixels([new Color(0.85f, 0.25f, 0.2f), new Color(0.2f, 0.4f, 0.85f), new Color(0.3f, 0.7f, 0.3f)]);
        palette.Apply();
        test.mainTexture = palette;
        holder.SetActive(true);
    }

    private static Transform Bone(Transform parent, string name, float height)
    {
        var bone = new GameObject(name).Transform;
        bone.SetParent(parent, false);
        bone.LocalPosition = new Vector3(0, height, 0);
        return bone;
    }

    private static GameObject Part(GameObject holder, string name, Mesh mesh, string bone)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(holder.Transform, false);
        var exported = new GameObject(bone).Transform;
        exported.SetParent(part.Transform, false);
        var renderer = part.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [exported];
        renderer.Enabled = false;
        return part;
    }

    /// <summary>A box showing texel <paramref name="paletteIndex"/> of the palette, every vertex on bone 0.</summary>
    private static Mesh Box(Vector3 centre, Vector3 size, int paletteIndex)
    {
        var corners = Enumerable.Range(0, 8).Select(i => centre + new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * size).ToArray();
        var mesh = new Mesh { Name = "box", Vertices = corners };
        mesh.UV0 = Enumerable.Repeat(new Vector2((paletteIndex + 0.5f) / PaletteSize, 0.5f), 8).ToArray();
        mesh.BoneWeights = Enumerable.Repeat(new BoneWeight(0, 1), 8).ToArray();
        mesh.BindPoses = [Matrix4x4.Identity];
        mesh.SetTriangles([0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5], 0);
        return mesh;
    }
}

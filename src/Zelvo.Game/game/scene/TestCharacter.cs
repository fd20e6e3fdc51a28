using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// A prototype that dresses the skeleton in a random upper and lower part when its scene starts. Bones are found
/// among all of the skeleton's transforms, itself and inactive ones included; a bone without a match keeps its
/// place as a null entry, so the later bones keep their indices.
/// </summary>
[ContentType]
public sealed class TestCharacter : Behaviour
{
    public GameObject? skeleton;
    public GameObject[] upper = [];
    public GameObject[] lower = [];
    public Shader? shader;
    public Texture2D? mainTexture;

    protected override void Start() => ChangeLook();

    public void ChangeLook()
    {
        var rig = skeleton ?? throw new InvalidOperationException($"{Name}: {nameof(TestCharacter)} has no skeleton.");
        if (upper.Length == 0 || lower.Length == 0) throw new InvalidOperationException($"{Name}: {nameof(TestCharacter)} needs upper and lower parts.");
        var top = upper[GameRandom.Range(0, upper.Length)];
        var bottom = lower[GameRandom.Range(0, lower.Length)];
        var plan = OutfitPlan.Collect([top, bottom]);
        var skeletonBones = rig.GetComponentsInChildren<Transform>(includeInactive: true);
        var bones = plan.BoneNames.Select(name => skeletonBones.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.Ordinal))).ToArray();

        var old = rig.GetComponent<SkinnedMeshRenderer>();
        if (old is not null) DestroyImmediate(old);
        var renderer = rig.AddComponent<SkinnedMeshRenderer>();
        var mesh = new Mesh { Name = "test character" };
        renderer.SharedMesh = mesh;
        mesh.CombineSkinned(plan.Entries, plan.BoneOffsets, plan.BindPoses, mergeSubMeshes: true, useMatrices: false);
        renderer.Bones = bones;
        renderer.SharedMaterial = new Material(shader) { MainTexture = mainTexture };
    }
}

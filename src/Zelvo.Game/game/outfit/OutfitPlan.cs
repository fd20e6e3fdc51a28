using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// What an outfit merge combines: one entry per sub-mesh of every active skinned renderer of the parts, and the
/// skin. A renderer's bones are listed once, however many sub-meshes its mesh has,
/// so all its entries share one run of bone indices starting at the renderer's offset, and the bind poses follow
/// the bone list one to one.
/// </summary>
internal sealed class OutfitPlan
{
    private readonly List<CombineInstance> entries = [];
    private readonly List<int> boneOffsets = [];
    private readonly List<Material?> entryMaterials = [];
    private readonly List<string> boneNames = [];
    private readonly List<Transform?> sourceBones = [];
    private readonly List<Matrix4x4> bindPoses = [];

    public IReadOnlyList<CombineInstance> Entries => entries;
    public IReadOnlyList<int> BoneOffsets => boneOffsets;

    /// <summary>The material each entry was drawn with (its renderer's material of the same slot, else the last one).</summary>
    public IReadOnlyList<Material?> EntryMaterials => entryMaterials;

    public string[] BoneNames => boneNames.ToArray();

    /// <summary>The renderers' own bone transforms, in the order of <see cref="BoneNames"/>.</summary>
    public IReadOnlyList<Transform?> SourceBones => sourceBones;

    public Matrix4x4[] BindPoses => bindPoses.ToArray();

    /// <summary>The active skinned renderers of the parts in array order, each part in hierarchy order.</summary>
    public static SkinnedMeshRenderer[] Renderers(IEnumerable<GameObject?> parts) =>
        parts.OfType<GameObject>().SelectMany(p => p.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: false)).ToArray();

    public static OutfitPlan Collect(IEnumerable<GameObject?> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var plan = new OutfitPlan();
        foreach (var renderer in Renderers(parts)) plan.Add(renderer);
        return plan;
    }

    public void Add(SkinnedMeshRenderer renderer)
    {
        var mesh = renderer.SharedMesh;
        if (mesh is null) return;
        var materials = renderer.SharedMaterials;
        for (var j = 0; j < mesh.SubMeshCount; j++)
        {
            entries.Add(new CombineInstance(mesh, j));
            boneOffsets.Add(boneNames.Count);
            entryMaterials.Add(materials.Length == 0 ? null : materials[Math.Min(j, materials.Length - 1)]);
        }
        var bones = renderer.Bones;
        var poses = mesh.BindPoses;
        for (var k = 0; k < bones.Length; k++)
        {
            var bone = bones[k] ?? throw new InvalidOperationException($"Renderer '{renderer.Name}' has no bone at index {k}.");
            boneNames.Add(bone.Name);
            sourceBones.Add(bone);
            bindPoses.Add(k < poses.Length ? poses[k] : Matrix4x4.Identity);
        }
    }
}

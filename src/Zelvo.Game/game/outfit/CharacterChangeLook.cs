using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// Dresses a character: merges the skinned meshes of its outfit parts into one mesh with one material, shows it
/// on the skeleton object's skinned renderer bound to the skeleton's bones by name, and sets skin, hair and tint
/// through the renderer's property block. The bone map is built once, when the component wakes.
/// </summary>
[ContentType]
public sealed class CharacterChangeLook : Behaviour
{
    public const int COMBINE_TEXTURE_SIZE = 1024;
    public const string COMBINE_TEXTURE_NAME = "_MainTex";
    public const string SkinIndexProperty = "_SkinIndex";
    public const string HairIndexProperty = "_HairIndex";
    public const string ColorProperty = "_Color";

    public GameObject? skeleton;
    public Material? characterMat;
    public GameObject[] changes = [];

    /// <summary>The material the latest merge made.</summary>
    public Material? newMat;

    private readonly List<Transform> transforms = [];
    private readonly Dictionary<string, Transform> _dicBones = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform> _slots = new(StringComparer.Ordinal);
    private MaterialPropertyBlock mpb = new();

    /// <summary>The skeleton's bones in map order (depth first, the root left out).</summary>
    public IReadOnlyList<Transform> Bones => transforms;

    protected override void Awake()
    {
        mpb = new MaterialPropertyBlock();
        var root = skeleton ?? throw new InvalidOperationException($"{Name}: {nameof(CharacterChangeLook)} has no skeleton.");
        MapBones(root.Transform);
    }

    /// <summary>Merges the parts without an atlas and shows the result on the skeleton.</summary>
    public MergedInfo ChangeLook(GameObject[] parts)
    {
        var info = MergeParts(parts, false);
        SetMergedMesh(info);
        return info;
    }

    /// <summary>
    /// Merges the active skinned renderers of <paramref name="parts"/> (in array order, each in hierarchy order) into
    /// one mesh with a copy of <see cref="characterMat"/>; with <paramref name="Combine"/> their main textures are
    /// packed into one atlas and the merged texture coordinates point into it. The source meshes are not changed.
    /// </summary>
    public MergedInfo MergeParts(GameObject[] parts, bool Combine)
    {
        var template = characterMat ?? throw new InvalidOperationException($"{Name}: {nameof(CharacterChangeLook)} has no character material.");
        var plan = OutfitPlan.Collect(parts);
        newMat = new Material(template);
        var entries = plan.Entries;
        if (Combine)
        {
            var atlas = new Texture2D(COMBINE_TEXTURE_SIZE, COMBINE_TEXTURE_SIZE, TextureFormat.RGBA32, mipmaps: true);
            entries = OutfitAtlas.Remap(plan, atlas, COMBINE_TEXTURE_NAME, COMBINE_TEXTURE_SIZE);
            newMat.MainTexture = atlas;
        }
        var merged = new Mesh { Name = "merged outfit" };
        // Every entry brings all of its mesh's vertices with their normals unchanged (no transform is applied), so
        // the merged normals are each entry's mesh normals in entry order: a mesh of k sub-meshes gives them k times.
        merged.CombineSkinned(entries, plan.BoneOffsets, plan.BindPoses, mergeSubMeshes: true, useMatrices: false);
        return new MergedInfo(merged, newMat, plan.BoneNames);
    }

    /// <summary>
    /// Puts a merge result on the skeleton object's skinned renderer (added when missing) with its bones found by
    /// name. Every name is looked up before anything changes; a bone that is gone keeps its place as a null entry.
    /// </summary>
    public void SetMergedMesh(MergedInfo info)
    {
        var bones = new Transform?[info.mergedBones.Length];
        for (var k = 0; k < bones.Length; k++)
        {
            if (!_dicBones.TryGetValue(info.mergedBones[k], out var bone))
                throw new KeyNotFoundException($"The skeleton has no bone named '{info.mergedBones[k]}'.");
            bones[k] = IsAlive(bone) ? bone : null;
        }
        var target = Skeleton;
        var renderer = target.GetComponent<SkinnedMeshRenderer>() ?? target.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = info.mergedMesh;
        renderer.Material = info.mergedMat;
        renderer.Bones = bones;
    }

    /// <summary>The bone named <paramref name="slot"/> for attaching props; a bone once found is cached under that name.</summary>
    public Transform? GetWidgetParent(string slot)
    {
        if (_slots.TryGetValue(slot, out var cached)) return cached;
        var bone = transforms.FirstOrDefault(t => string.Equals(t.Name, slot, StringComparison.Ordinal));
        if (bone is not null) _slots[slot] = bone;
        return bone;
    }

    public void SetSkinColor(int index) => SetProperty(block => block.SetFloat(SkinIndexProperty, index));

    public void SetHairColor(int index) => SetProperty(block => block.SetFloat(HairIndexProperty, index));

    public void SetModelColor(Color color) => SetProperty(block => block.SetColor(ColorProperty, color));

    /// <summary>Destroys the skeleton object's skinned renderer at once when it has one.</summary>
    public void CleanOldSKinned()
    {
        var renderer = Skeleton.GetComponent<SkinnedMeshRenderer>();
        if (renderer is not null) DestroyImmediate(renderer);
    }

    public void RandomLook()
    {
    }

    private GameObject Skeleton => skeleton ?? throw new InvalidOperationException($"{Name}: {nameof(CharacterChangeLook)} has no skeleton.");

    private void SetProperty(Action<MaterialPropertyBlock> set)
    {
        var renderer = skeleton?.GetComponent<SkinnedMeshRenderer>();
        if (renderer is null) return;
        renderer.GetPropertyBlock(mpb);
        set(mpb);
        renderer.SetPropertyBlock(mpb);
    }

    private void MapBones(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            _dicBones.Add(child.Name, child);
            transforms.Add(child);
            if (child.ChildCount > 0) MapBones(child);
        }
    }
}

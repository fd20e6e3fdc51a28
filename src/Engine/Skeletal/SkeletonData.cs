using Engine.Rendering;
using Engine.Scripting;

namespace Engine.Skeletal;

/// <summary>A slot's setup: its name and the attachment it shows at first.</summary>
public sealed record SlotData(string Name, string? AttachmentName);

/// <summary>The setup of a 2D skeleton: its slots in draw order and its default skin.</summary>
[ScriptFacing]
public sealed class SkeletonData
{
    public List<SlotData> Slots { get; } = [];
    public Skin DefaultSkin { get; set; } = new("default");

    /// <summary>The index of the slot of that name, or -1.</summary>
    public int FindSlot(string name) => Slots.FindIndex(s => s.Name == name);
}

/// <summary>A texture atlas of a skeleton's pictures and the material that draws them.</summary>
[ScriptFacing]
public sealed class AtlasAsset(Material primaryMaterial) : EngineObject
{
    public Material PrimaryMaterial { get; } = primaryMaterial;
}

/// <summary>One page of an atlas: the material its regions draw with.</summary>
[ScriptFacing]
public sealed class AtlasPage(string name, Material material)
{
    public string Name { get; } = name;
    public Material Material { get; } = material;
}

/// <summary>A skeleton's data with the atlases its pictures come from.</summary>
[ScriptFacing]
public sealed class SkeletonDataAsset(SkeletonData data, params AtlasAsset[] atlasAssets) : EngineObject
{
    public SkeletonData Data { get; } = data;
    public AtlasAsset[] AtlasAssets { get; } = atlasAssets;
}

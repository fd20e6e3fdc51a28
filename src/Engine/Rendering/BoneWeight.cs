namespace Engine.Rendering;

/// <summary>Up to four bones that move one vertex, with their weights.</summary>
public readonly record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0, int BoneIndex2 = 0, float Weight2 = 0, int BoneIndex3 = 0, float Weight3 = 0)
{
    public BoneWeight OffsetBones(int offset) => this with
    {
        BoneIndex0 = BoneIndex0 + offset, BoneIndex1 = BoneIndex1 + offset,
        BoneIndex2 = BoneIndex2 + offset, BoneIndex3 = BoneIndex3 + offset,
    };
}

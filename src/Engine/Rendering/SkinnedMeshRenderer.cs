using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Draws a skinned mesh; its bones are the transforms the mesh's bind poses and bone weights refer to, by index.
/// A null entry holds the place of a bone that is gone, so the later indices still name their bones.
/// </summary>
[ContentType]
public sealed class SkinnedMeshRenderer : Renderer
{
    [ContentField]
    private Transform?[] bones = [];

    [field: ContentField]
    public Mesh? SharedMesh { get; set; }
    [field: ContentField]
    public Transform? RootBone { get; set; }

    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = (Transform?[])value.Clone();
    }

    public override Mesh? DrawnMesh => SharedMesh;
}

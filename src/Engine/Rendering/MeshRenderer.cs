using Engine.Content;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the mesh filter on its object.</summary>
[ContentType]
public sealed class MeshRenderer : Renderer
{
    public override Mesh? DrawnMesh => GetComponent<MeshFilter>()?.SharedMesh;
}

namespace Engine.Rendering;

/// <summary>Draws the mesh of the mesh filter on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Mesh? DrawnMesh => GetComponent<MeshFilter>()?.SharedMesh;
}

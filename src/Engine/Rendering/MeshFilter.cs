using Engine.Content;

namespace Engine.Rendering;

/// <summary>Holds the mesh that the mesh renderer on the same object draws.</summary>
[ContentType]
public sealed class MeshFilter : Component
{
    private Mesh? mesh;

    [field: ContentField]
    public Mesh? SharedMesh { get; set; }

    /// <summary>This filter's own copy of the shared mesh, made the first time it is asked for.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is null) return null;
            if (mesh != SharedMesh)
            {
                var copy = SharedMesh.Clone();
                copy.Name = SharedMesh.Name + " Instance";
                mesh = SharedMesh = copy;
            }
            return mesh;
        }
        set => SharedMesh = mesh = value;
    }
}

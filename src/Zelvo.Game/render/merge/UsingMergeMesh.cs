using CombineMeshes;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

/// <summary>Merges its own object's meshes on a script's request, hiding the sources, and undoes the merge.</summary>
[ScriptFacing]
[ContentType]
public sealed class UsingMergeMesh : Behaviour
{
    /// <summary>The object made by the last merge, or null.</summary>
    public GameObject? MergedMesh;

    /// <summary>Set by scripts; read by nothing.</summary>
    public GameObject? MergeMeshGameObject;

    /// <summary>Replaces any earlier merge by a merge of this object named after it with "_merged"; the result is not a child of this object.</summary>
    public GameObject AllMergeMesh()
    {
        DropMerge();
        MergedMesh = Combinemeshes.MergeMesh2(GameObject, true, true);
        MergedMesh.Name = Name + "_merged";
        return MergedMesh;
    }

    /// <summary>Destroys the merge and switches on the renderer of every mesh object under this object.</summary>
    public void RemoveMshMerge()
    {
        DropMerge();
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
            if (filter.GetComponent<Renderer>() is { } renderer) renderer.Enabled = true;
    }

    private void DropMerge()
    {
        if (IsAlive(MergedMesh)) Combinemeshes.Discard(MergedMesh!);
        MergedMesh = null;
    }
}

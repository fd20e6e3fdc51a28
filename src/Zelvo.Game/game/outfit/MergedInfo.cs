using Engine.Rendering;

/// <summary>
/// The result of an outfit merge: the merged mesh, its material, and the bone names in skin order (entry k names
/// the bone of bone index k of the mesh's skin).
/// </summary>
public readonly record struct MergedInfo(Mesh mergedMesh, Material mergedMat, string[] mergedBones);

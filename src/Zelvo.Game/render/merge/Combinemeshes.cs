using System.Numerics;
using Engine;
using Engine.Rendering;

namespace CombineMeshes;

/// <summary>
/// Merges the child meshes of an object into few meshes. Child meshes are the mesh filters of the object and its
/// active descendants in hierarchy order; each contributes its first sub-mesh placed by its object's
/// local-to-world matrix, and a mesh object's material is the first shared material of its renderer.
/// Objects these operations destroy are switched off at once, so they no longer draw while they wait for the end of the frame.
/// </summary>
public static class Combinemeshes
{
    public const string IgnoreTag = "ingore_merge_mesh";

    /// <summary>A group of <see cref="MergeMesh1"/> holds at most this many vertices.</summary>
    public const int GroupVertexLimit = 65534;

    private const int GroupEstimate = 65536;

    /// <summary>Merges every child mesh of <paramref name="parent"/> into one new object with the renderers' first materials in order; destroys <paramref name="parent"/>.</summary>
    public static GameObject MergeMesh3(GameObject parent, bool mergeSubMeshes)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var materials = parent.GetComponentsInChildren<Renderer>().Select(r => r.SharedMaterial).OfType<Material>().ToArray();
        var entries = parent.GetComponentsInChildren<MeshFilter>().Where(f => f.SharedMesh is not null)
            .Select(f => new CombineInstance(f.SharedMesh!, 0, f.Transform.LocalToWorldMatrix)).ToArray();
        var result = MeshObject(parent.Name, entries, mergeSubMeshes, materials);
        Discard(parent);
        return result;
    }

    /// <summary>
    /// Merges the child meshes of <paramref name="parent"/> per material name (the first material of a name wins)
    /// into one child per name, and with <paramref name="mergeAll"/> into one object with one sub-mesh per name.
    /// Merged sources' renderers are switched off when <paramref name="hide_original_obj"/>, on otherwise; objects
    /// tagged <see cref="IgnoreTag"/> or without a renderer and material are left as they are. <paramref name="parent"/> stays.
    /// </summary>
    public static GameObject MergeMesh2(GameObject parent, bool mergeAll, bool hide_original_obj)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var pose = AtOrigin(parent);
        var keys = new List<string>();
        var byKey = new Dictionary<string, (Material Material, List<CombineInstance> Entries)>(StringComparer.Ordinal);
        foreach (var filter in parent.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.CompareTag(IgnoreTag)) continue;
            var renderer = filter.GetComponent<Renderer>();
            if (renderer?.SharedMaterial is not { } material) continue;
            if (!byKey.TryGetValue(material.Name, out var group))
            {
                keys.Add(material.Name);
                byKey[material.Name] = group = (material, []);
            }
            if (filter.SharedMesh is { } mesh) group.Entries.Add(new CombineInstance(mesh, 0, filter.Transform.LocalToWorldMatrix));
            renderer.Enabled = !hide_original_obj;
        }
        var groups = keys.Select(k => (IReadOnlyList<CombineInstance>)byKey[k].Entries).ToList();
        var materials = keys.Select(k => byKey[k].Material).ToArray();
        GameObject result;
        if (mergeAll) result = GroupedMeshObject(parent.Name, groups, materials);
        else
        {
            result = new GameObject(parent.Name);
            for (var k = 0; k < keys.Count; k++)
                MeshObject(keys[k], groups[k], true, [materials[k]]).Transform.SetParent(result.Transform, false);
        }
        result.Transform.Position = pose.Position;
        result.Transform.Rotation = pose.Rotation;
        Restore(parent, pose);
        return result;
    }

    /// <summary>
    /// Merges the child meshes of <paramref name="parent"/> in groups of at most <see cref="GroupVertexLimit"/>
    /// vertices, named "child1", "child2", ...; objects with several materials are kept whole as copies instead.
    /// The results hang under the first result (<paramref name="fatherMesh"/>) or under a "clone_F" holder, which
    /// is returned. Destroys <paramref name="parent"/>; fails with an index error when it holds no mesh.
    /// </summary>
    public static GameObject MergeMesh1(GameObject parent, bool fatherMesh)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var pose = AtOrigin(parent);
        var filters = parent.GetComponentsInChildren<MeshFilter>();
        var counts = filters.Select(f => f.SharedMesh?.VertexCount ?? 0).ToArray();
        var groupOf = Groups(counts, out var lastGroup);
        var groupCount = Math.Max((int)(counts.Sum(c => (long)c) / GroupEstimate) + 1, lastGroup);
        var groups = new GameObject[groupCount];
        for (var n = 0; n < groupCount; n++)
        {
            groups[n] = new GameObject("child" + (n + 1));
            groups[n].Transform.SetParent(parent.Transform, true);
        }
        for (var i = 0; i < filters.Length; i++) filters[i].Transform.SetParent(groups[groupOf[i] - 1].Transform, true);

        var items = new List<GameObject>();
        var first = filters[0].GameObject;
        var firstCopy = HasSeveralMaterials(first) ? KeepWhole(first) : null;
        if (firstCopy is not null) items.Add(firstCopy);
        var later = filters.Skip(1).Select(f => f.GameObject).Where(HasSeveralMaterials).Select(KeepWhole).ToList();
        items.AddRange(groups.Select(g => MergeMesh3(g, false)));
        items.AddRange(later);
        if (firstCopy is not null && filters.Length >= 2)
            foreach (var child in Children(firstCopy)) Discard(child);

        GameObject result;
        if (fatherMesh)
        {
            result = items[0];
            for (var n = 1; n < items.Count; n++)
            {
                items[n].Transform.SetParent(result.Transform, true);
                items[n].Name = "child" + n;
            }
        }
        else
        {
            result = new GameObject("clone_F");
            foreach (var item in items) item.Transform.SetParent(result.Transform, true);
        }
        result.Transform.Position = pose.Position;
        result.Transform.Rotation = pose.Rotation;
        Discard(parent);
        return result;
    }

    /// <summary>Merges a copy of <paramref name="source_Obj"/> into "AllMergeMesh" and switches the source off.</summary>
    public static GameObject AllMergeMesh(GameObject source_Obj)
    {
        ArgumentNullException.ThrowIfNull(source_Obj);
        var position = source_Obj.Transform.Position;
        var rotation = source_Obj.Transform.Rotation;
        var copy = EngineObject.Instantiate(source_Obj);
        var holder = new GameObject();
        holder.Transform.Position = position;
        holder.Transform.Rotation = rotation;
        copy.Transform.SetParent(holder.Transform, true);
        var merged = MergeMesh2(holder, true, false);
        source_Obj.SetActive(false);
        merged.Name = "AllMergeMesh";
        Discard(holder);
        return merged;
    }

    /// <summary>The group (from 1) of each mesh: a mesh that takes the running count to 65535 or more starts the next group.</summary>
    internal static int[] Groups(IReadOnlyList<int> vertexCounts, out int lastGroup)
    {
        var groupOf = new int[vertexCounts.Count];
        long running = 0;
        lastGroup = 1;
        for (var i = 0; i < vertexCounts.Count; i++)
        {
            running += vertexCounts[i];
            if (running > GroupVertexLimit)
            {
                lastGroup++;
                running = vertexCounts[i];
            }
            groupOf[i] = lastGroup;
        }
        return groupOf;
    }

    internal static void Discard(GameObject target)
    {
        target.SetActive(false);
        EngineObject.Destroy(target);
    }

    private static GameObject MeshObject(string name, IReadOnlyList<CombineInstance> entries, bool mergeSubMeshes, Material[] materials)
    {
        var result = new GameObject(name);
        var mesh = new Mesh { Name = name };
        mesh.Combine(entries, mergeSubMeshes, useMatrices: true);
        result.AddComponent<MeshFilter>().SharedMesh = mesh;
        result.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return result;
    }

    /// <summary>
    /// One object whose mesh has one sub-mesh per group, each with its material: what merging an object of one
    /// single-sub-mesh child per group would give, made in one pass over the vertices.
    /// </summary>
    private static GameObject GroupedMeshObject(string name, IReadOnlyList<IReadOnlyList<CombineInstance>> groups, Material[] materials)
    {
        var result = MeshObject(name, groups.SelectMany(g => g).ToArray(), false, materials);
        var mesh = result.GetComponent<MeshFilter>()!.SharedMesh!;
        var perGroup = new List<int[]>();
        var part = 0;
        foreach (var group in groups)
        {
            perGroup.Add(Enumerable.Range(part, group.Count).SelectMany(mesh.GetTriangles).ToArray());
            part += group.Count;
        }
        mesh.SetSubMeshCount(Math.Max(1, perGroup.Count));
        for (var g = 0; g < perGroup.Count; g++) mesh.SetTriangles(perGroup[g], g);
        return result;
    }

    private static bool HasSeveralMaterials(GameObject meshObject) => meshObject.GetComponent<Renderer>()?.SharedMaterials.Length > 1;

    /// <summary>A whole copy of a mesh object with several materials; the source leaves its group and is destroyed, so it is not merged too.</summary>
    private static GameObject KeepWhole(GameObject source)
    {
        var copy = EngineObject.Instantiate(source);
        source.Transform.SetParent(null, true);
        Discard(source);
        return copy;
    }

    private static GameObject[] Children(GameObject target) =>
        Enumerable.Range(0, target.Transform.ChildCount).Select(i => target.Transform.GetChild(i).GameObject).ToArray();

    private static (Vector3 Position, Quaternion Rotation) AtOrigin(GameObject target)
    {
        var pose = (target.Transform.Position, target.Transform.Rotation);
        target.Transform.Position = Vector3.Zero;
        target.Transform.Rotation = Quaternion.Identity;
        return pose;
    }

    private static void Restore(GameObject target, (Vector3 Position, Quaternion Rotation) pose)
    {
        target.Transform.Position = pose.Position;
        target.Transform.Rotation = pose.Rotation;
    }
}

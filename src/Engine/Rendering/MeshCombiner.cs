/*
 * Joins one chosen sub-mesh from each part into a single mesh. Combine snapshots and checks the
 * parts, sizes the output arrays from their totals, then copies part by part while baseVertex
 * tracks where the current part's vertices begin. Nothing reaches the target until the closing
 * Assign, so a failure earlier leaves it as it was. All vertices of a part are copied, even those
 * its chosen sub-mesh does not use.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Where each part's bone indices start and the bind poses of the result, for parts that share skins.</summary>
internal sealed record SkinLayout(IReadOnlyList<int> BoneOffsets, Matrix4x4[] BindPoses);

internal static class MeshCombiner
{
    /// <summary>
    /// Concatenates the parts into <paramref name="target"/>; normals are placed (and made unit length) only with
    /// <paramref name="useMatrices"/>, otherwise they are taken as they are. Without a <paramref name="skin"/> each part's bone
    /// indices are shifted past the bind poses of the parts before it, whose bind poses are concatenated.
    /// </summary>
    public static void Combine(Mesh target, IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes, bool useMatrices, SkinLayout? skin = null)
    {
        // Snapshots share the meshes' arrays instead of copying them, so the loop below must only
        // read them. As results go to new arrays, the target can itself be one of the parts.
        var sources = parts.Select(p => (Part: p, Data: p.Mesh.Snapshot())).ToList();
        foreach (var (part, data) in sources)
            if ((uint)part.SubMeshIndex >= (uint)data.SubMeshes.Count)
                throw new ArgumentOutOfRangeException(nameof(parts), $"Mesh '{part.Mesh.Name}' has no sub-mesh {part.SubMeshIndex}.");

        var total = sources.Sum(s => s.Data.Vertices.Length);
        // An attribute no part has stays an empty array, which the mesh accepts as absent;
        // otherwise it needs one entry per vertex of the total.
        bool anyNormals = sources.Any(s => s.Data.Normals.Length > 0), anyColors = sources.Any(s => s.Data.Colors.Length > 0);
        bool anyWeights = sources.Any(s => s.Data.BoneWeights.Length > 0);
        var vertices = new Vector3[total];
        var normals = anyNormals ? new Vector3[total] : [];
        var colors = anyColors ? new Color[total] : [];
        var weights = anyWeights ? new BoneWeight[total] : [];
        var uvs = Enumerable.Range(0, Mesh.TexCoordChannels)
            .Select(c => sources.Any(s => s.Data.TexCoords[c].Length > 0) ? new Vector4[total] : []).ToArray();
        var bindPoses = new List<Matrix4x4>();
        var subMeshes = new List<int[]>();
        var merged = mergeSubMeshes ? new int[sources.Sum(s => s.Data.SubMeshes[s.Part.SubMeshIndex].Length)] : [];
        var mergedCount = 0;
        var baseVertex = 0;

        for (var p = 0; p < sources.Count; p++)
        {
            var (part, data) = sources[p];
            // Read before this part's own bind poses are added below. With parts of 3 and 5 bind
            // poses the offsets are 0 and 3. A given skin must hold an offset for each part, which
            // Mesh.CombineSkinned checks.
            var boneOffset = skin?.BoneOffsets[p] ?? bindPoses.Count;
            var n = data.Vertices.Length;
            var m = useMatrices ? part.Placement : Matrix4x4.Identity;
            for (var i = 0; i < n; i++) vertices[baseVertex + i] = useMatrices ? Vector3.Transform(data.Vertices[i], m) : data.Vertices[i];
            if (anyNormals && data.Normals.Length > 0)
            {
                if (useMatrices) for (var i = 0; i < n; i++) normals[baseVertex + i] = Normal(data.Normals[i], m);
                else data.Normals.CopyTo(normals, baseVertex);
            }
            if (anyColors)
            {
                // Missing colours need an explicit fill, since a new array starts zeroed; missing
                // normals, weights and coordinates just keep those zeros.
                if (data.Colors.Length > 0) data.Colors.CopyTo(colors, baseVertex);
                else Array.Fill(colors, Color.White, baseVertex, n);
            }
            if (anyWeights && data.BoneWeights.Length > 0)
                for (var i = 0; i < n; i++) weights[baseVertex + i] = data.BoneWeights[i].OffsetBones(boneOffset);
            if (skin is null) bindPoses.AddRange(data.BindPoses);
            for (var c = 0; c < Mesh.TexCoordChannels; c++)
                if (uvs[c].Length > 0 && data.TexCoords[c].Length > 0) data.TexCoords[c].CopyTo(uvs[c], baseVertex);
            var triangles = data.SubMeshes[part.SubMeshIndex];
            if (mergeSubMeshes)
            {
                // Indices count from the part's own first vertex, so after a part of 4 vertices
                // index 2 becomes 6.
                for (var i = 0; i < triangles.Length; i++) merged[mergedCount + i] = triangles[i] + baseVertex;
                mergedCount += triangles.Length;
            }
            else subMeshes.Add(triangles.Select(i => i + baseVertex).ToArray());
            // Advances last, because every copy above uses it as this part's start.
            baseVertex += n;
        }
        // With no parts this adds one empty sub-mesh; unmerged, the list stays empty and Assign
        // supplies one.
        if (mergeSubMeshes) subMeshes.Add(merged);
        // Assign keeps the arrays it is given, so the skin's bind poses are copied to keep the
        // caller's array separate.
        target.Assign(new MeshData(vertices, normals, colors, weights, skin?.BindPoses.ToArray() ?? bindPoses.ToArray(), uvs, subMeshes));
    }

    private static Vector3 Normal(Vector3 n, Matrix4x4 m)
    {
        // TransformNormal ignores the matrix's translation, so moving a part leaves its normals
        // alone. A zero result is returned as it is, since normalizing it would divide by zero and
        // give NaN.
        var v = Vector3.TransformNormal(n, m);
        return v == Vector3.Zero ? v : Vector3.Normalize(v);
    }
}

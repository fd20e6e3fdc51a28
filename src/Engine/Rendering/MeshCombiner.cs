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
        var sources = parts.Select(p => (Part: p, Data: p.Mesh.Snapshot())).ToList();
        foreach (var (part, data) in sources)
            if ((uint)part.SubMeshIndex >= (uint)data.SubMeshes.Count)
                throw new ArgumentOutOfRangeException(nameof(parts), $"Mesh '{part.Mesh.Name}' has no sub-mesh {part.SubMeshIndex}.");

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var bindPoses = new List<Matrix4x4>();
        var uvs = Enumerable.Range(0, Mesh.TexCoordChannels).Select(_ => new List<Vector4>()).ToArray();
        var subMeshes = new List<int[]>();
        var merged = new List<int>();
        bool anyNormals = sources.Any(s => s.Data.Normals.Length > 0), anyColors = sources.Any(s => s.Data.Colors.Length > 0);
        bool anyWeights = sources.Any(s => s.Data.BoneWeights.Length > 0);
        var anyUv = Enumerable.Range(0, Mesh.TexCoordChannels).Select(c => sources.Any(s => s.Data.TexCoords[c].Length > 0)).ToArray();

        for (var p = 0; p < sources.Count; p++)
        {
            var (part, data) = sources[p];
            var boneOffset = skin?.BoneOffsets[p] ?? bindPoses.Count;
            var baseVertex = vertices.Count;
            var n = data.Vertices.Length;
            var m = useMatrices ? part.Placement : Matrix4x4.Identity;
            vertices.AddRange(data.Vertices.Select(v => Vector3.Transform(v, m)));
            if (anyNormals) normals.AddRange(data.Normals.Length == 0 ? new Vector3[n] : useMatrices ? data.Normals.Select(v => Normal(v, m)) : data.Normals);
            if (anyColors) colors.AddRange(data.Colors.Length > 0 ? data.Colors : Enumerable.Repeat(Color.White, n));
            if (anyWeights) weights.AddRange(data.BoneWeights.Length > 0 ? data.BoneWeights.Select(w => w.OffsetBones(boneOffset)) : new BoneWeight[n]);
            if (skin is null) bindPoses.AddRange(data.BindPoses);
            for (var c = 0; c < Mesh.TexCoordChannels; c++)
                if (anyUv[c]) uvs[c].AddRange(data.TexCoords[c].Length > 0 ? data.TexCoords[c] : new Vector4[n]);
            var triangles = data.SubMeshes[part.SubMeshIndex].Select(i => i + baseVertex);
            if (mergeSubMeshes) merged.AddRange(triangles);
            else subMeshes.Add(triangles.ToArray());
        }
        if (mergeSubMeshes) subMeshes.Add(merged.ToArray());
        target.Assign(new MeshData(vertices.ToArray(), normals.ToArray(), colors.ToArray(), weights.ToArray(), skin?.BindPoses.ToArray() ?? bindPoses.ToArray(),
            uvs.Select(u => u.ToArray()).ToArray(), subMeshes));
    }

    private static Vector3 Normal(Vector3 n, Matrix4x4 m)
    {
        var v = Vector3.TransformNormal(n, m);
        return v == Vector3.Zero ? v : Vector3.Normalize(v);
    }
}

using System.Numerics;

namespace Engine.Rendering;

internal static class MeshCombiner
{
    public static void Combine(Mesh target, IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes, bool useMatrices)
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

        foreach (var (part, data) in sources)
        {
            var baseVertex = vertices.Count;
            var n = data.Vertices.Length;
            var m = useMatrices ? part.Placement : Matrix4x4.Identity;
            vertices.AddRange(data.Vertices.Select(v => Vector3.Transform(v, m)));
            if (anyNormals) normals.AddRange(data.Normals.Length > 0 ? data.Normals.Select(v => Normal(v, m)) : new Vector3[n]);
            if (anyColors) colors.AddRange(data.Colors.Length > 0 ? data.Colors : Enumerable.Repeat(Color.White, n));
            if (anyWeights) weights.AddRange(data.BoneWeights.Length > 0 ? data.BoneWeights.Select(w => w.OffsetBones(bindPoses.Count)) : new BoneWeight[n]);
            bindPoses.AddRange(data.BindPoses);
            for (var c = 0; c < Mesh.TexCoordChannels; c++)
                if (anyUv[c]) uvs[c].AddRange(data.TexCoords[c].Length > 0 ? data.TexCoords[c] : new Vector4[n]);
            var triangles = data.SubMeshes[part.SubMeshIndex].Select(i => i + baseVertex);
            if (mergeSubMeshes) merged.AddRange(triangles);
            else subMeshes.Add(triangles.ToArray());
        }
        if (mergeSubMeshes) subMeshes.Add(merged.ToArray());
        target.Assign(new MeshData(vertices.ToArray(), normals.ToArray(), colors.ToArray(), weights.ToArray(), bindPoses.ToArray(),
            uvs.Select(u => u.ToArray()).ToArray(), subMeshes));
    }

    private static Vector3 Normal(Vector3 n, Matrix4x4 m)
    {
        var v = Vector3.TransformNormal(n, m);
        return v == Vector3.Zero ? v : Vector3.Normalize(v);
    }
}

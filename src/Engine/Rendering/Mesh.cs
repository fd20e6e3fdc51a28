using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A triangle mesh held on the CPU: 32-bit indices, sub-meshes, eight texture-coordinate channels of up to four
/// components, normals, colours, bone weights and bind poses. The window back end uploads it when it changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    public const int TexCoordChannels = 8;

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[] colors = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];
    private readonly Vector4[][] texCoords = Enumerable.Repeat(Array.Empty<Vector4>(), TexCoordChannels).ToArray();
    private readonly List<int[]> subMeshes = [[]];

    public int Version { get; private set; }
    public int VertexCount => vertices.Length;
    public int SubMeshCount => subMeshes.Count;

    public Vector3[] Vertices { get => (Vector3[])vertices.Clone(); set { vertices = (Vector3[])value.Clone(); Changed(); } }
    public Vector3[] Normals { get => (Vector3[])normals.Clone(); set => normals = Checked(value, nameof(Normals)); }
    public Color[] Colors { get => (Color[])colors.Clone(); set => colors = Checked(value, nameof(Colors)); }
    public BoneWeight[] BoneWeights { get => (BoneWeight[])boneWeights.Clone(); set => boneWeights = Checked(value, nameof(BoneWeights)); }
    public Matrix4x4[] BindPoses { get => (Matrix4x4[])bindPoses.Clone(); set { bindPoses = (Matrix4x4[])value.Clone(); Changed(); } }

    /// <summary>The first texture-coordinate channel; the getter returns a copy.</summary>
    public Vector2[] UV0
    {
        get => texCoords[0].Select(v => new Vector2(v.X, v.Y)).ToArray();
        set => SetTexCoords(0, value);
    }

    /// <summary>All triangles of all sub-meshes, in sub-mesh order.</summary>
    public int[] Triangles => subMeshes.SelectMany(s => s).ToArray();

    public Vector4[] GetTexCoords(int channel) => (Vector4[])texCoords[CheckChannel(channel)].Clone();

    public void SetTexCoords(int channel, IReadOnlyList<Vector2> uvs) => SetTexCoords(channel, uvs.Select(v => new Vector4(v, 0, 0)).ToArray());
    public void SetTexCoords(int channel, IReadOnlyList<Vector3> uvs) => SetTexCoords(channel, uvs.Select(v => new Vector4(v, 0)).ToArray());

    public void SetTexCoords(int channel, Vector4[] uvs)
    {
        texCoords[CheckChannel(channel)] = Checked(uvs, $"texture coordinates {channel}");
        Changed();
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[CheckSubMesh(subMesh)].Clone();

    /// <summary>Sets a sub-mesh's triangles; setting the one past the last adds a sub-mesh.</summary>
    public void SetTriangles(IReadOnlyList<int> triangles, int subMesh)
    {
        if (subMesh < 0 || subMesh > subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(subMesh), $"The mesh has {subMeshes.Count} sub-meshes.");
        if (triangles.Count % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (var index in triangles)
            if ((uint)index >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {index} is past the {vertices.Length} vertices.");
        var copy = triangles.ToArray();
        if (subMesh == subMeshes.Count) subMeshes.Add(copy);
        else subMeshes[subMesh] = copy;
        Changed();
    }

    /// <summary>Sets the number of sub-meshes; new ones are empty, dropped ones are lost.</summary>
    public void SetSubMeshCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        while (subMeshes.Count < count) subMeshes.Add([]);
        subMeshes.RemoveRange(count, subMeshes.Count - count);
        Changed();
    }

    /// <summary>
    /// Replaces this mesh by the given parts. Vertex attributes, bone weights (bone indices shifted past the bind
    /// poses of earlier parts) and bind poses are concatenated; a part lacking an attribute others have gets
    /// zeros (white for colours). With <paramref name="mergeSubMeshes"/> all triangles go into one sub-mesh,
    /// otherwise each part becomes one. With <paramref name="useMatrices"/> positions and normals are placed, otherwise all are taken as they are.
    /// </summary>
    public void Combine(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true, bool useMatrices = true)
        => MeshCombiner.Combine(this, parts, mergeSubMeshes, useMatrices);

    /// <summary>
    /// Replaces this mesh by the given parts, like <see cref="Combine"/>, for parts that share skins: part i's bone
    /// indices are shifted by <paramref name="boneOffsets"/>[i] and the bind poses become <paramref name="bindPoses"/>,
    /// so several parts (the sub-meshes of one skinned mesh) can name the same run of bones.
    /// </summary>
    public void CombineSkinned(IReadOnlyList<CombineInstance> parts, IReadOnlyList<int> boneOffsets, Matrix4x4[] bindPoses,
        bool mergeSubMeshes = true, bool useMatrices = false)
    {
        if (boneOffsets.Count != parts.Count)
            throw new ArgumentException($"{parts.Count} parts need {parts.Count} bone offsets, not {boneOffsets.Count}.", nameof(boneOffsets));
        MeshCombiner.Combine(this, parts, mergeSubMeshes, useMatrices, new SkinLayout(boneOffsets, bindPoses));
    }

    /// <summary>A separate mesh with the same data.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh { Name = Name };
        copy.Assign(Snapshot());
        return copy;
    }

    internal void Assign(MeshData data)
    {
        vertices = data.Vertices;
        normals = data.Normals;
        colors = data.Colors;
        boneWeights = data.BoneWeights;
        bindPoses = data.BindPoses;
        for (var c = 0; c < TexCoordChannels; c++) texCoords[c] = data.TexCoords[c];
        subMeshes.Clear();
        subMeshes.AddRange(data.SubMeshes);
        if (subMeshes.Count == 0) subMeshes.Add([]);
        Changed();
    }

    internal MeshData Snapshot() => new(vertices, normals, colors, boneWeights, bindPoses, texCoords.ToArray(), subMeshes.ToList());

    private T[] Checked<T>(T[] values, string what)
    {
        if (values.Length != 0 && values.Length != vertices.Length)
            throw new ArgumentException($"The mesh has {vertices.Length} vertices but {values.Length} {what}.");
        Changed();
        return (T[])values.Clone();
    }

    private static int CheckChannel(int channel) =>
        (uint)channel < TexCoordChannels ? channel : throw new ArgumentOutOfRangeException(nameof(channel), $"Channels are 0 to {TexCoordChannels - 1}.");

    private int CheckSubMesh(int subMesh) =>
        (uint)subMesh < (uint)subMeshes.Count ? subMesh : throw new ArgumentOutOfRangeException(nameof(subMesh), $"The mesh has {subMeshes.Count} sub-meshes.");

    private void Changed() => Version++;
}

internal sealed record MeshData(
    Vector3[] Vertices, Vector3[] Normals, Color[] Colors, BoneWeight[] BoneWeights, Matrix4x4[] BindPoses,
    Vector4[][] TexCoords, List<int[]> SubMeshes);

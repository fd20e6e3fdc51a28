/*
 * Turns a sub-mesh's indexed triangles into an unindexed GPU mesh on first request and serves that
 * copy until the mesh's Version changes. For looks up the entry that GpuCopies keeps per Mesh, and
 * replaces only the sub-mesh asked for, so the others are renewed when they are next drawn.
 * Collect and Dispose both end in Release, which unloads what an entry holds.
 */
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Host;

/// <summary>
/// GPU copies of sub-meshes. Each is uploaded as plain triangles (no index buffer), so meshes with 32-bit indices
/// and more than 65535 vertices draw as they are; a copy is renewed when its mesh changes. Texture-coordinate
/// channel 3, when the mesh has it, reaches shaders as the vertexTangent attribute.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Must not refer back to its Mesh: GpuCopies holds entries strongly, so the mesh would stay
    /// alive and its copies would not be collected.
    /// </summary>
    private sealed class Entry
    {
        public readonly Dictionary<int, (RlMesh Mesh, int Version)> SubMeshes = [];
    }

    private readonly GpuCopies<Mesh, Entry> copies = new(Release);

    /// <summary>
    /// The returned mesh is on loan: a later call after a version change unloads it, so ask again
    /// for each draw.
    /// </summary>
    public RlMesh For(Mesh mesh, int subMesh)
    {
        var entry = copies.For(mesh);
        if (entry.SubMeshes.TryGetValue(subMesh, out var cached) && cached.Version == mesh.Version) return cached.Mesh;
        // On a first request cached is the default value with VaoId 0, so only an outdated copy is
        // unloaded.
        if (cached.Mesh.VaoId != 0) Raylib.UnloadMesh(cached.Mesh);
        var uploaded = Upload(mesh, subMesh);
        entry.SubMeshes[subMesh] = (uploaded, mesh.Version);
        return uploaded;
    }

    /// <summary>Releases GPU copies whose meshes were collected.</summary>
    public void Collect() => copies.Collect();

    public void Dispose() => copies.Dispose();

    private static RlMesh Upload(Mesh mesh, int subMesh)
    {
        var triangles = mesh.GetTriangles(subMesh);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.GetTexCoords(0);
        var channel3 = mesh.GetTexCoords(3);
        var n = triangles.Length;
        // One vertex per index: a quad of 4 vertices and 6 indices becomes 6 vertices and 2
        // triangles.
        var result = new RlMesh { VertexCount = n, TriangleCount = n / 3 };
        // Allocated with the library's own allocator because UnloadMesh frees these arrays with
        // its counterpart.
        result.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        result.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        result.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        result.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        if (channel3.Length > 0) result.Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        for (var i = 0; i < n; i++)
        {
            // A vertex shared by several triangles is written once for each use.
            var v = triangles[i];
            result.Vertices[i * 3] = vertices[v].X;
            result.Vertices[i * 3 + 1] = vertices[v].Y;
            result.Vertices[i * 3 + 2] = vertices[v].Z;
            result.TexCoords[i * 2] = uvs.Length > 0 ? uvs[v].X : 0;
            result.TexCoords[i * 2 + 1] = uvs.Length > 0 ? uvs[v].Y : 0;
            // Missing attributes get defaults: normals point along +Z, texture coordinates are 0
            // and colours are opaque white.
            var normal = normals.Length > 0 ? normals[v] : System.Numerics.Vector3.UnitZ;
            result.Normals[i * 3] = normal.X;
            result.Normals[i * 3 + 1] = normal.Y;
            result.Normals[i * 3 + 2] = normal.Z;
            var (r, g, b, a) = colors.Length > 0 ? colors[v].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            result.Colors[i * 4] = r;
            result.Colors[i * 4 + 1] = g;
            result.Colors[i * 4 + 2] = b;
            result.Colors[i * 4 + 3] = a;
            // Tangents was not allocated for such a mesh, so writing on would go through a null
            // pointer.
            if (channel3.Length == 0) continue;
            result.Tangents[i * 4] = channel3[v].X;
            result.Tangents[i * 4 + 1] = channel3[v].Y;
            result.Tangents[i * 4 + 2] = channel3[v].Z;
            result.Tangents[i * 4 + 3] = channel3[v].W;
        }
        // Passed by reference because the upload writes the GPU ids into it, which For and
        // UnloadMesh rely on; false asks for static buffers.
        Raylib.UploadMesh(ref result, false);
        return result;
    }

    private static void Release(Entry entry)
    {
        foreach (var (mesh, _) in entry.SubMeshes.Values) Raylib.UnloadMesh(mesh);
        entry.SubMeshes.Clear();
    }
}

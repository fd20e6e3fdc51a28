/*
 * Cuts the chosen renderers of an object by a plane and makes one copy of the object for each
 * side. Slice splits every target's mesh first and changes nothing in the scene until it knows
 * that at least one mesh was crossed; only then does it clone the source twice, hand out the
 * halves and destroy the source. Split sends each triangle, whole or cut, to two HalfBuilders,
 * which share the source vertices and merge equal corners into one vertex.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>Splits meshes by a plane and turns a sliced object into its two pieces.</summary>
internal static class MeshSlicer
{
    public static SliceResult Slice(Sliceable sliceable, Plane plane, Renderer[] targets)
    {
        // Inactive renderers count too, because a target is remembered by its place in this list
        // and Piece looks it up in the same list of the clone. Both queries must stay alike.
        var all = sliceable.GetComponentsInChildren<Renderer>(includeInactive: true);
        var halves = new List<(int Index, Mesh Negative, Mesh Positive)>();
        var crossed = false;
        foreach (var target in targets)
        {
            var index = Array.IndexOf(all, target);
            // Targets outside the object, or with no mesh to cut, are skipped and look the same in
            // both pieces.
            if (index < 0 || target.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) continue;
            var (negative, positive) = Split(mesh, target.Transform.LocalToWorldMatrix, plane);
            // One crossed target is enough. Another target wholly on one side then leaves an empty
            // mesh in the opposite piece.
            crossed |= negative.VertexCount > 0 && positive.VertexCount > 0;
            halves.Add((index, negative, positive));
        }
        if (!crossed) return SliceResult.NotSliced;

        var source = sliceable.GameObject;
        var negativePiece = Piece(source, " (negative)", halves.Select(h => (h.Index, h.Negative)));
        var positivePiece = Piece(source, " (positive)", halves.Select(h => (h.Index, h.Positive)));
        // Must follow both Piece calls, which clone the source.
        EngineObject.Destroy(source);
        return new SliceResult(true, negativePiece, positivePiece);
    }

    private static GameObject Piece(GameObject source, string suffix, IEnumerable<(int Index, Mesh Mesh)> meshes)
    {
        var piece = EngineObject.Instantiate(source, source.Transform.Parent);
        piece.Name = source.Name + suffix;
        var renderers = piece.GetComponentsInChildren<Renderer>(includeInactive: true);
        foreach (var (index, mesh) in meshes) renderers[index].GetComponent<MeshFilter>()!.SharedMesh = mesh;
        return piece;
    }

    /// <summary>The parts of <paramref name="mesh"/> (placed by <paramref name="placement"/>) behind and in front of the plane, with positions, normals and first texture coordinates.</summary>
    internal static (Mesh Negative, Mesh Positive) Split(Mesh mesh, Matrix4x4 placement, Plane plane)
    {
        var positions = mesh.Vertices;
        // Distances are measured in world space, where the plane lies, but the halves keep
        // mesh-local positions and so fit the cloned transforms.
        var distances = positions.Select(p => Plane.DotCoordinate(plane, Vector3.Transform(p, placement))).ToArray();
        var source = new SourceVertices(positions, mesh.Normals, mesh.UV0);
        var negative = new HalfBuilder(source);
        var positive = new HalfBuilder(source);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            // Both halves open every submesh, even one that gets no triangles, so submesh numbers
            // match the source.
            negative.BeginSubMesh();
            positive.BeginSubMesh();
            var triangles = mesh.GetTriangles(s);
            for (var t = 0; t < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                SplitTriangle(a, b, c, distances, negative, positive);
            }
        }
        return (negative.Build(mesh.Name + " (negative)"), positive.Build(mesh.Name + " (positive)"));
    }

    private static void SplitTriangle(int a, int b, int c, float[] d, HalfBuilder negative, HalfBuilder positive)
    {
        // A corner exactly on the plane counts as positive.
        bool pa = d[a] >= 0, pb = d[b] >= 0, pc = d[c] >= 0;
        if (pa == pb && pb == pc)
        {
            (pa ? positive : negative).Triangle(Corner.Of(a), Corner.Of(b), Corner.Of(c));
            return;
        }
        // Turn the corners so that the one alone on its side comes first; the winding is kept.
        if (pa == pb) (a, b, c) = (c, a, b);
        else if (pa == pc) (a, b, c) = (b, c, a);
        var alone = d[a] >= 0 ? positive : negative;
        var pair = d[a] >= 0 ? negative : positive;
        // The two distances lie on opposite sides of the test, so the divisor is never zero. With
        // distances 1 and -3 the cut is at 1 / 4 = 0.25 of the way from a to b.
        var ab = Corner.Between(a, b, d[a] / (d[a] - d[b]));
        var ac = Corner.Between(a, c, d[a] / (d[a] - d[c]));
        alone.Triangle(Corner.Of(a), ab, ac);
        // The pair's side is a quad, ab-b-c-ac, divided along the line from ab to c.
        pair.Triangle(ab, Corner.Of(b), Corner.Of(c));
        pair.Triangle(ab, Corner.Of(c), ac);
    }

    private sealed record SourceVertices(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs);

    /// <summary>A vertex of a half: a source vertex, or a point on the edge from one source vertex to another.</summary>
    private readonly record struct Corner(int From, int To, float T)
    {
        public static Corner Of(int vertex) => new(vertex, vertex, 0);

        /// <summary>
        /// The lower index goes first so that triangles meeting at an edge can share its cut
        /// vertex: from 7 to 2 at 0.25 becomes 2 to 7 at 0.75.
        /// </summary>
        public static Corner Between(int from, int to, float t) => from < to ? new(from, to, t) : new(to, from, 1 - t);
    }

    private sealed class HalfBuilder(SourceVertices source)
    {
        private readonly Dictionary<Corner, int> indexOf = [];
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<List<int>> subMeshes = [];

        public void BeginSubMesh() => subMeshes.Add([]);

        public void Triangle(Corner a, Corner b, Corner c)
        {
            // Needs an earlier BeginSubMesh; triangles go to the latest one.
            var triangles = subMeshes[^1];
            triangles.Add(Index(a));
            triangles.Add(Index(b));
            triangles.Add(Index(c));
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh { Name = name, Vertices = positions.ToArray() };
            // Blending shortens normals, so they are rescaled; a zero normal stays, as normalizing
            // it would give NaN.
            if (source.Normals.Length > 0) mesh.Normals = normals.Select(n => n == Vector3.Zero ? n : Vector3.Normalize(n)).ToArray();
            if (source.Uvs.Length > 0) mesh.UV0 = uvs.ToArray();
            if (positions.Count == 0) return mesh;
            mesh.SetSubMeshCount(subMeshes.Count);
            for (var s = 0; s < subMeshes.Count; s++) mesh.SetTriangles(subMeshes[s], s);
            return mesh;
        }

        private int Index(Corner corner)
        {
            if (indexOf.TryGetValue(corner, out var index)) return index;
            index = positions.Count;
            indexOf[corner] = index;
            // Positions, normals and coordinates grow together, so one index serves them all.
            positions.Add(Vector3.Lerp(source.Positions[corner.From], source.Positions[corner.To], corner.T));
            if (source.Normals.Length > 0) normals.Add(Vector3.Lerp(source.Normals[corner.From], source.Normals[corner.To], corner.T));
            if (source.Uvs.Length > 0) uvs.Add(Vector2.Lerp(source.Uvs[corner.From], source.Uvs[corner.To], corner.T));
            return index;
        }
    }
}

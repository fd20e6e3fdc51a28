/*
 * Checks mesh combining, texture coordinate channels and the checks on triangle indices. Most
 * tests start from one helper quad, whose small, known index and bone lists make the shifts after
 * combining easy to work out. A combined mesh must renumber vertex indices by the vertices before
 * them and bone indices by the bind poses before them.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    private static Mesh Quad(float x, int bindPoses = 1)
    {
        // Vertices come first because triangle indices are checked against the vertex count, and
        // texture coordinates must match it in length.
        var mesh = new Mesh { Vertices = [new(x, 0, 0), new(x + 1, 0, 0), new(x + 1, 1, 0), new(x, 1, 0)] };
        mesh.Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        mesh.UV0 = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // The four vertices hang fully on bone 0, so any other bone index after combining comes
        // from the shift.
        mesh.BoneWeights = Enumerable.Repeat(new BoneWeight(0, 1f), 4).ToArray();
        mesh.BindPoses = Enumerable.Range(0, bindPoses).Select(i => Matrix4x4.CreateTranslation(i, 0, 0)).ToArray();
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    [Fact]
    public void CombineConcatenatesAttributesAndShiftsIndicesAndBones()
    {
        var combined = new Mesh();
        // The first quad brings 4 vertices and 2 bind poses. The second one's triangle 0, 1, 2
        // therefore becomes 4, 5, 6, and its bone 0 becomes bone 2, while the first quad's numbers
        // stay.
        combined.Combine([new CombineInstance(Quad(0, bindPoses: 2)), new CombineInstance(Quad(5))], mergeSubMeshes: true, useMatrices: false);

        Assert.Equal(8, combined.VertexCount);
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], combined.GetTriangles(0));
        Assert.Equal(3, combined.BindPoses.Length);
        Assert.Equal(2, combined.BoneWeights[4].BoneIndex0);
        Assert.Equal(0, combined.BoneWeights[3].BoneIndex0);
        Assert.Equal(8, combined.UV0.Length);
        Assert.Equal(new Vector3(5, 0, 0), combined.Vertices[4]);
    }

    [Fact]
    public void CombineKeepsSubMeshesApartAndAppliesMatrices()
    {
        var combined = new Mesh();
        combined.Combine([new CombineInstance(Quad(0), 0, Matrix4x4.CreateTranslation(0, 10, 0)), new CombineInstance(Quad(0))], mergeSubMeshes: false, useMatrices: true);

        Assert.Equal(2, combined.SubMeshCount);
        // Indices are shifted by 4 even when submeshes stay apart, since both still share one
        // vertex array.
        Assert.Equal([4, 5, 6, 4, 6, 7], combined.GetTriangles(1));
        Assert.Equal(new Vector3(0, 10, 0), combined.Vertices[0]);
        // The quad has only submesh 0, so asking for submesh 1 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => combined.Combine([new CombineInstance(Quad(0), SubMeshIndex: 1)]));
    }

    [Fact]
    public void CombineAllowsMoreThan65535Vertices()
    {
        var big = new Mesh { Vertices = new Vector3[40000] };
        big.SetTriangles([39999, 0, 1], 0);
        var combined = new Mesh();
        combined.Combine([new CombineInstance(big), new CombineInstance(big)]);

        Assert.Equal(80000, combined.VertexCount);
        // Entry 3 is the first index of the second mesh: 39999 + 40000 = 79999. A 16-bit index
        // would wrap to 14463. It also shows that submeshes are merged by default.
        Assert.Equal(79999, combined.GetTriangles(0)[3]);
    }

    [Fact]
    public void TexCoordChannelsHoldTwoOrThreeComponents()
    {
        var mesh = Quad(0);
        mesh.SetTexCoords(3, new List<Vector3> { new(1, 2, 3), new(4, 5, 6), new(7, 8, 9), new(1, 1, 1) });

        // Three components are read back as a Vector4 with 0 in the last place.
        Assert.Equal(new Vector4(4, 5, 6, 0), mesh.GetTexCoords(3)[1]);
        var uv = mesh.UV0;
        // The getter hands out a copy, so writing into the array does not touch the mesh; a change
        // has to be assigned back.
        uv[0] = new Vector2(9, 9);
        Assert.Equal(Vector2.Zero, mesh.UV0[0]);
        Assert.Throws<ArgumentException>(() => mesh.SetTexCoords(1, new List<Vector2> { Vector2.One }));
    }

    [Fact]
    public void TrianglesAreCheckedAndTheNextSubMeshCanBeAdded()
    {
        var mesh = Quad(0);
        // Submesh 1 is the next free one and is added, giving 6 + 3 = 9 indices. Submesh 3 would
        // leave a gap and is refused, as are index 4 with only 4 vertices and a list that is no
        // multiple of three.
        mesh.SetTriangles([0, 1, 2], 1);

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(9, mesh.Triangles.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 4], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 2], 3));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
    }
}

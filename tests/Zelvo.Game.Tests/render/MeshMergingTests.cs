/*
 * Checks how many small meshes are merged into fewer objects, by three routes: one mesh with a
 * sub-mesh per material name, groups limited by vertex count, and a component that can undo its
 * merge. Tests build a parent with strip meshes below it, merge, and then inspect vertex counts,
 * materials, poses and which source renderers are still on. Strips of different lengths make the
 * sources recognisable by their vertex counts. Where objects are looked up in the scene
 * afterwards, the host is stepped first so that pending removals have taken place.
 */
using System.Numerics;
using CombineMeshes;
using Engine;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Game.Tests.render;

public sealed class MeshMergingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A strip of <paramref name="vertexCount"/> vertices along x (triangles over each run of three).</summary>
    private static Mesh Strip(int vertexCount, string name = "strip")
    {
        var mesh = new Mesh { Name = name, Vertices = Enumerable.Range(0, vertexCount).Select(i => new Vector3(i, i % 2, 0)).ToArray() };
        // The integer division drops a remainder that makes no whole triangle: 30 vertices give 30
        // indices, while 4 would give 3. The alternating y keeps the three points of a triangle
        // off a single line.
        mesh.SetTriangles(Enumerable.Range(0, vertexCount / 3 * 3).ToArray(), 0);
        return mesh;
    }

    private static Material Named(string name) => new(ShaderRegistry.Unlit) { Name = name };

    private static GameObject MeshObject(GameObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var child = new GameObject(name);
        // Passing false keeps the child's local pose, so it sits at the parent's origin until a
        // test moves it.
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<MeshFilter>().SharedMesh = mesh;
        child.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return child;
    }

    [Fact]
    public void MaterialsOfOneNameShareASubMeshWithTheFirstOfThem()
    {
        var parent = new GameObject("house");
        var stone = Named("stone");
        MeshObject(parent, "a", Strip(3), stone);
        MeshObject(parent, "b", Strip(6), Named("wood"));
        // A second material instance with the same name, to show that grouping goes by name and
        // not by reference.
        MeshObject(parent, "c", Strip(3), Named("stone"));

        var merged = Combinemeshes.MergeMesh2(parent, true, false);

        var mesh = merged.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal("house", merged.Name);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal([stone.Name, "wood"], merged.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m.Name));
        // Sub-mesh 0 must carry the very instance that object a used, not the equally named one
        // from c.
        Assert.Same(stone, merged.GetComponent<MeshRenderer>()!.SharedMaterials[0]);
        // Sub-mesh 0 joins a and c, 3 + 3 indices, and sub-mesh 1 holds the 6 of b. The vertices
        // add up to 3 + 6 + 3 = 12.
        Assert.Equal(6, mesh.GetTriangles(0).Length);
        Assert.Equal(6, mesh.GetTriangles(1).Length);
    }

    [Fact]
    public void MergedVerticesLieWhereTheSourcesAreAndThePosesAreRestored()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = MeshObject(parent, "child", Strip(3), Named("m"));
        child.Transform.LocalPosition = new Vector3(0, 5, 0);
        // Taken before the merge, as the reference for where the vertices belong. Strip vertex 1
        // is (1, 1, 0): the child's offset lifts it to y = 6, the quarter turn about Y takes its x
        // to 0, and the parent moves it to x = 10.
        var worldPoints = Strip(3).Vertices.Select(v => Vector3.Transform(v, child.Transform.LocalToWorldMatrix)).ToArray();

        var merged = Combinemeshes.MergeMesh2(parent, true, true);

        Assert.Equal(new Vector3(10, 0, 0), parent.Transform.Position);
        Assert.Equal(parent.Transform.Rotation, merged.Transform.Rotation);
        Assert.False(child.GetComponent<MeshRenderer>()!.Enabled);
        var mergedPoints = merged.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Select(v => Vector3.Transform(v, merged.Transform.LocalToWorldMatrix));
        // The merged vertices are stored relative to another object, so the points are compared in
        // world space and with a tolerance for rounding in the matrices.
        Assert.All(worldPoints.Zip(mergedPoints), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-4f, $"{p.First} != {p.Second}"));
    }

    [Fact]
    public void ATaggedMeshIsLeftOutAndKeepsItsRenderer()
    {
        var parent = new GameObject("parent");
        MeshObject(parent, "kept", Strip(3), Named("m"));
        var tagged = MeshObject(parent, "tagged", Strip(6), Named("m"));
        tagged.Tag = Combinemeshes.IgnoreTag;

        var merged = Combinemeshes.MergeMesh2(parent, true, true);

        Assert.True(tagged.GetComponent<MeshRenderer>()!.Enabled);
        // 3 vertices and not 9: the tagged strip's 6 are missing from the result, and since its
        // own renderer stays on it is still drawn.
        Assert.Equal(3, merged.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void MergingAnObjectWithoutMeshesGivesAnEmptyMesh()
    {
        var merged = Combinemeshes.MergeMesh2(new GameObject("empty"), true, false);

        Assert.Equal(0, merged.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void TheComponentKeepsOneMergeAndUndoingItShowsTheSourcesAgain()
    {
        var root = new GameObject("tree");
        var merger = root.AddComponent<UsingMergeMesh>();
        var leaf = MeshObject(root, "leaf", Strip(3), Named("leaf"));

        merger.AllMergeMesh();
        // The second merge replaces the first. Were the first result kept, the scene would hold
        // two objects named tree_merged and draw the leaf twice.
        var second = merger.AllMergeMesh();
        host.Step();

        Assert.Single(GameObject.FindActiveObjects(), o => o.Name == "tree_merged");
        Assert.Same(second, merger.MergedMesh);
        Assert.Null(second.Transform.Parent);
        Assert.False(leaf.GetComponent<MeshRenderer>()!.Enabled);

        // Undoing must do both halves, remove the merged object and switch the leaf's renderer
        // back on, or the tree would be drawn twice or not at all.
        merger.RemoveMshMerge();
        host.Step();

        Assert.Null(merger.MergedMesh);
        Assert.DoesNotContain(GameObject.FindActiveObjects(), o => o.Name == "tree_merged");
        Assert.True(leaf.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// Vertex counts and the one-based group each mesh goes into. A mesh opens a new group when
    /// adding it would take the running total past 65534: 30000 + 35000 = 65000 stays in group 1,
    /// but 65534 + 1 does not. Earlier groups are not revisited, so in the last row the 20 goes to
    /// group 3 although group 1 holds just 10. A mesh that is too big by itself is not split, and
    /// as the total starts in group 1 it lands in group 2.
    /// </summary>
    public static TheoryData<int[], int[]> Groupings => new()
    {
        { [65535], [2] },
        { [35000, 35000, 35000], [1, 2, 3] },
        { [30000, 35000], [1, 1] },
        { [65534, 1], [1, 2] },
        { [10, 65530, 20], [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Groupings))]
    public void MeshesGoIntoGroupsOfAtMost65534Vertices(int[] counts, int[] groups) =>
        Assert.Equal(groups, Combinemeshes.Groups(counts, out _));

    [Fact]
    public void GroupMergingNamesItsGroupsAndMakesTheEstimatedNumberOfThem()
    {
        var parent = new GameObject("town");
        parent.Transform.Position = new Vector3(3, 0, 0);
        MeshObject(parent, "big", Strip(65535), Named("m"));
        MeshObject(parent, "small", Strip(30), Named("m"));

        var holder = Combinemeshes.MergeMesh1(parent, false);

        Assert.Equal("clone_F", holder.Name);
        // The holder takes over the parent's position, so the groups below it appear where the
        // sources were.
        Assert.Equal(new Vector3(3, 0, 0), holder.Transform.Position);
        var results = Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).GameObject).ToList();
        // The big mesh alone reaches the limit, so it opens group 2 and the small one group 3; group 1 stays empty.
        Assert.Equal(["child1", "child2", "child3"], results.Select(r => r.Name));
        Assert.Equal([0, 65535, 30], results.Select(r => r.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount));
    }

    [Fact]
    public void AnObjectWithSeveralMaterialsIsKeptWholeAndNotMergedToo()
    {
        var parent = new GameObject("town");
        MeshObject(parent, "plain", Strip(3), Named("m"));
        MeshObject(parent, "layered", Strip(6), Named("a"), Named("b"));

        var first = Combinemeshes.MergeMesh1(parent, true);

        // With a single group there is no holder: the group object itself is returned, and the
        // copy of the layered object hangs below it.
        Assert.Equal("child1", first.Name);
        // 3 vertices show that the layered strip's 6 were not merged in as well, which would draw
        // it twice.
        Assert.Equal(3, first.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        var copy = first.Transform.GetChild(0).GameObject;
        Assert.Equal(2, copy.GetComponent<MeshRenderer>()!.SharedMaterials.Length);
        Assert.Equal(6, copy.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void GroupMergingOfNoMeshesFailsAfterMakingTheFirstGroupAndLeavesTheParentAtTheOrigin()
    {
        var parent = new GameObject("nothing");
        // A position away from the origin makes the move visible: zero afterwards means that the
        // parent had been moved before the exception came.
        parent.Transform.Position = new Vector3(1, 2, 3);

        Assert.Throws<IndexOutOfRangeException>(() => Combinemeshes.MergeMesh1(parent, false));

        Assert.Equal(Vector3.Zero, parent.Transform.Position);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Equal("child1", parent.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void MergingAllOfAnObjectSwitchesTheSourceOffAndLeavesOnlyTheMerge()
    {
        var source = new GameObject("statue");
        source.Transform.Position = new Vector3(0, 0, 4);
        MeshObject(source, "part", Strip(3), Named("m"));

        var merged = Combinemeshes.AllMergeMesh(source);
        host.Step();

        Assert.Equal("AllMergeMesh", merged.Name);
        Assert.False(source.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 4), merged.Transform.Position);
        // Neither the source, its part nor any helper object may still be active, so the merge is
        // the sole name left.
        Assert.Equal(["AllMergeMesh"], GameObject.FindActiveObjects().Select(o => o.Name));
    }
}

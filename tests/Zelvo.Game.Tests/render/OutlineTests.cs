/*
 * Checks an outline component that adds a mask and a fill material to the renderers below it and
 * stores smoothed normals in a texture-coordinate channel of their meshes. Outlined builds the
 * object the tests work on, and Copy fetches the component's own material copies from the first
 * renderer. Property changes reach those copies on the next host step, so tests step before
 * reading them. The mesh data is written as soon as the outline becomes active, without a step.
 */
using System.Numerics;
using Engine;
using Engine.Host;
using Engine.Rendering;
using Nolvi;

namespace Zelvo.Game.Tests.render;

public sealed class OutlineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly Material mask = new(ShaderRegistry.Unlit) { Name = "mask" };
    private readonly Material fill = new(ShaderRegistry.Unlit) { Name = "fill" };

    private Outline Outlined(Mesh mesh, int renderers = 1)
    {
        var root = new GameObject("outlined");
        // The root stays inactive until both template materials are set, because activating it is
        // what makes the component copy them and prepare the mesh. Added to an active object, it
        // would start without them.
        root.SetActive(false);
        for (var i = 0; i < renderers; i++)
        {
            var part = new GameObject("part" + i);
            part.Transform.SetParent(root.Transform, false);
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            part.AddComponent<MeshRenderer>().SharedMaterials = [new Material(ShaderRegistry.Unlit) { Name = "body" + i }];
        }
        var outline = root.AddComponent<Outline>();
        outline.outlineMaskMaterial = mask;
        outline.outlineFillMaterial = fill;
        root.SetActive(true);
        return outline;
    }

    /// <summary>
    /// Single also acts as a check: it throws if the material is missing or present twice.
    /// </summary>
    private static Material Copy(Outline outline, string name) =>
        outline.GetComponentsInChildren<MeshRenderer>()[0].SharedMaterials.Single(m => m.Name == name);

    /// <summary>
    /// Mode, mask depth test, fill depth test, and the width that reaches the fill. LessEqual
    /// passes where nothing nearer covers the object, Greater passes where something does, and
    /// Always ignores depth. The silhouette-only mode has to write width 0 although the component
    /// is set to 5.
    /// </summary>
    public static TheoryData<Outline.Mode, DepthCompare, DepthCompare, float> Modes => new()
    {
        { Outline.Mode.OutlineAll, DepthCompare.Always, DepthCompare.Always, 5 },
        { Outline.Mode.OutlineVisible, DepthCompare.Always, DepthCompare.LessEqual, 5 },
        { Outline.Mode.OutlineHidden, DepthCompare.Always, DepthCompare.Greater, 5 },
        { Outline.Mode.OutlineAndSilhouette, DepthCompare.LessEqual, DepthCompare.Always, 5 },
        { Outline.Mode.SilhouetteOnly, DepthCompare.LessEqual, DepthCompare.Greater, 0 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachModeWritesItsDepthTestsAndWidth(Outline.Mode mode, DepthCompare maskTest, DepthCompare fillTest, float width)
    {
        var outline = Outlined(TestMeshes.Cube());
        outline.OutlineWidth = 5;
        outline.OutlineMode = mode;
        outline.OutlineColor = Color.Red;

        host.Step();

        var (maskCopy, fillCopy) = (Copy(outline, Outline.MaskName), Copy(outline, Outline.FillName));
        Assert.Equal((maskTest, fillTest, width), (maskCopy.DepthTest, fillCopy.DepthTest, fillCopy.GetFloat("_OutlineWidth")));
        Assert.Equal(Color.Red, fillCopy.GetColor("_OutlineColor"));
        // The component must work on copies, or two outlines given the same templates would
        // overwrite each other's colour and width.
        Assert.NotSame(mask, maskCopy);
    }

    [Fact]
    public void SeveralChangesInOneFrameUpdateTheMaterialsOnceOnTheNextFrame()
    {
        var outline = Outlined(TestMeshes.Cube());
        host.Step();
        var fillCopy = Copy(outline, Outline.FillName);
        // Black is a marker that none of the assigned colours match, so any write to the material
        // shows. It survives the three assignments, gives way to blue at the step, and when put
        // back survives a step with nothing pending.
        fillCopy.SetColor("_OutlineColor", Color.Black);

        outline.OutlineColor = Color.Red;
        outline.OutlineColor = Color.Green;
        outline.OutlineColor = Color.Blue;
        Assert.Equal(Color.Black, fillCopy.GetColor("_OutlineColor"));
        host.Step();
        Assert.Equal(Color.Blue, fillCopy.GetColor("_OutlineColor"));

        fillCopy.SetColor("_OutlineColor", Color.Black);
        host.Step();
        Assert.Equal(Color.Black, fillCopy.GetColor("_OutlineColor"));
    }

    [Fact]
    public void DisablingAndEnablingLeavesOneMaskAndOneFillOnEveryRenderer()
    {
        var outline = Outlined(TestMeshes.Cube(), renderers: 2);
        host.Step();

        outline.Enabled = false;
        // Disabling takes both materials off at once, leaving the one body material.
        Assert.All(outline.GetComponentsInChildren<MeshRenderer>(), r => Assert.Single(r.SharedMaterials));
        outline.Enabled = true;
        outline.Enabled = false;
        outline.Enabled = true;

        // The body names end in the renderer's index, so they are reduced to a common prefix
        // before comparing. The order matters too: body first, then mask, then fill.
        Assert.All(outline.GetComponentsInChildren<MeshRenderer>(), r =>
            Assert.Equal(["body", Outline.MaskName, Outline.FillName], r.SharedMaterials.Select(m => m.Name.StartsWith("body", StringComparison.Ordinal) ? "body" : m.Name)));
    }

    [Fact]
    public void DestroyingTheOutlineDestroysItsCopies()
    {
        var outline = Outlined(TestMeshes.Cube());
        host.Step();
        // The copies are held here because they cannot be looked up through the component once it
        // is destroyed.
        var copies = new[] { Copy(outline, Outline.MaskName), Copy(outline, Outline.FillName) };

        EngineObject.Destroy(outline);
        host.Step();

        Assert.All(copies, c => Assert.False(EngineObject.IsAlive(c)));
    }

    [Fact]
    public void SplitCornersShareTheNormalisedSumOfTheirNormalsInChannelThree()
    {
        var cube = TestMeshes.Cube();
        Outlined(cube);

        var smoothed = cube.GetTexCoords(Outline.SmoothNormalChannel);
        var vertices = cube.Vertices;

        // The cube has 24 vertices because each of its 8 corners is split among three faces, with
        // one normal per face.
        Assert.Equal(24, smoothed.Length);
        Assert.All(Enumerable.Range(0, 24), i =>
        {
            // The three face normals at a corner add up to the signs of its coordinates. A corner
            // at (+, -, +) gives (1, -1, 1), which normalises to about (0.577, -0.577, 0.577).
            // This relies on the cube being centred on the origin.
            var expected = Vector3.Normalize(new Vector3(MathF.Sign(vertices[i].X), MathF.Sign(vertices[i].Y), MathF.Sign(vertices[i].Z)));
            Assert.True(Vector3.Distance(expected, new Vector3(smoothed[i].X, smoothed[i].Y, smoothed[i].Z)) < 1e-5f);
        });
    }

    [Fact]
    public void DistinctVerticesKeepTheirNormalsAndOpposingOnesCancelToZero()
    {
        var triangle = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], Normals = [Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY] };
        // Two vertices at one point with opposite normals sum to zero. The result has to be the
        // zero vector, not the NaN that normalising a zero-length vector gives.
        var folded = new Mesh { Vertices = [new(0, 0, 0), new(0, 0, 0)], Normals = [Vector3.UnitZ, -Vector3.UnitZ] };

        Assert.Equal([Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY], Outline.SmoothNormals(triangle));
        Assert.Equal([Vector3.Zero, Vector3.Zero], Outline.SmoothNormals(folded));
    }

    [Fact]
    public void AMeshIsPreparedOnceHoweverManyOutlinesUseIt()
    {
        var cube = TestMeshes.Cube();
        Outlined(cube);
        // Zeros serve as a marker: if the second outline prepared the mesh again, they would be
        // replaced by the smoothed normals.
        cube.SetTexCoords(Outline.SmoothNormalChannel, new Vector4[cube.VertexCount]);

        Outlined(cube);

        Assert.All(cube.GetTexCoords(Outline.SmoothNormalChannel), v => Assert.Equal(Vector4.Zero, v));
    }

    /// <summary>
    /// A mesh with one sub-mesh is left alone whatever the materials, and 3 sub-meshes with 2
    /// materials are left alone too. With 2 sub-meshes, both 2 and 5 materials lead to a single
    /// extra sub-mesh, making 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(2, 2, 3)]
    [InlineData(2, 5, 3)]
    [InlineData(3, 2, 3)]
    public void AnAllTrianglesSubMeshIsAddedForMeshesWithSeveralSubMeshesAndEnoughMaterials(int subMeshes, int materials, int result)
    {
        var mesh = TestMeshes.Cube();
        // Read before the sub-mesh count changes, so that the slices come from the complete cube.
        // Sub-mesh 1, for example, gets indices 6 to 11, which are two triangles.
        var all = mesh.Triangles;
        mesh.SetSubMeshCount(subMeshes);
        for (var s = 0; s < subMeshes; s++) mesh.SetTriangles(all[(s * 6)..(s * 6 + 6)], s);

        Outline.CombineSubmeshes(mesh, Enumerable.Range(0, materials).Select(_ => new Material(ShaderRegistry.Unlit)).ToArray());

        Assert.Equal(result, mesh.SubMeshCount);
        // The added sub-mesh is the last one and repeats the indices of all the others: 2
        // sub-meshes of 6 give 12.
        if (result > subMeshes) Assert.Equal(subMeshes * 6, mesh.GetTriangles(result - 1).Length);
    }

    [Fact]
    public void BakedNormalsAreTakenInsteadOfComputedOnes()
    {
        var cube = TestMeshes.Cube();
        var baker = new GameObject("baker");
        baker.AddComponent<MeshFilter>().SharedMesh = cube;
        var first = baker.AddComponent<Outline>();
        first.outlineMaskMaterial = mask;
        first.outlineFillMaterial = fill;
        first.Bake();

        // The channel stores four components, so the three-component normals are widened with a w
        // of 0 before comparing.
        Assert.Equal(Outline.SmoothNormals(cube).Select(v => new Vector4(v, 0)), cube.GetTexCoords(Outline.SmoothNormalChannel));
    }
}

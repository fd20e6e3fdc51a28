/*
 * Checks what renderers, lines and cameras hand to drawing: the draw list, material copies,
 * property blocks, line points and screen projection. The tests build objects in a fresh headless
 * world and ask SceneRenderList for what a camera would draw, so nothing has to be rendered. Draw
 * order depends on material queues, sorting orders and sorting groups together, while the culling
 * mask and the enabled flag remove draws.
 */
using System.Numerics;
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// Two submeshes of one triangle each, so that a draw's submesh number can be told apart.
    /// </summary>
    private static Mesh TwoTriangles()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 3, 2], 1);
        return mesh;
    }

    [Fact]
    public void MaterialsPastTheSubMeshesDrawTheLastSubMeshAndQueuesOrderDraws()
    {
        _ = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        var go = new GameObject("outlined");
        go.AddComponent<MeshFilter>().SharedMesh = TwoTriangles();
        var renderer = go.AddComponent<MeshRenderer>();
        var body = new Material(ShaderRegistry.Unlit) { Name = "body" };
        var face = new Material(ShaderRegistry.Unlit) { Name = "face", RenderQueue = 1500 };
        var outline = new Material(ShaderRegistry.Unlit) { Name = "outline", RenderQueue = 3100 };
        var fill = new Material(ShaderRegistry.Unlit) { Name = "fill", RenderQueue = 3000 };
        // There are four materials for two submeshes, so outline and fill, at places 2 and 3, both
        // draw the last submesh, 1. Draws are then sorted by queue: face at 1500, body at its
        // shader's own queue, fill at 3000 and outline at 3100, although outline comes before fill
        // in the array.
        renderer.SharedMaterials = [body, face, outline, fill];

        var draws = SceneRenderList.Build(camera);

        Assert.Equal(["face:1", "body:0", "fill:1", "outline:1"], draws.Select(d => $"{d.Material.Name}:{d.SubMesh}"));
        renderer.Enabled = false;
        Assert.Empty(SceneRenderList.Build(camera));
    }

    [Fact]
    public void CullingMaskAndSortingGroupsDecide()
    {
        _ = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        var material = new Material(ShaderRegistry.Unlit);
        MeshRenderer Make(string name, int layer, int order)
        {
            var go = new GameObject(name) { Layer = layer };
            go.AddComponent<MeshFilter>().SharedMesh = TwoTriangles();
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterials = [material];
            r.SortingOrder = order;
            return r;
        }
        Make("a", 0, 5);
        var b = Make("b", 0, 1);
        Make("hidden", 3, 0);
        var group = new GameObject("group").AddComponent<SortingGroup>();
        group.SortingOrder = 10;
        // By its own order of 1, b would be drawn before a with 5. Under the group its order of 10
        // counts instead, which puts b after a.
        b.Transform.SetParent(group.Transform);
        // The mask has all bits set but bit 3, so only the object on layer 3 is left out.
        camera.CullingMask = ~(1 << 3);

        Assert.Equal(["a", "b"], SceneRenderList.Build(camera).Select(d => d.Renderer.Name));
    }

    [Fact]
    public void OwnMaterialIsACopyAndPropertyBlocksRoundTrip()
    {
        _ = new HeadlessHost();
        var shared = new Material(ShaderRegistry.Unlit) { Name = "skin" };
        var renderer = new GameObject("r").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterials = [shared];

        // The first read makes a copy for this renderer and later reads return that same copy, so
        // changes to it do not reach other users of the shared material.
        var own = renderer.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, renderer.Material);
        Assert.Equal("skin (Instance)", own.Name);

        var block = new MaterialPropertyBlock();
        block.SetFloat("_Outline", 2);
        block.SetColor("_Color", Color.Red);
        renderer.SetPropertyBlock(block);
        var read = new MaterialPropertyBlock();
        // The stale value must be gone after the read, which shows that GetPropertyBlock replaces
        // the block's contents and does not merge into them.
        read.SetFloat("_Stale", 1);
        renderer.GetPropertyBlock(read);
        Assert.Equal((2f, Color.Red, false), (read.GetFloat("_Outline"), read.GetColor("_Color"), read.HasProperty("_Stale")));

        EngineObject.DestroyImmediate(renderer);
        // The renderer owns the copy it made, so destroying the renderer destroys that material
        // too.
        Assert.DoesNotContain(own, Material.All);
    }

    [Fact]
    public void LinePositionsFollowTheArrayAndItsObjectWhenLocal()
    {
        _ = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        var line = new GameObject("curve").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(0, 10, 0);
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.One]);
        Assert.Equal(3, line.PositionCount);
        // In world space, the default, the object's height of 10 is not added to the points.
        Assert.Equal(Vector3.One, line.WorldPositions()[2]);

        line.UseWorldSpace = false;
        // Lowering the count cuts points off the end. The two that remain now move with the
        // object, so their y becomes 10.
        line.PositionCount = 2;
        Assert.Equal([new Vector3(0, 10, 0), new Vector3(1, 10, 0)], line.WorldPositions());
        Assert.Single(SceneRenderList.Lines(camera));
        // A line needs two points; with one it is left out of the list.
        line.PositionCount = 1;
        Assert.Empty(SceneRenderList.Lines(camera));
    }

    [Fact]
    public void CameraProjectsTheWorldOntoTheScreen()
    {
        _ = new HeadlessHost();
        Screen.SetSize(800, 600);
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 0));

        Assert.Equal(400, centre.X, 2);
        Assert.Equal(300, centre.Y, 2);
        Assert.Equal(10, centre.Z, 3);
        // Screen y grows downwards, so a point above the centre has a y below 300. The z value
        // checked before it is the distance in front of the camera, here 10.
        Assert.True(up.Y < 300);
        camera.Transform.SetParent(null);
        // This camera is created later but has the lower depth, so it comes first in AllCameras.
        // Camera.Main goes by the tag and not by that order.
        new GameObject("other").AddComponent<Camera>().Depth = -1;
        camera.GameObject.Tag = "MainCamera";
        Assert.Same(camera, Camera.Main);
        Assert.Equal("other", Camera.AllCameras[0].Name);
    }
}

/*
 * Opens two prototype scenes by name on a headless host, steps frames and checks what the scene
 * objects look like afterwards. Each test builds its host before it opens a scene, and Dispose
 * resets the process-wide engine world so that the next test starts without these objects.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Player.Tests;

public sealed class PrototypeSceneTests : IDisposable
{
    public void Dispose() => EngineWorld.ResetProcess();

    [Fact]
    public void TheOutfitPrototypeDressesItsSkeletonInAnUpperAndALowerPart()
    {
        var host = new HeadlessHost();

        Assert.True(PlayerScenes.Open(TestCharacterScene.Name));
        host.Step();

        var skeleton = GameObject.Find("Skeleton")!;
        var renderer = skeleton.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(16, renderer.SharedMesh!.VertexCount);
        Assert.Equal(["Spine", "Hips"], renderer.Bones.Select(b => b!.Name));
    }

    [Fact]
    public void TheGesturePrototypeTurnsItsTurntableWhileTheMouseDrags()
    {
        var host = new HeadlessHost();
        var x = 300f;
        // Each call moves the mouse 25 pixels further right with the left button held, so the
        // first reports x = 325. It is registered before the scene opens, so the drag is under way
        // from the first step.
        SimulatedInput.EachFrame(() =>
        {
            SimulatedInput.MouseAt(new Vector2(x += 25, 300));
            SimulatedInput.Button(MouseButton.Left, true);
        });

        Assert.True(PlayerScenes.Open(TestSceneScene.Name));
        host.Step(12);

        var turntable = GameObject.Find("Turntable")!;
        Assert.True(turntable.Transform.Forward.X > 0.05f, $"{turntable.Transform.Forward}");
    }
}

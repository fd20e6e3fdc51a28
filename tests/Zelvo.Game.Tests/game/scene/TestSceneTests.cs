/*
 * Drives TestScene with simulated touches and checks how gestures turn the stage and move the
 * camera target. The constructor registers a per-frame feed of the touches list, so a test edits
 * the list and then steps the host to let the recognizers see it. Without touches, the two
 * velocities simply decay.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;

namespace Zelvo.Game.Tests.game.scene;

public sealed class TestSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TestScene scene;
    private readonly Transform cameraTarget;
    private readonly List<Touch> touches = [];

    public TestSceneTests()
    {
        // Passes a fresh copy of the list each frame, so later edits affect only frames still to
        // come.
        SimulatedInput.EachFrame(() => SimulatedInput.Touches([.. touches]));
        cameraTarget = new GameObject("Camera").Transform;
        var holder = new GameObject("Stage");
        holder.SetActive(false);
        scene = holder.AddComponent<TestScene>();
        scene.CameraTarget = cameraTarget;
        holder.SetActive(true);
    }

    public void Dispose() => EngineWorld.ResetProcess();

    [Fact]
    public void WithoutAGestureTheTurnFadesBy095AndTheZoomHalvesEachFrame()
    {
        scene.angularVelocity = 10;
        scene.zoomVelocity = new Vector3(0, 0, 8);

        host.Step();
        Assert.Equal(9.5f, scene.angularVelocity, 4);
        Assert.Equal(new Vector3(0, 0, 4), scene.zoomVelocity);
        host.Step();

        Assert.Equal(9.025f, scene.angularVelocity, 4);
        Assert.Equal(new Vector3(0, 0, 2), scene.zoomVelocity);
        // The target moves by the zoom velocity before it is halved, so two frames add 8 + 4 = 12.
        Assert.Equal(new Vector3(0, 0, 12), cameraTarget.Position);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void DisablingAndEnablingLeavesExactlyFourRecognizers()
    {
        Assert.Equal(4, GestureService.All.Count);

        scene.Enabled = false;
        Assert.Empty(GestureService.All);
        scene.Enabled = true;
        // An extra off and on cycle would leave more than four recognizers if disabling failed to
        // remove them.
        scene.Enabled = false;
        scene.Enabled = true;

        Assert.Equal(4, GestureService.All.Count);
        Assert.Contains(scene.PanGesture!, GestureService.All);
        Assert.Equal(2, scene.TiltGesture!.MinimumNumberOfTouchesToTrack);
        Assert.Equal(2, scene.TiltGesture.MaximumNumberOfTouchesToTrack);
    }

    [Fact]
    public void ADragTurnsTheTargetAboutTheUpAxis()
    {
        // Eleven frames move one finger right by 30 pixels each at constant height.
        for (var x = 100; x <= 400; x += 30)
        {
            touches.Clear();
            touches.Add(new Touch(0, x == 100 ? TouchPhase.Began : TouchPhase.Moved, new Vector2(x, 200)));
            host.Step();
        }

        Assert.True(scene.angularVelocity > 0);
        var forward = scene.Transform.Forward;
        Assert.True(MathF.Abs(forward.Y) < 1e-4f);
        Assert.True(forward.X > 0.1f, $"{forward}");
    }

    [Fact]
    public void APinchApartMovesTheCameraTargetForward()
    {
        // The fingers start 100 pixels apart and end 500 apart, around a fixed midpoint.
        for (var spread = 50; spread <= 250; spread += 20)
        {
            touches.Clear();
            touches.Add(new Touch(0, TouchPhase.Moved, new Vector2(300 - spread, 200)));
            touches.Add(new Touch(1, TouchPhase.Moved, new Vector2(300 + spread, 200)));
            host.Step();
        }

        Assert.True(cameraTarget.Position.Z > 0, $"{cameraTarget.Position}");
        // Two fingers must not count as a drag, so the stage gets no turn at all.
        Assert.Equal(0, scene.angularVelocity);
    }
}

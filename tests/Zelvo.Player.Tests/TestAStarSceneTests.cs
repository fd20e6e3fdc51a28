/*
 * Plays a demo scene without a window and checks how an unknown scene name is refused. The first
 * test passes clicks through a queue that a per-frame input callback drains, so a point is queued
 * first and the host stepped afterwards. The second runs the headless entry and reads its exit
 * code and error text. Dispose resets the engine's process-wide state after each test.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Player.Tests;

public sealed class TestAStarSceneTests : IDisposable
{
    public void Dispose() => EngineWorld.ResetProcess();

    [Fact]
    public void TheDemoSceneOpensByNameAndFindsAPathWhereItIsClicked()
    {
        var host = new HeadlessHost();
        var clicks = new Queue<Vector2>();
        SimulatedInput.EachFrame(() =>
        {
            bool press = clicks.TryDequeue(out Vector2 point);
            if (press)
            {
                SimulatedInput.MouseAt(point);
            }
            // A frame that finds the queue empty reports the button as up, so each click is held
            // for one frame and released in the second of the two steps.
            SimulatedInput.Button(MouseButton.Left, press);
        });
        Assert.True(PlayerScenes.Open(TestAStarScene.Name));
        host.Step();
        TestAStar demo = EngineObject.FindObjectOfType<TestAStar>()!;
        Camera camera = demo.mainCamera!;

        Assert.Equal(400, EngineObject.FindObjectsOfType<DemoCube>().Length);
        // The clicks land on cells (0, 0) and (0, 19); the straight line between them has 20 cells
        // with both ends, the marker count expected below.
        foreach (int y in new[] { 0, 19 })
        {
            Vector3 screen = camera.WorldToScreenPoint(demo.PositionOf(0, y));
            clicks.Enqueue(new Vector2(screen.X, screen.Y));
            host.Step(2);
        }

        Assert.Equal(20, demo.PathMarkers.Count);
        Assert.All(demo.PathMarkers, marker => Assert.NotNull(marker.GetComponent<MeshRenderer>()));
    }

    [Fact]
    public void AnUnknownSceneNameIsRefused()
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(PlayerScenes.UnknownSceneExitCode, HeadlessRun.Run(1, "NoSuchScene"));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal("No scene named \"NoSuchScene\" is registered. Scenes: Splash, TestAStar, TestCharacter, TestScene, CardGame, TestBlur, TestOutline, TestVignette, TestGlass, TestQuality." + Environment.NewLine, errors.ToString());
        Assert.Equal("TestAStar", CommandLine.Parse(["--scene", "TestAStar"]).SceneName);
    }
}

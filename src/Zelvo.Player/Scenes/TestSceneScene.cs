/*
 * Builds the gesture demo in code: a camera and a turntable of DemoCube children, turned by a
 * TestScene behaviour. The turntable stays inactive while it is filled, so the cubes wake with
 * their colours and the behaviour with its camera target.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zelvo.Player;

/// <summary>The gesture camera prototype: drag to turn the coloured cubes about the up axis, pinch (two touches) to move the camera.</summary>
internal static class TestSceneScene
{
    public const string Name = "TestScene";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.12f, 0.12f, 0.16f);
        camera.Transform.Position = new Vector3(0, 2, -7);
        // About 14 degrees down: over the 7 units to the turntable's axis the view drops about
        // 1.8, meeting it near height 0.2.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);

        var turntable = new GameObject("Turntable");
        turntable.SetActive(false);
        Cube(turntable, new Vector3(0, 0, 0), new Vector3(3, 0.2f, 3), new Color(0.5f, 0.5f, 0.55f));
        // The slab's top is at 0.1, and each block's centre is 0.1 plus half its height, so the
        // blocks rest on it.
        Cube(turntable, new Vector3(1, 0.6f, 0), Vector3.One, new Color(0.9f, 0.3f, 0.25f));
        Cube(turntable, new Vector3(-1, 0.6f, 0.5f), new Vector3(0.6f, 1, 0.6f), new Color(0.25f, 0.5f, 0.9f));
        Cube(turntable, new Vector3(0, 0.4f, -1), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.3f, 0.8f, 0.35f));
        var test = turntable.AddComponent<TestScene>();
        test.CameraTarget = camera.Transform;
        turntable.SetActive(true);
    }

    private static void Cube(GameObject parent, Vector3 position, Vector3 size, Color color)
    {
        var cube = new GameObject("Cube");
        cube.Transform.SetParent(parent.Transform, false);
        cube.Transform.LocalPosition = position;
        cube.Transform.LocalScale = size;
        cube.AddComponent<DemoCube>().color = color;
    }
}

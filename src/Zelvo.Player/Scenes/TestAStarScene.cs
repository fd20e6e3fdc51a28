/*
 * Builds the path-finding demo in code: a camera, three templates and the TestAStar behaviour that
 * receives them. Two inactive objects control the timing: one holds the templates for good, the
 * other keeps the behaviour asleep until its references are set.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zelvo.Player;

/// <summary>The grid finder's demo: a 20 x 20 grid of floor tiles and blockers seen from above; click tiles to find paths.</summary>
internal static class TestAStarScene
{
    public const string Name = "TestAStar";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 18, -12);
        // Pitches the view down by atan(18/12), about 56 degrees, so from 18 up and 12 back it
        // looks straight at the origin.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(18, 12));

        // The templates wait under an inactive holder: they are neither shown nor picked, their copies are.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var demoObject = new GameObject("TestAStar");
        demoObject.SetActive(false);
        TestAStar demo = demoObject.AddComponent<TestAStar>();
        GameObject floor = Template(templates, "Floor", new Vector3(0.9f, 0.1f, 0.9f), new Color(0.35f, 0.7f, 0.35f));
        floor.Tag = TestAStar.FloorTag;
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<TestAStarTile>();
        GameObject blocker = Template(templates, "Blocker", new Vector3(0.9f, 0.9f, 0.9f), new Color(0.3f, 0.3f, 0.35f));
        blocker.AddComponent<BoxCollider>();
        demo.passableObject = floor;
        demo.cubeObject = blocker;
        demo.pathObject = Template(templates, "Path", new Vector3(0.4f, 0.4f, 0.4f), new Color(0.9f, 0.25f, 0.2f));
        demo.mainCamera = camera;
        demo.rate = 2;
        demoObject.SetActive(true);
    }

    private static GameObject Template(GameObject holder, string name, Vector3 size, Color color)
    {
        var template = new GameObject(name);
        // Parented before DemoCube is added: the inactive holder keeps it from waking, and its
        // Awake copies the colour into the material, so a colour set after waking would not show.
        template.Transform.SetParent(holder.Transform);
        template.Transform.LocalScale = size;
        template.AddComponent<DemoCube>().color = color;
        return template;
    }
}

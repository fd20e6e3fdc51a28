/*
 * Checks the order in which UIDrawOrder.Collect lists UI graphics for drawing. One test builds
 * root canvases of different kinds in a shuffled order and compares the collected names. The other
 * collects once, makes a single change and collects again. Both create a UiWorld before any canvas
 * and identify a graphic by the name of its game object.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawOrderTests
{
    [Fact]
    public void CameraCanvasesDrawBeforeOverlaysByDepthFartherPlaneSortingOrderAndDiscovery()
    {
        var world = new UiWorld();
        var nearEye = new GameObject("near eye").AddComponent<Camera>();
        var lateEye = new GameObject("late eye").AddComponent<Camera>();
        lateEye.Depth = 1;
        // Creation order differs from the expected order on purpose, so listing canvases as they
        // were made cannot pass. Only the two overlays that share sorting order -1 fall back to
        // it.
        RootCanvas("overlay high", RenderMode.ScreenSpaceOverlay, sortingOrder: 2);
        // This plane is the farthest of the three, yet it draws last among the camera canvases
        // because its camera's depth of 1 counts before distance. Between the two that share a
        // camera, 50 goes before 10.
        RootCanvas("camera late", RenderMode.ScreenSpaceCamera, camera: lateEye, planeDistance: 100);
        RootCanvas("overlay low", RenderMode.ScreenSpaceOverlay, sortingOrder: -1);
        RootCanvas("camera near", RenderMode.ScreenSpaceCamera, camera: nearEye, planeDistance: 10);
        RootCanvas("overlay low later", RenderMode.ScreenSpaceOverlay, sortingOrder: -1);
        RootCanvas("camera far", RenderMode.ScreenSpaceCamera, camera: nearEye, planeDistance: 50);

        var order = UIDrawOrder.Collect();

        Assert.Equal(["camera far", "camera near", "camera late", "overlay low", "overlay low later", "overlay high"],
            order.Select(entry => entry.Graphic.GameObject.Name).ToList());
        // Depth runs from 0 to 5 over the whole list and does not restart for each canvas.
        Assert.Equal(Enumerable.Range(0, order.Count), order.Select(entry => entry.Depth));
        _ = world;
    }

    [Theory]
    [InlineData("a nested canvas starts overriding sorting", new[] { "a", "c", "b" })]
    [InlineData("a graphic is disabled", new[] { "b", "c" })]
    [InlineData("an object is deactivated", new[] { "a", "c" })]
    [InlineData("a sibling moves first", new[] { "c", "a", "b" })]
    [InlineData("a graphic is added", new[] { "a", "b", "c", "d" })]
    public void TheOrderFollowsAChangeMadeAfterItWasCollected(string change, string[] expected)
    {
        var world = new UiWorld();
        var root = new GameObject("root").AddComponent<Canvas>();
        var a = UiWorld.Image(UiWorld.Rect(root.Transform, "a", 0, 0, 10, 10));
        var b = UiWorld.Image(UiWorld.Rect(root.Transform, "b", 0, 0, 10, 10));
        var nested = b.GameObject.AddComponent<Canvas>();
        // The value 5 has no effect until OverrideSorting is set, so the first collection still
        // gives a, b, c. Once it is set, b leaves its sibling position and comes after c.
        nested.SortingOrder = 5;
        var c = UiWorld.Image(UiWorld.Rect(root.Transform, "c", 0, 0, 10, 10));
        // Collecting before the change matters: a result kept from this call would make the second
        // collection wrong.
        Assert.Equal(["a", "b", "c"], UIDrawOrder.Collect().Select(entry => entry.Graphic.GameObject.Name));

        switch (change)
        {
            case "a nested canvas starts overriding sorting": nested.OverrideSorting = true; break;
            case "a graphic is disabled": a.Enabled = false; break;
            case "an object is deactivated": b.GameObject.SetActive(false); break;
            case "a sibling moves first": c.Transform.SetAsFirstSibling(); break;
            case "a graphic is added": UiWorld.Image(UiWorld.Rect(root.Transform, "d", 0, 0, 10, 10)); break;
        }

        Assert.Equal(expected, UIDrawOrder.Collect().Select(entry => entry.Graphic.GameObject.Name));
        _ = world;
    }

    private static void RootCanvas(string name, RenderMode mode, int sortingOrder = 0, Camera? camera = null, float planeDistance = 100)
    {
        // The suffix keeps the canvas object's name apart from its graphic's, which alone carries
        // the plain name that the test compares.
        var canvas = new GameObject(name + " canvas").AddComponent<Canvas>();
        (canvas.RenderMode, canvas.SortingOrder, canvas.WorldCamera, canvas.PlaneDistance) = (mode, sortingOrder, camera, planeDistance);
        UiWorld.Image(UiWorld.Rect(canvas.Transform, name, 0, 0, 10, 10));
    }
}

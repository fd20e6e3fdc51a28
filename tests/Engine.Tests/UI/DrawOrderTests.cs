/*
 * Checks the order in which UIDrawOrder.Collect returns graphics from several root canvases. Each
 * canvas holds one image named after its case, so the collected names show the canvas order
 * directly. The canvases are created out of order, so creation order alone cannot give the
 * expected list.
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
        RootCanvas("overlay high", RenderMode.ScreenSpaceOverlay, sortingOrder: 2);
        // Its plane is the farthest of the three, yet it draws after both others because camera
        // depth is compared before plane distance.
        RootCanvas("camera late", RenderMode.ScreenSpaceCamera, camera: lateEye, planeDistance: 100);
        RootCanvas("overlay low", RenderMode.ScreenSpaceOverlay, sortingOrder: -1);
        RootCanvas("camera near", RenderMode.ScreenSpaceCamera, camera: nearEye, planeDistance: 10);
        // Ties with the earlier overlay on sorting order, so the order of creation decides.
        RootCanvas("overlay low later", RenderMode.ScreenSpaceOverlay, sortingOrder: -1);
        RootCanvas("camera far", RenderMode.ScreenSpaceCamera, camera: nearEye, planeDistance: 50);

        var order = UIDrawOrder.Collect();

        Assert.Equal(["camera far", "camera near", "camera late", "overlay low", "overlay low later", "overlay high"],
            order.Select(entry => entry.Graphic.GameObject.Name).ToList());
        // Depth runs on from 0 across all canvases without restarting at each one.
        Assert.Equal(Enumerable.Range(0, order.Count), order.Select(entry => entry.Depth));
        _ = world;
    }

    private static void RootCanvas(string name, RenderMode mode, int sortingOrder = 0, Camera? camera = null, float planeDistance = 100)
    {
        var canvas = new GameObject(name + " canvas").AddComponent<Canvas>();
        (canvas.RenderMode, canvas.SortingOrder, canvas.WorldCamera, canvas.PlaneDistance) = (mode, sortingOrder, camera, planeDistance);
        UiWorld.Image(UiWorld.Rect(canvas.Transform, name, 0, 0, 10, 10));
    }
}

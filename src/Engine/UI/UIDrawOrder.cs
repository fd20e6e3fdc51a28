namespace Engine.UI;

/// <summary>A graphic in drawing order with the canvas it sorts under.</summary>
public readonly record struct OrderedGraphic(Graphic Graphic, Canvas SortingCanvas, int Depth);

/// <summary>
/// Puts every active graphic of every enabled canvas in drawing order, back to front: camera canvases (by camera
/// depth, then farther plane first), then overlay canvases; within those by sorting order; nested canvases that
/// override sorting form their own group; inside a group, hierarchy order. Raycasts use the same order, so what
/// draws on top is hit first.
/// </summary>
public static class UIDrawOrder
{
    public static List<OrderedGraphic> Collect()
    {
        var groups = new List<DrawGroup>();
        foreach (var root in Canvas.All.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToArray())
            Gather(root.Transform, root, groups);
        groups.Sort(DrawGroup.Compare);
        var result = new List<OrderedGraphic>();
        foreach (var group in groups)
            foreach (var graphic in group.Graphics)
                result.Add(new OrderedGraphic(graphic, group.Canvas, result.Count));
        return result;
    }

    private static void Gather(Transform node, Canvas sorting, List<DrawGroup> groups)
    {
        var group = new DrawGroup(sorting, groups.Count);
        groups.Add(group);
        Walk(node, group.Graphics, groups);
    }

    private static void Walk(Transform node, List<Graphic> list, List<DrawGroup> groups)
    {
        if (!node.GameObject.ActiveInHierarchy) return;
        foreach (var graphic in node.GameObject.GetComponents<Graphic>())
            if (graphic.IsActiveAndEnabled) list.Add(graphic);
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var canvas = child.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled && canvas.OverrideSorting) Gather(child, canvas, groups);
            else Walk(child, list, groups);
        }
    }

    /// <summary>The graphics that sort under one canvas, and the order in which the canvas was found.</summary>
    private sealed class DrawGroup(Canvas canvas, int discovery)
    {
        public Canvas Canvas { get; } = canvas;
        public int Discovery { get; } = discovery;
        public List<Graphic> Graphics { get; } = [];

        private bool IsOverlay => Canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        private bool IsCamera => Canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceCamera;
        private float CameraDepth => IsCamera ? Canvas.RootCanvas.WorldCamera?.Depth ?? 0 : 0;
        private float PlaneDistance => IsCamera ? Canvas.RootCanvas.PlaneDistance : 0;

        /// <summary>Camera canvases before overlays; then by camera depth, farther plane first, sorting order, discovery.</summary>
        public static int Compare(DrawGroup a, DrawGroup b)
        {
            var order = a.IsOverlay.CompareTo(b.IsOverlay);
            if (order == 0) order = a.CameraDepth.CompareTo(b.CameraDepth);
            if (order == 0) order = b.PlaneDistance.CompareTo(a.PlaneDistance);
            if (order == 0) order = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
            return order != 0 ? order : a.Discovery.CompareTo(b.Discovery);
        }
    }
}

namespace Engine.UI;

/// <summary>A graphic in drawing order with the canvas it sorts under.</summary>
public readonly record struct OrderedGraphic(Graphic Graphic, Canvas SortingCanvas, int Depth);

/// <summary>
/// Puts every active graphic of every enabled canvas in drawing order, back to front: camera canvases (by camera
/// depth, then farther plane first), then overlay canvases; within those by sorting order; nested canvases that
/// override sorting form their own group; inside a group, hierarchy order. Raycasts use the same order, so what
/// draws on top is hit first. The groups are gathered again only when the hierarchy changed or a nested canvas
/// started or stopped overriding sorting, and sorted again only when a group's sorting values changed.
/// </summary>
[WorldState]
public static class UIDrawOrder
{
    private static readonly List<DrawGroup> Discovered = [];
    private static readonly List<DrawGroup> Sorted = [];
    private static readonly List<(Canvas Canvas, bool Overrides)> NestedCanvases = [];
    private static List<OrderedGraphic> order = [];
    private static long gatheredAt = -1;
    private static bool sorted;

    /// <summary>The drawing order now, as a list of the caller's own.</summary>
    public static List<OrderedGraphic> Collect() => [.. Current()];

    /// <summary>The drawing order now; a new list whenever the order changes, so a list handed out earlier stays as it was.</summary>
    internal static IReadOnlyList<OrderedGraphic> Current()
    {
        if (gatheredAt != HierarchyChanges.Version || NestingChanged()) Gather();
        var moved = false;
        foreach (var group in Discovered) moved |= group.TakeSortingValues();
        if (moved || !sorted) SortAndFlatten();
        return order;
    }

    internal static void Reset()
    {
        Discovered.Clear();
        Sorted.Clear();
        NestedCanvases.Clear();
        order = [];
        gatheredAt = -1;
        sorted = false;
    }

    private static bool NestingChanged()
    {
        foreach (var (canvas, overrides) in NestedCanvases)
            if (canvas.OverrideSorting != overrides) return true;
        return false;
    }

    private static void Gather()
    {
        Discovered.Clear();
        NestedCanvases.Clear();
        foreach (var root in Canvas.All.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToArray())
            Gather(root.Transform, root);
        gatheredAt = HierarchyChanges.Version;
        sorted = false;
    }

    private static void Gather(Transform node, Canvas sorting)
    {
        var group = new DrawGroup(sorting, Discovered.Count);
        Discovered.Add(group);
        Walk(node, group.Graphics);
    }

    private static void Walk(Transform node, List<Graphic> list)
    {
        if (!node.GameObject.ActiveInHierarchy) return;
        foreach (var graphic in node.GameObject.GetComponents<Graphic>())
            if (graphic.IsActiveAndEnabled) list.Add(graphic);
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var canvas = child.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled) NestedCanvases.Add((canvas, canvas.OverrideSorting));
            if (canvas is not null && canvas.IsActiveAndEnabled && canvas.OverrideSorting) Gather(child, canvas);
            else Walk(child, list);
        }
    }

    private static void SortAndFlatten()
    {
        Sorted.Clear();
        Sorted.AddRange(Discovered);
        Sorted.Sort(DrawGroup.Compare);
        var flat = new List<OrderedGraphic>(order.Count);
        foreach (var group in Sorted)
            foreach (var graphic in group.Graphics)
                flat.Add(new OrderedGraphic(graphic, group.Canvas, flat.Count));
        order = flat;
        sorted = true;
    }

    /// <summary>The graphics that sort under one canvas, the order in which the canvas was found, and its sorting values as last read.</summary>
    private sealed class DrawGroup(Canvas canvas, int discovery)
    {
        private (bool IsOverlay, float CameraDepth, float PlaneDistance, int SortingOrder) values;

        public Canvas Canvas { get; } = canvas;
        public int Discovery { get; } = discovery;
        public List<Graphic> Graphics { get; } = [];

        /// <summary>Reads the sorting values again; true when they changed.</summary>
        public bool TakeSortingValues()
        {
            var root = Canvas.RootCanvas;
            var isCamera = root.RenderMode == RenderMode.ScreenSpaceCamera;
            var now = (root.RenderMode == RenderMode.ScreenSpaceOverlay, isCamera ? root.WorldCamera?.Depth ?? 0 : 0,
                isCamera ? root.PlaneDistance : 0, Canvas.SortingOrder);
            if (now.Equals(values)) return false;
            values = now;
            return true;
        }

        /// <summary>Camera canvases before overlays; then by camera depth, farther plane first, sorting order, discovery.</summary>
        public static int Compare(DrawGroup a, DrawGroup b)
        {
            var order = a.values.IsOverlay.CompareTo(b.values.IsOverlay);
            if (order == 0) order = a.values.CameraDepth.CompareTo(b.values.CameraDepth);
            if (order == 0) order = b.values.PlaneDistance.CompareTo(a.values.PlaneDistance);
            if (order == 0) order = a.values.SortingOrder.CompareTo(b.values.SortingOrder);
            return order != 0 ? order : a.Discovery.CompareTo(b.Discovery);
        }
    }
}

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
        var groups = new List<(Canvas Canvas, List<Graphic> Graphics, int Discovery)>();
        foreach (var root in Canvas.All.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToArray())
            Gather(root.Transform, root, groups);
        var ordered = groups
            .OrderBy(g => g.Canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0)
            .ThenBy(g => g.Canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceCamera ? g.Canvas.RootCanvas.WorldCamera?.Depth ?? 0 : 0)
            .ThenByDescending(g => g.Canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceCamera ? g.Canvas.RootCanvas.PlaneDistance : 0)
            .ThenBy(g => g.Canvas.SortingOrder)
            .ThenBy(g => g.Discovery);
        var result = new List<OrderedGraphic>();
        foreach (var (canvas, graphics, _) in ordered)
            foreach (var graphic in graphics)
                result.Add(new OrderedGraphic(graphic, canvas, result.Count));
        return result;
    }

    private static void Gather(Transform node, Canvas sorting, List<(Canvas, List<Graphic>, int)> groups)
    {
        var list = new List<Graphic>();
        groups.Add((sorting, list, groups.Count));
        Walk(node, list, groups);
    }

    private static void Walk(Transform node, List<Graphic> list, List<(Canvas, List<Graphic>, int)> groups)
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
}

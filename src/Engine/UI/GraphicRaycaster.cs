using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// Hits the raycast-target graphics of its canvas (nested canvases included, unless they have a raycaster of their
/// own) whose rectangle holds the point and whose raycast filters agree, topmost first.
/// </summary>
[ContentType]
[ScriptFacing]
public sealed class GraphicRaycaster : BaseRaycaster
{
    public Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas is { RenderMode: RenderMode.ScreenSpaceCamera } c ? c.WorldCamera : null;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results) => Raycast(eventData, results, UIDrawOrder.Current());

    /// <summary>Tests the graphics of <paramref name="order"/>, which is in drawing order (back to front), from the top down.</summary>
    internal void Raycast(PointerEventData eventData, List<RaycastResult> results, IReadOnlyList<OrderedGraphic> order)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var camera = EventCamera;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var entry = order[i];
            var graphic = entry.Graphic;
            if (!graphic.RaycastTarget || OwningRaycaster(graphic) != this) continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(graphic.RectTransform, eventData.Position, camera)) continue;
            if (!graphic.Raycast(eventData.Position, camera)) continue;
            results.Add(new RaycastResult(graphic.GameObject, this, canvas.RenderMode == RenderMode.ScreenSpaceCamera ? canvas.PlaneDistance : 0,
                results.Count, entry.Depth, entry.SortingCanvas.SortingOrder, eventData.Position));
        }
    }

    private static GraphicRaycaster? OwningRaycaster(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Canvas>() is not { IsActiveAndEnabled: true }) continue;
            if (t.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true } raycaster) return raycaster;
        }
        return null;
    }
}

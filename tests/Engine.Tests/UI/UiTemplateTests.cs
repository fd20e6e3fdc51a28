/*
 * Checks that a UI tree copied from a template lands exactly where the tree it was made from lies.
 * The test builds a small panel with differing anchors and pivots, instantiates it directly or
 * after a round trip through its JSON description, then compares world corners and casts a ray at
 * the copied icon.
 */
using System.Numerics;
using System.Text;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTemplateTests
{
    /// <summary>A panel in the canvas's top-right corner, a bar stretched inside it and an icon at the bar's left edge.</summary>
    private static RectTransform[] BuildPanel(UiWorld world)
    {
        var panel = world.Rect("Panel", 0, 0, 200, 100);
        (panel.AnchorMin, panel.AnchorMax, panel.Pivot) = (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0));
        // Set after the anchors and pivot, since it is measured from them: on the 800 by 600
        // canvas the panel spans x 580 to 780 and y 30 to 130.
        panel.AnchoredPosition = new Vector2(-20, 30);
        var bar = UiWorld.Rect(panel, "Bar", 0, 0, 0, 0);
        (bar.AnchorMin, bar.AnchorMax) = (Vector2.Zero, Vector2.One);
        (bar.OffsetMin, bar.OffsetMax) = (new Vector2(10, 10), new Vector2(-10, -10));
        var icon = UiWorld.Rect(bar, "Icon", 4, 0, 16, 16);
        (icon.AnchorMin, icon.AnchorMax, icon.Pivot) = (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.AnchoredPosition = new Vector2(4, 0);
        UiWorld.Image(icon, Color.Red);
        // Parent before child, the order in which the test expects the copy's rectangles.
        return [panel, bar, icon];
    }

    private static Vector3[] Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AUiTemplateInstantiatedUnderACanvasLaysOutWhereTheOriginalDoes(bool throughDescription)
    {
        var world = new UiWorld();
        RectTransform[] original = BuildPanel(world);
        GameObject template = throughDescription
            ? ContentDescriptions.ReadTemplate("panel.template.json", Encoding.UTF8.GetBytes(ContentDescriptions.WriteTemplate(original[0].GameObject)))
            : original[0].GameObject;

        GameObject copy = EngineObject.Instantiate(template, world.Canvas.Transform);

        var copied = copy.GetComponentsInChildren<RectTransform>();
        Assert.Equal(original.Select(rt => rt.Name), copied.Select(rt => rt.Name));
        for (var i = 0; i < original.Length; i++)
            Assert.Equal(Corners(original[i]), Corners(copied[i]));
        // The icon is 16 by 16, so adding 8 to its first corner gives its centre, (602, 80).
        var center = Corners(copied[2])[0] + new Vector3(8, 8, 0);
        // The source panel still lies at the same spot, so the copy's icon is looked for among the
        // hits and not expected to be the first.
        Assert.Contains(world.RaycastAt(center.X, center.Y), hit => hit.GameObject == copied[2].GameObject);
    }
}

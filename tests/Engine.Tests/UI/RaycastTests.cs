/*
 * Checks which graphics a screen point hits, and in what order, as sibling order, nested canvases,
 * masks, target flags and custom filters change. Tests place overlapping images at known
 * coordinates and read the names returned by RaycastAt, front to back. The last test looks at the
 * drawing side of masks: the stencil depth, the clip rectangle and the material that graphics
 * under the same masks share.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void LaterSiblingsAndOverridingNestedCanvasesAreHitFirst()
    {
        var world = new UiWorld();
        var back = UiWorld.Image(world.Rect("back", 0, 0, 200, 200));
        var nested = world.Rect("nested", 50, 50, 100, 100);
        var nestedCanvas = nested.GameObject.AddComponent<Canvas>();
        // Sorting on its own at 5 puts the nested canvas ahead of front, although front is the
        // later sibling. With the override off, sibling order decides again.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 5;
        var top = UiWorld.Image(UiWorld.Rect(nested, "top", 0, 0, 100, 100));
        var front = UiWorld.Image(world.Rect("front", 0, 0, 100, 100));

        // (75, 75) lies inside all three images; the nested object has no image of its own and so
        // is not listed.
        var names = world.RaycastAt(75, 75).Select(r => r.GameObject!.Name).ToList();

        Assert.Equal(["top", "front", "back"], names);
        nestedCanvas.OverrideSorting = false;
        Assert.Equal(["front", "top", "back"], world.RaycastAt(75, 75).Select(r => r.GameObject!.Name).ToList());
        Assert.Empty(world.RaycastAt(300, 300));
        _ = (back, top, front);
    }

    [Fact]
    public void MasksHideHitsOutsideThemAndNonTargetsAreSkipped()
    {
        var world = new UiWorld();
        var viewport = world.Rect("viewport", 100, 100, 100, 50);
        UiWorld.Image(viewport);
        viewport.GameObject.AddComponent<Mask>();
        var list = UiWorld.Rect(viewport, "list", 0, 0, 100, 300);
        UiWorld.Image(UiWorld.Rect(list, "row0", 0, 0, 100, 40));
        UiWorld.Image(UiWorld.Rect(list, "row1", 0, 40, 100, 40));
        UiWorld.Image(UiWorld.Rect(list, "row2", 0, 80, 100, 40)).RaycastTarget = true;

        Assert.Equal("row0", world.RaycastAt(150, 120)[0].GameObject!.Name);
        Assert.Equal("row1", world.RaycastAt(150, 145)[0].GameObject!.Name);
        // Row 2 covers y 180 to 220 on screen, but the viewport ends at 150, so the mask hides it.
        // Turning the mask off makes the same point hit.
        Assert.Empty(world.RaycastAt(150, 190));

        viewport.GetComponent<Mask>()!.Enabled = false;
        Assert.Equal("row2", world.RaycastAt(150, 190)[0].GameObject!.Name);

        viewport.GetComponent<Mask>()!.Enabled = true;
        // Reaches only the rows under list, so the viewport's own image still takes the hit.
        list.GetComponentsInChildren<Image>().ToList().ForEach(i => i.RaycastTarget = false);
        Assert.Equal(["viewport"], world.RaycastAt(150, 120).Select(r => r.GameObject!.Name).ToList());
    }

    [Fact]
    public void CustomRaycastFilterIsAsked()
    {
        var world = new UiWorld();
        var rt = world.Rect("round", 0, 0, 100, 100);
        UiWorld.Image(rt);
        rt.GameObject.AddComponent<LeftHalfOnly>();

        Assert.Single(world.RaycastAt(20, 50));
        Assert.Empty(world.RaycastAt(80, 50));
    }

    [Fact]
    public void MaskedGraphicsGetStencilDepthAndSharedStencilMaterials()
    {
        var world = new UiWorld();
        var outer = world.Rect("outer", 0, 0, 300, 300);
        UiWorld.Image(outer);
        outer.GameObject.AddComponent<Mask>();
        var inner = UiWorld.Rect(outer, "inner", 10, 10, 100, 100);
        UiWorld.Image(inner);
        inner.GameObject.AddComponent<Mask>();
        var a = UiWorld.Image(UiWorld.Rect(inner, "a", 0, 0, 10, 10));
        var b = UiWorld.Image(UiWorld.Rect(inner, "b", 0, 0, 10, 10));

        // Both images sit under the same two masks, so they get one material instance with a use
        // count of 2.
        var ma = a.GetModifiedMaterial(a.Material);
        var mb = b.GetModifiedMaterial(b.Material);

        Assert.Equal(2, a.StencilValue);
        Assert.Same(ma, mb);
        Assert.Equal(2, StencilMaterials.UseCount(ma));
        Assert.Equal(3, ma.GetInt("_Stencil"));
        // The outer image is under no mask itself and keeps its material unchanged.
        Assert.Same(outer.GetComponent<Image>()!.Material, outer.GetComponent<Image>()!.GetModifiedMaterial(outer.GetComponent<Image>()!.Material));
        // The clip is the overlap of both masks; inner lies wholly within outer, so it equals
        // inner.
        Assert.Equal(new Rect(10, 10, 100, 100), a.ClipRect());

        // Disabling a graphic gives back its use. When the count reaches 0 the shared material is
        // removed from Material.All.
        a.Enabled = false;
        b.Enabled = false;
        Assert.Equal(0, StencilMaterials.UseCount(ma));
        Assert.DoesNotContain(ma, Material.All);
    }

    private sealed class LeftHalfOnly : Behaviour, IRaycastFilter
    {
        /// <summary>
        /// Compares screen x, which matches the left half only because the test's image starts at x
        /// 0 and is 100 wide.
        /// </summary>
        public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera) => screenPoint.X < 50;
    }
}

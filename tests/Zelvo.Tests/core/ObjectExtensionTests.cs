/*
 * Checks the extension methods for components, layers, children and rectangles on live engine
 * objects. Timing matters for destruction: DestroyImmediate works at once, while the tests for
 * RemoveComponent and DestroyChildren step a frame before they look at the result. A destroyed
 * object is still a non-null C# reference, which is why those tests ask IsNull instead of
 * comparing with null.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zelvo.Tests.core;

public sealed class ObjectExtensionTests : EngineScope
{
    private sealed class Marker : Behaviour;

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    [Fact]
    public void GetOrAddComponent_adds_only_when_there_is_no_live_component()
    {
        var obj = new GameObject("o");

        var first = obj.GetOrAddComponent<Marker>();
        var again = obj.GetOrAddComponent(typeof(Marker));
        // The variable still refers to the destroyed component, so the next call must judge by
        // whether a component is live and add a new one.
        EngineObject.DestroyImmediate(first);
        var replacement = obj.GetOrAddComponent<Marker>();

        Assert.Same(first, again);
        Assert.NotSame(first, replacement);
        Assert.Single(obj.GetComponents<Marker>());
    }

    [Fact]
    public void RemoveComponent_destroys_the_component_and_says_whether_there_was_one()
    {
        var obj = new GameObject("o");
        var marker = obj.AddComponent<Marker>();

        Assert.True(obj.RemoveComponent<Marker>());
        Host.Step();

        Assert.True(marker.IsNull());
        // With the component gone after the frame, a second removal finds nothing and reports
        // false.
        Assert.False(obj.RemoveComponent<Marker>());
    }

    [Fact]
    public void SetLayer_reaches_every_descendant_only_when_asked()
    {
        // Gives layer 8 a name so that SetLayer("Water") can resolve it.
        Layers.SetName(8, "Water");
        var root = new GameObject("root");
        var child = Child(root, "child");
        var grandChild = Child(child, "grand");
        var sibling = Child(root, "sibling");

        root.SetLayer("UI", containChildren: false);
        // "UI" resolves to layer 1 and new objects start on layer 0, so only the root has moved.
        Assert.Equal([1, 0, 0, 0], new[] { root, child, grandChild, sibling }.Select(o => o.Layer));

        root.SetLayer("Water", containChildren: true);
        Assert.Equal([8, 8, 8, 8], new[] { root, child, grandChild, sibling }.Select(o => o.Layer));

        // Starting from child, the change goes down to grandChild only; root and sibling stay on
        // 8.
        child.SetLayer(3, containChildren: true);
        Assert.Equal([8, 3, 3, 8], new[] { root, child, grandChild, sibling }.Select(o => o.Layer));

        Assert.Throws<ArgumentException>(() => root.SetLayer("NoSuchLayer", false));
    }

    [Fact]
    public void DestroyChildren_reaches_every_child_at_the_end_of_the_frame()
    {
        var parent = new GameObject("parent");
        // Several children are needed because a loop that walks a shrinking child list could skip
        // some, which a single child would not reveal.
        var children = Enumerable.Range(0, 5).Select(i => Child(parent, "c" + i)).ToList();

        parent.Transform.DestroyChildren();
        Host.Step();

        Assert.All(children, c => Assert.True(c.IsNull()));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.IsNull());
    }

    [Fact]
    public void ResetLocal_zeroes_position_and_rotation_and_sets_unit_scale()
    {
        var transform = new GameObject("o").Transform;
        // Position, rotation and scale all start away from their defaults, so a reset that forgot
        // one of them would fail.
        transform.LocalPosition = new Vector3(1, 2, 3);
        transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0.2f);
        transform.LocalScale = new Vector3(2, 2, 2);

        transform.ResetLocal();

        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (transform.LocalPosition, transform.LocalRotation, transform.LocalScale));
    }

    /// <summary>
    /// The rows start from anchors at one point, along the top edge and in a lower band, with
    /// differing offsets. Each must end with anchors (0,0) and (1,1) and no offsets, which makes
    /// the child 400 by 300 like its parent.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 1f, 0.2f, 1f, -30f, 12f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 8f, -4f)]
    public void Stretch_makes_a_rectangle_fill_its_parent_whatever_its_anchors_and_offsets(
        float minX, float minY, float maxX, float maxY, float offsetX, float offsetY)
    {
        var parent = new GameObject("Parent").AddComponent<RectTransform>();
        // Width and height differ so that mixed-up axes would show.
        parent.SetSize(new Vector2(400, 300));
        var child = new GameObject("Child").AddComponent<RectTransform>();
        child.SetParent(parent, false);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        // A size delta left in place after Stretch would make the child's size differ from the
        // parent's.
        child.SizeDelta = new Vector2(50, 20);
        child.AnchoredPosition = new Vector2(offsetX, offsetY);

        child.Stretch();

        Assert.Equal((Vector2.Zero, Vector2.One), (child.AnchorMin, child.AnchorMax));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (child.OffsetMin, child.OffsetMax));
        Assert.Equal(parent.Rect.Size, child.Rect.Size);
    }
}

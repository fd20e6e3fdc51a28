using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;
using Zelvo.UI;

namespace Zelvo.Tests.UI;

public sealed class LayerOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly GameObject scene = new("ui");
    private readonly Dictionary<string, GameObject> nodes = [];

    /// <summary>
    /// The scene stays inactive while it is built, so no component starts up before the whole tree
    /// and its orders are in place.
    /// </summary>
    public LayerOrderTests() => scene.SetActive(false);

    /// <summary>
    /// Builds the tree from lines "name kind order parent": kinds are layer (canvas and layer), canvas, renderer,
    /// group (sorting group and canvas) and plain (no target); orders are set as a scene would set them.
    /// </summary>
    private void Tree(params string[] lines)
    {
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            var go = new GameObject(parts[0]);
            // A parent must be listed before its children, since it is looked up by name here. A
            // line without a fourth part hangs directly under the scene.
            go.Transform.SetParent(parts.Length > 3 ? nodes[parts[3]].Transform : scene.Transform);
            nodes[parts[0]] = go;
            if (parts[1] is "layer" or "canvas" or "group") go.AddComponent<Canvas>();
            if (parts[1] == "group") go.AddComponent<SortingGroup>();
            if (parts[1] == "renderer") go.AddComponent<MeshRenderer>();
            UILayerOrder ordered = parts[1] == "layer" ? go.AddComponent<UILayer>() : go.AddComponent<UILayerOrder>();
            // Writing the private field bypasses the Order property, whose setter would reapply
            // the subtree. The field is looked up on UILayerOrder because reflection doesn't
            // return a base class's private fields through UILayer.
            typeof(UILayerOrder).GetField("order", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(ordered, int.Parse(parts[2], CultureInfo.InvariantCulture));
        }
        scene.SetActive(true);
        host.Step();
    }

    private UILayerOrder Of(string name) => nodes[name].GetComponent<UILayerOrder>()!;

    private Canvas CanvasOf(string name) => nodes[name].GetComponent<Canvas>()!;

    /// <summary>The sorting order each named node shows: its sorting group's, else its renderer's, else its canvas's.</summary>
    private string Shown(params string[] names) => string.Join(" ", names.Select(name =>
        nodes[name].GetComponent<SortingGroup>()?.SortingOrder ?? nodes[name].GetComponent<MeshRenderer>()?.SortingOrder ?? CanvasOf(name).SortingOrder));

    /// <summary>
    /// Orders add up from the top: 10 + 2 = 12 for the panel, then 12 + 3 = 15 inside it. A plain
    /// holder has nothing to sort but still passes on its 5, giving 16. A canvas without an ordered
    /// parent keeps showing 0, yet its child gets 3 + 1 = 4. In a group the sorting group takes the
    /// order, so its canvas doesn't override sorting.
    /// </summary>
    public static TheoryData<string[], string[], string, string> FirstFrame => new()
    {
        { ["top layer 10", "panel canvas 2 top", "inner canvas 3 panel"], ["panel", "inner"], "12 15", "True True" },
        { ["top layer 10", "fx renderer 4 top"], ["fx"], "14", "" },
        { ["top layer 10", "both group 7 top"], ["both"], "17", "False" },
        { ["top layer 10", "holder plain 5 top", "child canvas 1 holder"], ["child"], "16", "True" },
        { ["free canvas 3", "child canvas 1 free"], ["free", "child"], "0 4", "False True" },
    };

    [Theory]
    [MemberData(nameof(FirstFrame))]
    public void AfterTheFirstFrameEachTargetShowsItsParentsFinalOrderPlusItsOwn(string[] tree, string[] shown, string orders, string overrides)
    {
        Tree(tree);

        Assert.Equal(orders, Shown(shown));
        // Renderer nodes are left out because they have no canvas.
        Assert.Equal(overrides, string.Join(" ", shown.Where(n => nodes[n].GetComponent<MeshRenderer>() is null).Select(n => CanvasOf(n).OverrideSorting)));
    }

    [Fact]
    public void ALayerPlacesItsCanvasByItsOwnOrderAndAnOrderChangeReappliesTheWholeSubtree()
    {
        Tree("top layer 10", "panel canvas 2 top", "inner canvas 3 panel", "deep renderer 1 inner");
        var planeAtStart = CanvasOf("top").PlaneDistance;
        // A value set from outside acts as a marker: it survives when the same order is assigned
        // and is overwritten when the subtree is reapplied.
        CanvasOf("inner").SortingOrder = 99;

        Of("top").Order = 10;
        var afterSameValue = Shown("inner");
        Of("top").Order = 11;

        // The plane distance is 1000 minus the layer's order: 990 for 10, then 989 for 11.
        Assert.Equal((990f, "99"), (planeAtStart, afterSameValue));
        Assert.Equal(989f, CanvasOf("top").PlaneDistance);
        Assert.Equal("11 13 16 17", Shown("top", "panel", "inner", "deep"));
    }

    /// <summary>
    /// Only the panel and its direct children are reapplied: 20 + 2 = 22 and 22 + 3 = 25. The
    /// deeper canvas still shows its old 10 + 2 + 3 + 1 = 16, although its FinalOrder already gives
    /// 26.
    /// </summary>
    [Fact]
    public void AMovedPanelTakesItsNewParentsOrderAtTheNextFrameWithItsDirectChildrenOnly()
    {
        Tree("low layer 10", "high layer 20", "panel canvas 2 low", "inner canvas 3 panel", "deep canvas 1 inner");

        nodes["panel"].Transform.SetParent(nodes["high"].Transform);
        var beforeFrame = Shown("panel");
        host.Step();

        Assert.Equal("12", beforeFrame);
        Assert.Equal("22 25 16", Shown("panel", "inner", "deep"));
        Assert.Equal(26, Of("deep").FinalOrder);
        Assert.Same(Of("high"), Of("panel").Parent);
        Assert.Empty(Of("low").Children);
    }

    [Fact]
    public void LosingAParentComponentFindsTheNextOrderedAncestorOrKeepsWhatItShowed()
    {
        Tree("top layer 10", "mid canvas 5 top", "child canvas 1 mid", "free canvas 3", "loner canvas 1 free");

        // Only the ordering components are destroyed; their objects stay in the tree. The child
        // finds the layer above and shows 10 + 1 = 11. The loner finds no ordered ancestor, so it
        // keeps showing 3 + 1 = 4 while its FinalOrder falls to its own 1.
        EngineObject.Destroy(Of("mid"));
        EngineObject.Destroy(Of("free"));
        host.Step();
        host.Step();

        Assert.Equal("11 4", Shown("child", "loner"));
        Assert.Same(Of("top"), Of("child").Parent);
        Assert.Equal(1, Of("loner").FinalOrder);
    }

    [Fact]
    public void ForceUpdateKeepsTheParentAndMovesTheComponentToTheEndOfItsChildren()
    {
        Tree("top layer 10", "first canvas 1 top", "second canvas 2 top");

        Of("first").ForceUpdate();

        // The order of the list matters here: the updated component is attached again behind its
        // sibling.
        Assert.Equal([Of("second"), Of("first")], Of("top").Children);
        Assert.Same(Of("top"), Of("first").Parent);
    }

    [Fact]
    public void ADestroyedChildIsDroppedAndTheRestOfTheSubtreeIsStillApplied()
    {
        Tree("top layer 10", "gone canvas 1 top", "kept canvas 2 top");

        EngineObject.Destroy(nodes["gone"]);
        host.Step();
        // Reapplying after the child is gone must skip it and still reach the sibling behind it:
        // 30 + 2 = 32.
        Of("top").Order = 30;

        Assert.Equal("32", Shown("kept"));
        Assert.Equal([Of("kept")], Of("top").Children);
    }
}

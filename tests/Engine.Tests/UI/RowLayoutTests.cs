/*
 * Checks where RowLayout places its children along a row or a column. The tests build a row in a
 * UiWorld, step the host so that the layout runs, and compare the children's centres with
 * positions worked out by hand.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RowLayoutTests
{
    /// <summary>
    /// Sizes 100, 50 and 100 with two gaps of 10 take 270 of the 600 units, so the run starts at
    /// 165 and the centres fall on 215, 300 and 385.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 300f - 85, 300f, 300f + 85 }, new[] { 300f, 300f, 300f })]
    [InlineData(true, new[] { 300f, 300f, 300f }, new[] { 300f - 85, 300f, 300f + 85 })]
    public void Active_children_are_centred_in_a_row_or_column_with_the_gap_between_them(bool vertical, float[] xs, float[] ys)
    {
        var world = new UiWorld();
        var row = UiWorld.Rect(world.Canvas.Transform, "row", 0, 0, 600, 600);
        var layout = row.GameObject.AddComponent<RowLayout>();
        layout.Vertical = vertical;
        layout.Spacing = 10;
        RectTransform[] children = [Child(row, 100), Child(row, 50), Child(row, 100)];
        Child(row, 400).GameObject.SetActive(false);

        world.Host.Step();

        Assert.Equal(xs.Zip(ys, (x, y) => new Vector2(x, y)), children.Select(Centre));
    }

    [Fact]
    public void A_child_added_in_a_frame_is_in_place_when_the_frame_is_drawn()
    {
        var world = new UiWorld();
        var row = UiWorld.Rect(world.Canvas.Transform, "row", 0, 0, 600, 100);
        row.GameObject.AddComponent<RowLayout>().Spacing = 0;
        var first = Child(row, 100);
        world.Host.Step();

        // Alone, the first child sits at 300; with the second the run spans 200 to 400, so one
        // step must also move the first to 250.
        var second = Child(row, 100);
        world.Host.Step();

        Assert.Equal([new Vector2(250, 50), new Vector2(350, 50)], new[] { first, second }.Select(Centre));
    }

    [Fact]
    public void Children_longer_than_the_row_overlap_to_fit_it()
    {
        var world = new UiWorld();
        var row = UiWorld.Rect(world.Canvas.Transform, "row", 0, 0, 250, 100);
        row.GameObject.AddComponent<RowLayout>().Spacing = 10;
        // With gaps these need 320 units but the row has 250, so the centres go from 50 to 200 in
        // steps of 75.
        RectTransform[] children = [Child(row, 100), Child(row, 100), Child(row, 100)];

        world.Host.Step();

        Assert.Equal([new Vector2(50, 50), new Vector2(125, 50), new Vector2(200, 50)], children.Select(Centre));
    }

    private static RectTransform Child(RectTransform row, float size)
    {
        // Starts off the expected places, so a layout that did not run would show.
        var child = UiWorld.Rect(row, "child", 7, 9, size, size);
        return child;
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}

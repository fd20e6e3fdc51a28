/*
 * Checks how rectangles are placed from anchors, pivot and offsets, and how a canvas scaler turns
 * a screen size into a scale factor. The placement tests build a UiWorld, whose canvas is 800 by
 * 600 unless a size is given, and compare world corners or positions with hand-computed numbers.
 * The two scaler theories call ComputeScaleFactor directly and need no world. Where the screen
 * size or scaling changes after the canvas exists, UpdateLayout is called before results are read.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// In the first row the anchors meet at the origin, so left is 10 - 0.5 * 100 = -40 and top is
    /// 20 - 0.5 * 50 = -5. In the fourth they span the canvas, so a size of -20 leaves a margin of
    /// 10 on each side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, -40f, -5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 350f, 275f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 690f, 540f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0f, 0f, 0f, 0f, 30f, 0f, 300f)]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float left, float top)
    {
        var world = new UiWorld();
        var rt = new GameObject("r").AddComponent<RectTransform>();
        rt.SetParent(world.Canvas.Transform, keepWorld: false);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // SizeDelta is added to the span between the anchors, so it equals the full size only
        // where the anchors meet. In the fourth row the width is 800 * 1 - 20 = 780.
        var expectedWidth = 800 * (maxX - minX) + sizeX;
        var expectedHeight = 600 * (maxY - minY) + sizeY;
        // Corner 0 has the smallest x and y and corner 2 is diagonally opposite, so these two fix
        // the whole rectangle.
        Assert.Equal(left, corners[0].X, 3);
        Assert.Equal(top, corners[0].Y, 3);
        Assert.Equal(left + expectedWidth, corners[2].X, 3);
        Assert.Equal(top + expectedHeight, corners[2].Y, 3);
        Assert.Equal(new Vector2(expectedWidth, expectedHeight), rt.Rect.Size);
    }

    [Fact]
    public void OffsetsMoveTheEdgesAndChildrenFollowAParentResize()
    {
        var world = new UiWorld();
        var panel = new GameObject("panel").AddComponent<RectTransform>();
        panel.SetParent(world.Canvas.Transform, keepWorld: false);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        var child = UiWorld.Rect(panel, "child", 5, 5, 10, 10);
        child.AnchorMin = child.AnchorMax = Vector2.One;

        // The size is 800 - 10 - 30 = 760 by 600 - 20 - 40 = 540. Rect is measured from the pivot,
        // here the centre, hence the start at minus half of each.
        Assert.Equal(new Rect(-380, -270, 760, 540), panel.Rect);
        Assert.Equal((new Vector2(10, 20), new Vector2(-30, -40)), (panel.OffsetMin, panel.OffsetMax));
        // The panel's far corner is at (770, 560), and the child keeps its anchored position of
        // (5, 5) from there even though its anchors were moved after it was placed.
        Assert.Equal(new Vector3(775, 565, 0), child.Position);

        Screen.SetSize(1000, 600);
        // The new screen width reaches the canvas and its descendants through this layout pass.
        // The panel's right edge moves from 770 to 970 and takes the child with it.
        world.Canvas.UpdateLayout();
        Assert.Equal(new Vector3(975, 565, 0), child.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlaceOrTheAnchoredPosition()
    {
        var world = new UiWorld();
        var left = world.Rect("left", 0, 0, 200, 200);
        var right = world.Rect("right", 400, 100, 200, 200);
        var card = UiWorld.Rect(left, "card", 10, 20, 50, 50);
        var badge = UiWorld.Rect(left, "badge", 5, 5, 10, 10);

        card.SetParent(right, keepWorld: true);
        badge.SetParent(right, keepWorld: false);
        world.Canvas.UpdateLayout();

        Assert.Equal(new Vector3(10, 20, 0), card.Position);
        // Staying at world (10, 20) under a parent that starts at (400, 100) means 10 - 400 = -390
        // and 20 - 100 = -80.
        Assert.Equal(new Vector2(-390, -80), card.AnchoredPosition);
        Assert.Equal(new Vector2(5, 5), badge.AnchoredPosition);
        Assert.Equal(new Vector3(405, 105, 0), badge.Position);
    }

    /// <summary>
    /// The 1600 by 600 rows have a width ratio of 2 and a height ratio of 1. A match of 0 takes the
    /// width, 1 takes the height, and 0.5 gives the geometric mean, the square root of 2, not the
    /// average of 1.5.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 800, 600, 0f, 2f)]
    [InlineData(1600, 600, 800, 600, 0f, 2f)]
    [InlineData(1600, 600, 800, 600, 1f, 1f)]
    [InlineData(1600, 600, 800, 600, 0.5f, 1.41421f)]
    [InlineData(400, 300, 800, 600, 0.3f, 0.5f)]
    public void ScalerBlendsWidthAndHeightMatching(int screenW, int screenH, float refW, float refH, float match, float expected)
    {
        var scaler = new GameObject("c").AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(screenW, screenH), 4);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2340, 1080, 1.5f)]
    [InlineData(1600, 1200, 1.25f)]
    [InlineData(720, 1280, 0.5625f)]
    public void ExpandingScalerFitsTheWholeReferenceOnTheScreen(int screenW, int screenH, float expected)
    {
        var scaler = new GameObject("c").AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ScreenMatch = ScreenMatchMode.Expand;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // Expand has to ignore this value and take the smaller ratio. At 2340 by 1080 the ratios
        // are about 1.83 and 1.5, so the answer is 1.5, where a half-and-half blend would give
        // about 1.66.
        scaler.MatchWidthOrHeight = 0.5f;
        Assert.Equal(expected, scaler.ComputeScaleFactor(screenW, screenH), 4);
    }

    [Fact]
    public void ScaledCanvasKeepsReferenceUnitsOnScreen()
    {
        var world = new UiWorld(1600, 1200);
        var scaler = world.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        world.Canvas.UpdateLayout();
        var rt = world.Rect("r", 100, 100, 50, 50);

        Assert.Equal(new Vector2(800, 600), world.Canvas.RectTransform.Rect.Size);
        // At scale 2 the rectangle covers 200 to 300 on screen. The point (120, 120) would be
        // inside only if the scale were ignored.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(250, 250)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(120, 120)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(300, 300), null, out var local));
        // Screen 300 is 150 in canvas units, and subtracting the rectangle's start at 100 leaves
        // 50.
        Assert.Equal(new Vector2(50, 50), local);
    }
}

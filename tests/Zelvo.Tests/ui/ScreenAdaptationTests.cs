/*
 * Checks the components that fit the interface to the screen, the hole mask, and the count of
 * elements under a point. The adapter tests set the simulated screen first, then add the adapter
 * and run a frame, after which they read the resulting scaler, scale or offsets. The hole tests
 * share HoleOverButton, which stacks a dimming overlay with a gap above a button. Pointer results
 * come from the stage, either as real clicks over several frames or as a direct hit count.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Tests.UI;

public sealed class ScreenAdaptationTests
{
    private readonly UiStage stage = new();

    /// <summary>
    /// Sixteen by nine is about 1.78. 2340 x 1080 is about 2.17 and gives 1, while 1600 x 1200
    /// (1.33) and the portrait screen (0.56) give 0. 1920 x 1080 is exactly the limit and also
    /// gives 0, so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1600, 1200, 0f)]
    [InlineData(1080, 1920, 0f)]
    public void TheCanvasMatchesHeightOnlyOnScreensWiderThanSixteenByNine(int width, int height, float match)
    {
        SimulatedInput.ScreenSize(width, height);
        stage.Canvas.GameObject.AddComponent<FullCanvasAdapter>();

        stage.Host.Step();

        Assert.Equal(match, stage.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    /// <summary>
    /// The scales are quotients of aspect ratios. Unforced, the larger ratio is divided by the
    /// smaller: 2.1667 / 1.7778 = 1.21875 and 1.7778 / 1.3333 = 1.3333. Forcing a side gives the
    /// inverse in these rows: 0.75 for the width at 1600 x 1200 and 0.8205 for the height at 2340 x
    /// 1080.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, false, 1f)]
    [InlineData(2340, 1080, false, false, 1.21875f)]
    [InlineData(1600, 1200, false, false, 1.3333333f)]
    [InlineData(1600, 1200, true, false, 0.75f)]
    [InlineData(2340, 1080, false, true, 0.8205128f)]
    public void AFullImageScalesToCoverTheScreenOrToTheForcedSide(int width, int height, bool forceWidth, bool forceHeight, float scale)
    {
        SimulatedInput.ScreenSize(width, height);
        var picture = stage.Image("picture", 0, 0, 1920, 1080).GameObject.AddComponent<FullImageAdapter>();
        picture.forceWidth = forceWidth;
        picture.forceHeight = forceHeight;

        stage.Host.Step();

        // The depth scale is expected to be 0, not 1, and the next test depends on that. The
        // floats are compared exactly, so the literals need their full precision.
        Assert.Equal(new Vector3(scale, scale, 0), picture.Transform.LocalScale);
    }

    /// <summary>
    /// A scale with a zero component gives a matrix without an inverse, so a hit test that needed
    /// the inverse would miss the picture.
    /// </summary>
    [Fact]
    public void AFlatPictureStillCatchesPointersDespiteItsDepthScaleOfZero()
    {
        SimulatedInput.ScreenSize(2340, 1080);
        stage.Image("picture", 0, 0, 1920, 1080).GameObject.AddComponent<FullImageAdapter>();
        stage.Host.Step();

        Assert.Equal(1, stage.HitsAt(2000, 1000));
    }

    /// <summary>
    /// Offsets are measured from the screen's sides: a right edge of 2260 on a 2340 wide screen
    /// gives -80. Fractions are cut toward zero on both sides, so 80.7 becomes 80 and 2259.3 - 2340
    /// = -80.7 becomes -80, not -81.
    /// </summary>
    [Theory]
    [InlineData(80f, 2260f, 80f, -80f)]
    [InlineData(80.7f, 2259.3f, 80f, -80f)]
    [InlineData(0f, 2340f, 0f, 0f)]
    public void ThePanelIsInsetLeftAndRightToTheSafeAreaInWholePixels(float left, float right, float min, float max)
    {
        SimulatedInput.ScreenSize(2340, 1080);
        SimulatedInput.SafeArea(Rect.MinMax(left, 0, right, 1080));
        var panel = stage.Rect("panel", 10, 10, 100, 100).GameObject.AddComponent<SafeAreaAdapter>();

        stage.Host.Step();

        var rect = panel.GetComponent<RectTransform>()!;
        // With the anchors stretched over the parent, the offsets are the insets themselves; the
        // position and size the panel was created with no longer count.
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(new Vector2(min, 0), rect.OffsetMin);
        Assert.Equal(new Vector2(max, 0), rect.OffsetMax);
    }

    [Fact]
    public void TurningTheDeviceOverRefreshesTheInsetsAtTheNextFrameButAResizeAloneDoesNot()
    {
        SimulatedInput.ScreenSize(2340, 1080);
        SimulatedInput.Orientation(ScreenOrientation.LandscapeLeft);
        SimulatedInput.SafeArea(Rect.MinMax(80, 0, 2340, 1080));
        var rect = stage.Rect("panel", 0, 0, 100, 100);
        rect.GameObject.AddComponent<SafeAreaAdapter>();
        stage.Host.Step();

        SimulatedInput.SafeArea(Rect.MinMax(0, 0, 2260, 1080));
        stage.Host.Step();
        // The numbers are copied here because rect is live and the next step changes its offsets.
        var sameOrientation = (rect.OffsetMin.X, rect.OffsetMax.X);
        SimulatedInput.Orientation(ScreenOrientation.LandscapeRight);
        stage.Host.Step();

        // The new safe area alone left the old insets of 80 and 0 in place; the changed
        // orientation made the adapter read it.
        Assert.Equal((80f, 0f), sameOrientation);
        Assert.Equal((0f, -80f), (rect.OffsetMin.X, rect.OffsetMax.X));
    }

    /// <summary>A button, and over it a hole mask whose full-screen hole image dims everything but the hole.</summary>
    private (Button Button, HoleImage Dim, HoleMask Mask) HoleOverButton()
    {
        var button = stage.Image("button", 100, 100, 100, 100).GameObject.AddComponent<Button>();
        var maskImage = stage.Image("hole", 100, 100, 100, 100);
        var mask = maskImage.GameObject.AddComponent<HoleMask>();
        mask.ShowMaskGraphic = false;
        // The dim image is a child of the hole at (100, 100), so an offset of -100 puts its corner
        // at the canvas origin, and 800 x 600 covers the stage's default screen.
        var dimRect = stage.Rect("dim", -100, -100, 800, 600, maskImage.Transform);
        var dim = dimRect.GameObject.AddComponent<HoleImage>();
        dim.Color = new Color(0, 0, 0, 0.7f);
        return (button, dim, mask);
    }

    [Fact]
    public void AClickInsideTheHoleReachesTheButtonBehindAndOneOutsideIsCaught()
    {
        var (button, _, mask) = HoleOverButton();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        stage.Click(150, 150);
        stage.Click(400, 400);
        // Counted while the mask is still enabled: one hit, the dim image, since neither hole nor
        // button reaches (400, 400).
        var outsideHits = stage.HitsAt(400, 400);
        // With the mask off there is no gap, so the third click is caught by the overlay and
        // clicks stays at 1.
        mask.Enabled = false;
        stage.Click(150, 150);

        Assert.Equal(1, clicks);
        Assert.Equal(1, outsideHits);
    }

    [Fact]
    public void AHoleImageDrawsOutsideItsMasksAndLikeAnyImageWithoutOne()
    {
        var (_, dim, _) = HoleOverButton();
        var loose = stage.Rect("loose", 0, 0, 10, 10).GameObject.AddComponent<HoleImage>();
        stage.Host.Step();

        var masked = dim.GetModifiedMaterial(dim.Material);
        var plain = loose.GetModifiedMaterial(loose.Material);

        Assert.Same(loose.Material, plain);
        // NotEqual against reference 1 draws where the mask has not marked the stencil, which is
        // outside the hole. Keep and a write mask of 0 leave the stencil as it was.
        Assert.Equal(
            (1, (int)StencilOp.Keep, (int)CompareFunction.NotEqual, 1, 0, (int)ColorWriteMask.All),
            (masked.GetInt(StencilMaterials.ReferenceProperty), masked.GetInt(StencilMaterials.OperationProperty), masked.GetInt(StencilMaterials.CompareProperty),
                masked.GetInt(StencilMaterials.ReadMaskProperty), masked.GetInt(StencilMaterials.WriteMaskProperty), masked.GetInt(StencilMaterials.ColorMaskProperty)));
        // Asking again must return the same material instead of building another one for each
        // call.
        Assert.Same(masked, dim.GetModifiedMaterial(dim.Material));
    }

    [Fact]
    public void ChackCountsEveryElementOfTheCanvasUnderThePoint()
    {
        stage.Image("back", 0, 0, 300, 300);
        stage.Image("front", 50, 50, 50, 50);
        stage.Host.Step();

        // (60, 60) lies in both images, (200, 200) in "back" alone and (500, 500) in neither,
        // which gives 2, 1 and 0.
        Assert.Equal((2, 1, 0), (ChackRayUI.Chack(stage.Events, new Vector2(60, 60)), ChackRayUI.Chack(stage.Events, new Vector2(200, 200)), ChackRayUI.Chack(stage.Events, new Vector2(500, 500))));
    }

    [Fact]
    public void ChackIsZeroWithoutACanvasObjectOrItsRaycaster()
    {
        stage.Image("back", 0, 0, 300, 300);
        stage.Host.Step();
        // "back" still covers (60, 60), so the zero comes from the missing raycaster and not from
        // an empty spot.
        EngineObject.DestroyImmediate(stage.Canvas.GetComponent<GraphicRaycaster>());
        var withoutRaycaster = ChackRayUI.Chack(stage.Events, new Vector2(60, 60));

        // The stage named this object with ChackRayUI.CanvasName. After the renaming no canvas
        // object has that name, and the call must answer 0 instead of throwing.
        stage.Canvas.GameObject.Name = "Renamed";

        Assert.Equal((0, 0), (withoutRaycaster, ChackRayUI.Chack(stage.Events, new Vector2(60, 60))));
    }
}

/*
 * Checks that a change to a UI already drawn shows in the very next picture. For each named
 * change, the test builds one scene, draws it, confirms the starting picture, applies the change
 * and captures again. The change's name ties the pieces together: Changes lists it, Apply performs
 * it and Shows probes pixels that tell the new picture from a stale one. A new change needs an
 * entry in all three, since Apply throws on a name it lacks and Shows answers false.
 */
using System.Numerics;
using Engine.Fixtures;
using Engine.Rendering;
using Engine.UI;
using static Engine.Fixtures.Pixels;
using static Engine.Fixtures.UiRects;

namespace Engine.Tests.Window;

/// <summary>What the window keeps of the UI between frames never outlives a change: each change shows on the next frame.</summary>
[Collection("Window")]
public class WindowUiCacheTests(WindowFixture fixture)
{
    private static readonly Color Background = Color.Black;

    private sealed record Scene(Canvas Front, Canvas Back, RectTransform Box, Image Red, Image Blue, Label Text, Mask Mask);

    public static TheoryData<string> Changes => new()
    {
        "the box moves", "the box grows", "the mask turns on", "the material changes", "the back canvas sorts to the front",
        "the text changes", "the text colour changes", "the image is deactivated", "the image is reactivated", "the tint changes",
        "the image moves before its sibling", "the canvas scales",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeShowsOnTheNextFrame(string change)
    {
        fixture.Host.ResetWorld();
        var scene = Build();
        fixture.Host.Frame();
        var before = fixture.Host.CaptureFrame();
        Assert.True(IsRed(At(before, 30, 30)), "the red image is not drawn to begin with");
        Assert.True(IsBlue(At(before, 230, 30)), "the blue image is not drawn over the red one to begin with");

        Apply(scene, change);
        // No Frame call comes between the change and this capture, so the capture itself has to
        // draw the changed scene.
        var after = fixture.Host.CaptureFrame();

        Assert.True(Shows(scene, change, after), $"after '{change}' the next frame still shows the old picture");
    }

    private static void Apply(Scene scene, string change)
    {
        switch (change)
        {
            // Positive y moves down the screen: red goes from y 20 to 120 to y 120 to 220, which
            // uncovers (30, 30) and covers (30, 130).
            case "the box moves": scene.Box.AnchoredPosition += new Vector2(0, 100); break;
            case "the box grows": scene.Box.SizeDelta += new Vector2(0, 100); break;
            // Clips red to the box's y 20 to 80, so its overhang at y 95 turns to background.
            case "the mask turns on": scene.Mask.Enabled = true; break;
            // The grey texture is multiplied by the image's red, which gives half red.
            case "the material changes": scene.Red.Material = new Material(ShaderRegistry.UI) { MainTexture = Solid(new Color(0.5f, 0.5f, 0.5f)) }; break;
            // 5 beats the front canvas's 1, so red covers blue where they overlap, at (230, 30).
            case "the back canvas sorts to the front": scene.Back.SortingOrder = 5; break;
            case "the text changes": scene.Text.Text = ""; break;
            // Bright needs all three channels high, so text that has turned green no longer counts
            // as bright.
            case "the text colour changes": scene.Text.Color = Color.Green; break;
            case "the image is deactivated": scene.Red.GameObject.SetActive(false); break;
            case "the image is reactivated":
                scene.Red.GameObject.SetActive(false);
                // Collects the draw order while the image is inactive, so anything kept from this
                // collection lacks the image and the reactivation has to renew it. Without this
                // step, nothing would look at the UI between the two toggles.
                _ = UIDrawOrder.Collect();
                scene.Red.GameObject.SetActive(true);
                break;
            case "the tint changes": scene.Red.TintColor = new Color(0.5f, 0.5f, 0.5f); break;
            // Later siblings draw on top, so red now covers green, which spans 50 to 110 both ways
            // and hid red at (60, 60).
            case "the image moves before its sibling": scene.Red.Transform.SetAsLastSibling(); break;
            // Doubles red's span to x 40 to 520 and y 40 to 240, which takes in (300, 200), a
            // point outside it before.
            case "the canvas scales": scene.Back.ScaleFactor = 2; break;
            default: throw new ArgumentException(change, nameof(change));
        }
    }

    private static bool Shows(Scene scene, string change, Texture2D shot) => change switch
    {
        "the box moves" => IsRed(At(shot, 30, 130)) && At(shot, 30, 30) == Background,
        "the box grows" => IsRed(At(shot, 30, 130)),
        "the mask turns on" => At(shot, 30, 95) == Background && IsRed(At(shot, 30, 30)),
        "the material changes" => IsHalfRed(At(shot, 30, 30)),
        "the back canvas sorts to the front" => IsRed(At(shot, 230, 30)),
        "the text changes" => Bright(shot, new Rect(20, 300, 300, 60)) == 0,
        "the text colour changes" => Bright(shot, new Rect(20, 300, 300, 60)) == 0 && Count(shot, new Rect(20, 300, 300, 60), IsGreen) > 30,
        "the image is deactivated" => At(shot, 30, 30) == Background,
        "the image is reactivated" => IsRed(At(shot, 30, 30)),
        "the tint changes" => IsHalfRed(At(shot, 30, 30)),
        "the image moves before its sibling" => IsRed(At(shot, 60, 60)),
        "the canvas scales" => IsRed(At(shot, 300, 200)),
        _ => false,
    };

    /// <summary>
    /// A box holding a red image that stretches with it and runs 40 pixels below it (the box's mask is off), and a dark green
    /// one over part of it; a blue image on a canvas sorted in front over the red image's right end; a label below.
    /// </summary>
    private static Scene Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Background;
        var front = new GameObject("Front").AddComponent<Canvas>();
        front.SortingOrder = 1;
        var back = new GameObject("Back").AddComponent<Canvas>();
        var box = Place(back.Transform, "Box", 20, 20, 300, 60);
        // Nearly transparent black over a black background, so the box's own image does not
        // disturb the probes that expect plain background.
        box.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        var mask = box.GameObject.AddComponent<Mask>();
        mask.ShowMaskGraphic = false;
        mask.Enabled = false;
        // Once the anchors span the box, the size given here is added to the box's: 300 - 60 = 240
        // wide and 60 + 40 = 100 high. Red then covers x 20 to 260 and y 20 to 120, and grows with
        // the box.
        var red = Image(Place(box, "Red", 0, 0, -60, 40), Color.Red);
        red.RectTransform.AnchorMax = Vector2.One;
        Image(Place(box, "Green", 30, 30, 60, 60), new Color(0, 0.5f, 0));
        var blue = Image(Place(front.Transform, "Blue", 200, 20, 100, 40), Color.Blue);
        var text = Place(back.Transform, "Text", 20, 300, 300, 60).GameObject.AddComponent<Label>();
        text.Text = "Zelvo Zelvo";
        text.FontSize = 40;
        text.RaycastTarget = false;
        return new Scene(front, back, box, red, blue, text, mask);
    }

    private static Image Image(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Texture2D Solid(Color color)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels([color, color, color, color]);
        texture.Apply();
        return texture;
    }

    private static bool IsRed(Color c) => c.R > 0.9f && c.G < 0.1f && c.B < 0.1f;

    private static bool IsGreen(Color c) => c.G > 0.9f && c.R < 0.1f && c.B < 0.1f;

    /// <summary>
    /// The band shuts out full red, so a stale picture fails, and leaves slack around 0.5 for
    /// rounding.
    /// </summary>
    private static bool IsHalfRed(Color c) => c.R is > 0.4f and < 0.6f && c.G < 0.1f && c.B < 0.1f;

    private static bool IsBlue(Color c) => c.B > 0.9f && c.R < 0.1f && c.G < 0.1f;

    private static int Bright(Texture2D shot, Rect r) => Count(shot, r, c => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f);
}

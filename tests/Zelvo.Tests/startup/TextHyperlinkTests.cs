/*
 * Tests TextHyperlink from markup to click. Link tags are taken out of the drawn text and kept as
 * glyph ranges, the laid-out ranges become one box per line, and a click inside a box raises
 * onClick with the link's name. Panel sets up a text with fixed font metrics so the boxes can be
 * worked out by hand, and Click uses the same origin.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zelvo.Tests.Startup;

public sealed class TextHyperlinkTests : StartupScope
{
    /// <summary>
    /// Start is inclusive and End exclusive, and spaces and line breaks do not count. In the first
    /// row "Read" and "the" make 7 glyphs, so the 9 letters of "agreement" span 7 to 16.
    /// </summary>
    public static TheoryData<string, string, (string Name, int Start, int End)[]> Texts => new()
    {
        { "Read the <a href=user><color=#3388ff>agreement</color></a>", "Read the agreement", [("user", 7, 16)] },
        { "Read <a href=user>the agreement</a> now", "Read the agreement now", [("user", 4, 16)] },
        { "<b>Please</b> read\nthe <a href=privacy>policy</a>.", "Please read\nthe policy.", [("privacy", 13, 19)] },
        { "<a href=user>the <color=red>rules</color></a> and <a href=privacy>privacy</a>", "the rules and privacy", [("user", 0, 8), ("privacy", 11, 18)] },
        { "no links, <i>only text</i>", "no links, <i>only text</i>", [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void LinksCountDrawnGlyphsAndTheirMarkupIsNotDrawn(string text, string drawn, (string Name, int Start, int End)[] links)
    {
        var label = new GameObject("Text").AddComponent<TextHyperlink>();

        var output = label.GetOutputText(text);

        Assert.Equal(drawn, RichText.Strip(output));
        label.Text = text;
        Assert.Equal(links, label.Hyperlinks.Select(l => (l.Name, l.StartIndex, l.EndIndex)));
    }

    [Fact]
    public void ALinkWrappedOverTwoLinesGetsTwoBoxesAndOnlyItsGlyphsTakeClicks()
    {
        var (text, clicks) = Panel("Read <a href=user>our user agreement</a> now");

        var boxes = Assert.Single(text.Hyperlinks).BoxList;

        // A line of 100 pixels holds 16 glyphs, so "agreement" wraps. The first box starts after 5
        // characters, 5 x 6 = 30, and is 8 x 6 = 48 wide; the second is 9 x 6 = 54 wide, one line
        // lower.
        Assert.Equal([new Rect(30, 0, 48, 10), new Rect(0, 12, 54, 10)], boxes.Select(Rounded));
        // The first two clicks fall inside the second and first box; the last two fall right of
        // the second box and left of the first.
        Click(text, 27, 17);
        Click(text, 40, 5);
        Click(text, 63, 17);
        Click(text, 10, 5);
        Assert.Equal(["user", "user"], clicks);
        Assert.Equal(2, Console.Texts(ConsoleSeverity.Log).Count(t => t == "localPoint"));
    }

    [Fact]
    public void ACentredSecondLineStillStartsItsOwnBox()
    {
        var (text, _) = Panel("<a href=user>abcdefghijklmnop qr</a>", TextAnchor.UpperCenter);

        var boxes = Assert.Single(text.Hyperlinks).BoxList;

        // Centring puts 96 pixels at (100 - 96) / 2 = 2 and 12 pixels at 44, so the second line
        // begins to the right of where the first began.
        Assert.Equal([new Rect(2, 0, 96, 10), new Rect(44, 12, 12, 10)], boxes.Select(Rounded));
    }

    [Fact]
    public void TestBoxesAreAddedAtStartForLinksAlreadyLaidOut()
    {
        var (text, _) = Panel("Read <a href=user>our user agreement</a> now");
        // Reading the property lays the links out before the first frame, which is the state this
        // test needs when the component starts.
        _ = text.Hyperlinks;

        Host.Step();

        var bounds = text.GetComponentsInChildren<Image>().Where(i => i.GameObject.Name == "GOBoundBox[user]").ToList();
        Assert.Equal(2, bounds.Count);
        Assert.All(bounds, b => Assert.False(b.RaycastTarget));
        Assert.All(bounds, b => Assert.Equal(0.5f, b.Color.A));
        // The image's position is the centre of its box: (0, 12) plus half of (54, 10) is (27,
        // 17).
        Assert.Equal(new Vector2(0, 12) + new Vector2(54, 10) / 2, new Vector2(bounds[1].RectTransform.LocalPosition.X, bounds[1].RectTransform.LocalPosition.Y));
    }

    private static Rect Rounded(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    /// <summary>A 100 x 40 text at (100, 50) in a monospaced built-in font of size 10 (6 pixels a glyph, 12 a line).</summary>
    private (TextHyperlink Text, List<string> Clicks) Panel(string markup, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.UpdateLayout();
        var go = new GameObject("Text");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.Transform, keepWorld: false);
        // With anchors and pivot at zero, the anchored position is the text's own origin, which is
        // why Click can add 100 and 50.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 40);
        rt.AnchoredPosition = new Vector2(100, 50);
        var text = go.AddComponent<TextHyperlink>();
        text.Fonts = new FontSet([BuiltInFontFace.Instance]);
        text.FontSize = 10;
        text.Alignment = alignment;
        text.Text = markup;
        var clicks = new List<string>();
        text.onClick += clicks.Add;
        return (text, clicks);
    }

    /// <summary>
    /// Takes a point relative to the text; the offsets must match the position set in Panel.
    /// </summary>
    private static void Click(TextHyperlink text, float x, float y) =>
        text.OnPointerClick(new PointerEventData(null) { Position = new Vector2(100 + x, 50 + y) });
}

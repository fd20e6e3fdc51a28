/*
 * Checks the path from marked-up text to placed glyphs, and the fonts that measure them. Rich text
 * is parsed into characters that carry a style, the layout turns these into glyphs with a
 * position, and a FontSet picks the face for a character. The layout tests use the built-in face,
 * so their numbers do not depend on the machine, while several font tests need the DejaVu Sans
 * file, and one a Chinese font, to be installed.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    private static readonly TextStyle Base = new(Color.White, false, 20);

    [Fact]
    public void TagsStyleTheTextAndAreNotShown()
    {
        // Tags leave no entry in the result, so the indexes count shown characters only: 1 is the
        // red b, 2 the red and bold c, 3 the d at size 40, and 4 the e, back at the base size.
        var chars = RichText.Parse("a<color=#ff0000>b<b>c</b></color><size=40>d</size>e", Base);

        Assert.Equal("abcde", string.Concat(chars.Select(c => (char)c.Codepoint)));
        Assert.Equal(Color.White, chars[0].Style.Color);
        Assert.Equal(Color.Red, chars[1].Style.Color);
        Assert.True(chars[2].Style.Bold);
        Assert.False(chars[3].Style.Bold);
        Assert.Equal(40, chars[3].Style.Size);
        Assert.Equal(20, chars[4].Style.Size);
    }

    /// <summary>
    /// Unknown tags, a closing tag without an opening one and a bad colour value are kept as text.
    /// A valid opening tag that is not closed still counts as a tag, so "&lt;color=#00ff00&gt;open"
    /// shows "open".
    /// </summary>
    [Theory]
    [InlineData("a<i>b", "a<i>b")]
    [InlineData("x</color>y", "x</color>y")]
    [InlineData("<color=nope>z", "<color=nope>z")]
    [InlineData("1 < 2", "1 < 2")]
    [InlineData("<color=#00ff00>open", "open")]
    [InlineData("<b>粗</b>体", "粗体")]
    public void UnknownOrUnmatchedTagsStayLiteral(string text, string shown) => Assert.Equal(shown, RichText.Strip(text));

    [Fact]
    public void WithoutRichTextTagsAreShown() =>
        Assert.Equal("<b>x</b>", string.Concat(RichText.Parse("<b>x</b>", Base, richText: false).Select(c => (char)c.Codepoint)));
}

public class TextLayoutTests
{
    private static readonly FontSet Fixed = new([BuiltInFontFace.Instance]);
    private static readonly TextStyle Base = new(Color.White, false, 10);

    /// <summary>
    /// "abc" is 18 wide and 12 high in a 100 by 100 box: centred, it starts at 82 / 2 = 41 and 88 /
    /// 2 = 44; at the lower right, at 82 and 88.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 41, 44)]
    [InlineData(TextAnchor.LowerRight, 82, 88)]
    public void AlignsTheLineInItsRectangle(TextAnchor anchor, float x, float top)
    {
        var glyphs = TextLayout.Layout(RichText.Parse("abc", Base), Fixed, 100, 100, anchor, wrap: false);
        Assert.Equal(x, glyphs[0].X, 3);
        Assert.Equal(top, glyphs[0].Top, 3);
    }

    [Fact]
    public void WrapsAtSpacesAndBreaksWordsLongerThanTheLine()
    {
        // A width of 32 holds five advances of 6. "ab cd" fits exactly five, while "efghij" needs
        // 36 and is split after its fifth letter.
        var glyphs = TextLayout.Layout(RichText.Parse("ab cd efghij", Base), Fixed, 32, 100, TextAnchor.UpperLeft, wrap: true);
        // Glyphs with the same top form a line; the visibility filter drops the spaces, which is
        // why the first line reads "abcd".
        var lines = glyphs.Where(g => g.IsVisible).GroupBy(g => g.Top).Select(g => string.Concat(g.Select(c => (char)c.Codepoint))).ToList();

        Assert.Equal(["abcd", "efghi", "j"], lines);
    }

    [Fact]
    public void ChineseTextBreaksBetweenCharacters()
    {
        // There is no space to wrap at, so a second distinct top can only come from a break
        // between two characters.
        var glyphs = TextLayout.Layout(RichText.Parse("你好世界", Base), Fixed, 13, 100, TextAnchor.UpperLeft, wrap: true);
        Assert.Equal(2, glyphs.Select(g => g.Top).Distinct().Count());
    }

    [Fact]
    public void NewLinesStartLinesAndDrawNothing()
    {
        // The line break keeps its own invisible glyph, so glyph indexes still match the
        // characters and b is at 2.
        var glyphs = TextLayout.Layout(RichText.Parse("a\nb", Base), Fixed, 100, 100, TextAnchor.UpperLeft, wrap: false);
        Assert.False(glyphs[1].IsVisible);
        Assert.Equal(12, glyphs[2].Top, 3);
        Assert.Equal(0, glyphs[2].X);
    }
}

public class FontTests
{
    [Fact]
    public void SystemFontsPutLatinFirstAndCoverChinese()
    {
        var set = new FontSet(FontLocator.FindSystemFaces());
        var latin = set.FaceFor('A');
        var chinese = set.FaceFor('中');

        Assert.Contains("DejaVu", latin.FilePath);
        Assert.True(chinese.HasGlyph('中'), $"no Chinese font among {string.Join(", ", set.Faces.Select(f => f.FilePath))}");
        Assert.True(latin.Advance('W', 20) > latin.Advance('i', 20));
        Assert.InRange(latin.LineHeight(20), 20, 30);
    }

    [Fact]
    public void MissingFontsFallBackToTheBuiltInFont()
    {
        // The lookup function stands in for the system's font search; answering null for each
        // family acts out a machine without fonts.
        var faces = FontLocator.FindSystemFaces(_ => null);
        Assert.Empty(faces);
        Assert.Same(BuiltInFontFace.Instance, new FontSet(faces).FaceFor('中'));
    }

    [Theory]
    [InlineData(false, "built-in font")]
    [InlineData(true, "No font with Chinese glyphs")]
    public void DiscoveryWarnsWhenFontsAreMissing(bool latinOnly, string warning)
    {
        var sink = new CapturingConsoleSink();
        // The console's sinks are shared by the whole process, so the finally block must take this
        // one out even when an assertion fails.
        EngineConsole.AddSink(sink);
        try
        {
            var set = FontSet.Discover(family => latinOnly && family == "DejaVu Sans" ? FontLocator.Match(family) : null);
            Assert.Equal(latinOnly ? 1 : 0, set.Faces.Count(f => f.FilePath is not null));
        }
        finally
        {
            EngineConsole.RemoveSink(sink);
        }
        Assert.Contains(sink.Texts(ConsoleSeverity.Warning), t => t.Contains(warning));
    }

    [Fact]
    public void AnAnswerOfAnotherFamilyIsNotTaken()
    {
        // A font search may answer with a substitute. Here each request gets DejaVu Sans, whatever
        // was asked, and just one face may come of it.
        var faces = FontLocator.FindSystemFaces(family => new FontMatch("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0, "DejaVu Sans"));
        Assert.Single(faces);
    }

    [Fact]
    public void AFaceOfACollectionIsReadAndCanBeCutOutAsAFontOfItsOwn()
    {
        var single = File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var collection = WrapInCollection(single);

        var face = TrueTypeFace.Parse(collection, 0);
        var extracted = TrueTypeFace.Parse(FontTables.ExtractFace(collection, 0));
        var original = TrueTypeFace.Parse(single);

        Assert.True(FontTables.IsCollection(collection));
        // Compares presence and advance together, over plain, accented, Chinese and blank
        // characters, so moved table offsets must lead to the same data.
        foreach (var c in "Aé中 ")
            Assert.Equal((original.HasGlyph(c), original.Advance(c, 20)), (face.HasGlyph(c), face.Advance(c, 20)));
        Assert.Equal(original.LineHeight(30), extracted.LineHeight(30));
        Assert.Equal(original.Advance('W', 30), extracted.Advance('W', 30));
        // The collection holds one face, so index 1 is out of range.
        Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(collection, 1));
    }

    /// <summary>A one-face collection: the collection header, then the font with its table offsets moved past the header.</summary>
    private static byte[] WrapInCollection(byte[] font)
    {
        // Four fields of four bytes: the tag, the version, the number of fonts and the offset of
        // the first font.
        const int header = 16;
        var result = new byte[header + font.Length];
        "ttcf"u8.CopyTo(result);
        // The fields are big-endian: byte 5 makes the version 1.0, byte 11 the count 1, and byte
        // 15 the font's offset 16.
        result[5] = 1;
        result[11] = 1;
        result[15] = header;
        font.CopyTo(result, header);
        // The table count is a big-endian 16-bit number at byte 4 of the font.
        var tables = (font[4] << 8) | font[5];
        for (var i = 0; i < tables; i++)
        {
            // Table records follow the font's 12-byte header, 16 bytes each, with the table's
            // offset 8 bytes in. Offsets count from the start of the file, so each grows by the 16
            // bytes put in front.
            var at = header + 12 + i * 16 + 8;
            var offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(result.AsSpan(at));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(at), offset + header);
        }
        return result;
    }

    /// <summary>
    /// In turn: an empty file, a header that announces nine tables and then ends, and a collection
    /// that holds no fonts.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 0 })]
    public void DamagedFontFilesAreRefusedClearly(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(data));
}

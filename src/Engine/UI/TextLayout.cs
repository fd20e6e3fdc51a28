/*
 * Turns styled characters into glyph positions in two passes. BreakLines first splits the text
 * into lines, each a list of indices into the character list; Layout then measures every line and
 * places its characters from the anchor, line by line downwards. Each input character ends up in
 * exactly one line, so the result has one glyph per character in the same order, blanks and
 * newlines included.
 */
using System.Text;

namespace Engine.UI;

/// <summary>A placed character: its cell's left edge and top from the rectangle's top-left corner, y down.</summary>
public readonly record struct PlacedGlyph(int Codepoint, TextStyle Style, IFontFace Face, float X, float Top, float Advance, float Baseline)
{
    /// <summary>Spaces and other blank characters take room but draw nothing.</summary>
    public bool IsVisible => Draws(Codepoint);

    /// <summary>Whether a character of this code point draws a glyph, a quad of four vertices in a label's mesh.</summary>
    public static bool Draws(int codepoint) => Rune.TryCreate(codepoint, out var rune) && !Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune);
}

/// <summary>Lays styled characters out in lines inside a rectangle: wrapping at spaces and between Chinese characters, then aligning.</summary>
public static class TextLayout
{
    public static List<PlacedGlyph> Layout(IReadOnlyList<StyledChar> chars, FontSet fonts, float width, float height, TextAnchor anchor, bool wrap, float lineSpacing = 1f)
    {
        var lines = BreakLines(chars, fonts, width, wrap);
        var placed = new List<PlacedGlyph>(chars.Count);
        var metrics = lines.Select(line => LineMetrics(line, chars, fonts)).ToList();
        var total = metrics.Sum(m => m.Height * lineSpacing);
        // The anchor's number holds both alignments, three columns to a row: 5 gives column 2
        // (right) and row 1 (middle).
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        // Text taller than the rectangle is not cut: with height 100 and total 140, the middle row
        // starts at -20 and spills equally at both ends.
        var top = row switch { 0 => 0f, 1 => (height - total) / 2, _ => height - total };
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var (lineHeight, ascent) = metrics[l];
            var lineWidth = VisibleWidth(line, chars, fonts);
            var x = column switch { 0 => 0f, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
            foreach (var index in line)
            {
                var c = chars[index];
                var face = fonts.FaceFor(c.Codepoint);
                var advance = c.Codepoint == '\n' ? 0 : face.Advance(c.Codepoint, c.Style.Size);
                var baseline = top + ascent;
                // All characters of a line share its baseline, and each cell's top is that
                // baseline less the ascent of its own face and size, so small and large text line
                // up at the bottom.
                placed.Add(new PlacedGlyph(c.Codepoint, c.Style, face, x, baseline - face.Ascent(c.Style.Size), advance, baseline));
                x += advance;
            }
            top += lineHeight * lineSpacing;
        }
        return placed;
    }

    private static List<List<int>> BreakLines(IReadOnlyList<StyledChar> chars, FontSet fonts, float width, bool wrap)
    {
        var lines = new List<List<int>> { new() };
        var lineWidth = 0f;
        // The position within the current line, not within the text, of the last character a break
        // may follow; -1 when there is none.
        var breakAfter = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            var line = lines[^1];
            if (c.Codepoint == '\n')
            {
                // The newline stays on the line it ends. A newline at the very end leaves an empty
                // last line, which still takes up height.
                line.Add(i);
                lines.Add([]);
                lineWidth = 0;
                breakAfter = -1;
                continue;
            }
            var advance = fonts.FaceFor(c.Codepoint).Advance(c.Codepoint, c.Style.Size);
            // A line keeps at least one character, however narrow the width, so each wrap makes
            // progress. A space never starts a wrap; it hangs over the edge instead.
            if (wrap && line.Count > 0 && lineWidth + advance > width && c.Codepoint != ' ')
            {
                // Breaks right here before a CJK character or when the line has no break place,
                // which cuts a long word. Otherwise the part after the last break place moves
                // down: with advances of 10 and width 40, "ab cd" overflows at d, "ab " stays and
                // "c" is carried.
                var split = IsCjk(c.Codepoint) || breakAfter < 0 ? line.Count : breakAfter + 1;
                var carried = line.GetRange(split, line.Count - split);
                line.RemoveRange(split, line.Count - split);
                lines.Add(carried);
                line = carried;
                lineWidth = carried.Sum(k => fonts.FaceFor(chars[k].Codepoint).Advance(chars[k].Codepoint, chars[k].Style.Size));
                breakAfter = -1;
            }
            line.Add(i);
            lineWidth += advance;
            if (c.Codepoint == ' ' || IsCjk(c.Codepoint)) breakAfter = line.Count - 1;
        }
        return lines;
    }

    private static (float Height, float Ascent) LineMetrics(List<int> line, IReadOnlyList<StyledChar> chars, FontSet fonts)
    {
        // An empty line has no size of its own and borrows that of the text's first character, or
        // 0 for empty text.
        if (line.Count == 0) return (fonts.Primary.LineHeight(chars.Count > 0 ? chars[0].Style.Size : 0), fonts.Primary.Ascent(chars.Count > 0 ? chars[0].Style.Size : 0));
        float height = 0, ascent = 0;
        foreach (var index in line)
        {
            var size = chars[index].Style.Size;
            // Measured with the primary font even where another face draws the character, so line
            // height depends on sizes alone.
            height = Math.Max(height, fonts.Primary.LineHeight(size));
            ascent = Math.Max(ascent, fonts.Primary.Ascent(size));
        }
        return (height, ascent);
    }

    private static float VisibleWidth(List<int> line, IReadOnlyList<StyledChar> chars, FontSet fonts)
    {
        // Trailing spaces and the newline are left out, so they do not shift centred or
        // right-aligned lines.
        var end = line.Count;
        while (end > 0 && (chars[line[end - 1]].Codepoint is ' ' or '\n')) end--;
        var width = 0f;
        for (var k = 0; k < end; k++) width += fonts.FaceFor(chars[line[k]].Codepoint).Advance(chars[line[k]].Codepoint, chars[line[k]].Style.Size);
        return width;
    }

    /// <summary>
    /// The first range also takes in kana and CJK punctuation. Hangul syllables, from 0xAC00, lie
    /// outside and wrap at spaces.
    /// </summary>
    private static bool IsCjk(int codepoint) => codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}

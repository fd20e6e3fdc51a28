/*
 * Turns a font's cmap table into a dictionary from code point to glyph index. Read scores every
 * encoding record by platform, encoding and format, keeps the offset of the best one, and hands
 * that subtable to the reader for its format: ReadSegmentMapping for 4, ReadSegmentedCoverage for
 * 12. Both readers leave out code points that map to glyph 0, so a missing key means the font has
 * no glyph for that character.
 */
namespace Engine.UI;

/// <summary>Reads a font's Unicode character map (formats 4 and 12) into code point → glyph index.</summary>
internal static class CharacterMap
{
    public static Dictionary<int, int> Read(ReadOnlySpan<byte> cmap)
    {
        var count = TrueTypeFace.U16(cmap, 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            // Records follow a 4-byte header and take 8 bytes each, so record 2 starts at 4 + 2 *
            // 8 = 20.
            var record = 4 + i * 8;
            int platform = TrueTypeFace.U16(cmap, record), encoding = TrueTypeFace.U16(cmap, record + 2);
            var offset = (int)TrueTypeFace.U32(cmap, record + 4);
            // An offset of 2^31 or more turns negative in the cast; the upper bound leaves room
            // for the two format bytes read next.
            if (offset < 0 || offset + 2 > cmap.Length) continue;
            var format = TrueTypeFace.U16(cmap, offset);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                _ => 0,
            };
            // The strict comparison keeps the first of equally ranked subtables and never accepts
            // rank 0, so best stays -1 when nothing usable is found.
            if (rank > bestRank) (best, bestRank) = (offset, rank);
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
        var table = cmap[best..];
        return TrueTypeFace.U16(table, 0) == 12 ? ReadSegmentedCoverage(table) : ReadSegmentMapping(table);
    }

    private static Dictionary<int, int> ReadSegmentMapping(ReadOnlySpan<byte> t)
    {
        var map = new Dictionary<int, int>();
        var segments = TrueTypeFace.U16(t, 6) / 2;
        // Four parallel arrays with one 2-byte slot per segment, and 2 padding bytes after the end
        // codes. With 2 segments they start at 14, 20, 24 and 28.
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = TrueTypeFace.U16(t, ends + s * 2), start = TrueTypeFace.U16(t, starts + s * 2);
            int delta = TrueTypeFace.I16(t, deltas + s * 2), rangeOffset = TrueTypeFace.U16(t, rangeOffsets + s * 2);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps modulo 65536: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own slot, not from the table start. With
                    // rangeOffsets 28, s 1, rangeOffset 2 and c - start 3, the glyph is read at 28
                    // + 2 + 2 + 6 = 38.
                    var at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    if (at + 2 > t.Length) continue;
                    glyph = TrueTypeFace.U16(t, at);
                    // A stored 0 means no glyph, so the delta must not turn it into a real index.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static Dictionary<int, int> ReadSegmentedCoverage(ReadOnlySpan<byte> t)
    {
        var map = new Dictionary<int, int>();
        var groups = TrueTypeFace.U32(t, 12);
        // Checking the count against the 12-byte groups that fit keeps a corrupt count from
        // driving the loop; a 40-byte table holds at most 2.
        if (groups > (uint)(t.Length - 16) / 12) throw new InvalidDataException("The font's character map is cut short.");
        for (var g = 0; g < groups; g++)
        {
            var at = 16 + g * 12;
            uint start = TrueTypeFace.U32(t, at), end = TrueTypeFace.U32(t, at + 4), glyph = TrueTypeFace.U32(t, at + 8);
            // The Unicode limit bounds the inner loop and keeps the cast to int lossless; a bad
            // group is skipped and the rest still load.
            if (end > 0x10FFFF || start > end) continue;
            for (var c = start; c <= end; c++)
                if (glyph + (c - start) != 0) map[(int)c] = (int)(glyph + (c - start));
        }
        return map;
    }
}

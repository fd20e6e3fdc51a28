/*
 * Turns big-endian font tables into a character-to-glyph map and unscaled metrics, then answers
 * layout queries from those alone. Load reads the file and hands its bytes to Parse, which checks
 * the header values and builds the face through the private constructor. The metrics stay in font
 * units, and each query multiplies by Scale for the requested pixel size.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Reads what text layout needs from a TrueType or OpenType file (or one face of a collection): the character
/// map, horizontal advances and the line metrics. Sizes are pixel heights from ascender to descender.
/// </summary>
public sealed class TrueTypeFace : IFontFace
{
    private readonly Dictionary<int, int> glyphs;
    private readonly ushort[] advances;
    private readonly float ascender;
    private readonly float descender;
    private readonly float lineGap;

    private TrueTypeFace(string? path, int faceIndex, Dictionary<int, int> glyphs, ushort[] advances, float ascender, float descender, float lineGap)
    {
        FilePath = path;
        FaceIndex = faceIndex;
        this.glyphs = glyphs;
        this.advances = advances;
        this.ascender = ascender;
        this.descender = descender;
        this.lineGap = lineGap;
    }

    public string? FilePath { get; }
    public int FaceIndex { get; }

    public static TrueTypeFace Load(string path, int faceIndex = 0) => Parse(File.ReadAllBytes(path), faceIndex, path);

    /// <summary>Parses font bytes; damaged or unsupported files raise <see cref="InvalidDataException"/>.</summary>
    public static TrueTypeFace Parse(byte[] data, int faceIndex = 0, string? path = null)
    {
        try
        {
            var reader = new FontTables(data, faceIndex);
            var head = reader.Table("head");
            var hhea = reader.Table("hhea");
            var hmtx = reader.Table("hmtx");
            var unitsPerEm = U16(head, 18);
            if (unitsPerEm == 0) throw new InvalidDataException("The font's units per em are zero.");
            float asc = I16(hhea, 4), desc = I16(hhea, 6), gap = I16(hhea, 8);
            // Scale divides by this difference, so it must be positive here.
            if (asc - desc <= 0) throw new InvalidDataException("The font's ascender is not above its descender.");
            var metricCount = U16(hhea, 34);
            var advances = new ushort[metricCount];
            // Each hmtx record is four bytes with the advance first; the remaining two bytes are
            // skipped.
            for (var i = 0; i < metricCount; i++) advances[i] = U16(hmtx, i * 4);
            return new TrueTypeFace(path, faceIndex, CharacterMap.Read(reader.Table("cmap")), advances, asc, desc, gap);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // Slicing past the end of a table raises the range exception, so callers see one
            // exception type for truncated data.
            throw new InvalidDataException("The font file is cut short.", e);
        }
    }

    public bool HasGlyph(int codepoint) => glyphs.ContainsKey(codepoint);

    public float Advance(int codepoint, float size)
    {
        // Without this check the clamp below would produce index -1.
        if (advances.Length == 0) return 0;
        var glyph = glyphs.GetValueOrDefault(codepoint);
        // An unmapped codepoint uses glyph 0, and glyphs past the last metric share its advance:
        // with 3 metrics, glyph 7 reads index 2.
        return advances[Math.Min(glyph, advances.Length - 1)] * Scale(size);
    }

    public float Ascent(float size) => ascender * Scale(size);

    public float LineHeight(float size) => (ascender - descender + lineGap) * Scale(size);

    /// <summary>
    /// With ascender 800, descender -200 and size 20, the factor is 0.02, so an advance of 500
    /// becomes 10 pixels.
    /// </summary>
    private float Scale(float size) => size / (ascender - descender);

    internal static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    internal static short I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    internal static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}

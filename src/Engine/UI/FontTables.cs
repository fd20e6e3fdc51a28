namespace Engine.UI;

/// <summary>The table directory of one font in a TrueType/OpenType file or collection.</summary>
internal sealed class FontTables
{
    private readonly byte[] data;
    private readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);

    public FontTables(byte[] data, int faceIndex)
    {
        this.data = data;
        var span = data.AsSpan();
        var start = 0;
        if (span.Length >= 12 && span[..4].SequenceEqual("ttcf"u8))
        {
            var count = TrueTypeFace.U32(span, 8);
            if (faceIndex < 0 || faceIndex >= count) throw new InvalidDataException($"The collection has no face {faceIndex}.");
            start = checked((int)TrueTypeFace.U32(span, 12 + faceIndex * 4));
        }
        var tableCount = TrueTypeFace.U16(span, start + 4);
        for (var i = 0; i < tableCount; i++)
        {
            var record = start + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(span.Slice(record, 4));
            var offset = checked((int)TrueTypeFace.U32(span, record + 8));
            var length = checked((int)TrueTypeFace.U32(span, record + 12));
            if (offset < 0 || length < 0 || offset > span.Length - length) throw new InvalidDataException($"The font's '{tag}' table lies outside the file.");
            tables[tag] = (offset, length);
        }
    }

    public ReadOnlySpan<byte> Table(string tag) =>
        tables.TryGetValue(tag, out var t) ? data.AsSpan(t.Offset, t.Length) : throw new InvalidDataException($"The font has no '{tag}' table.");
}

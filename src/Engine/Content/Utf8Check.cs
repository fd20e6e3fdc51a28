using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Engine.Content;

/// <summary>
/// Finds bytes that are not UTF-8 before JSON is parsed: the JSON reader accepts them inside strings and fails
/// only when such a string is read.
/// </summary>
public static class Utf8Check
{
    /// <summary>The offset of the first byte that starts no valid UTF-8 sequence, or -1 when all of the text is UTF-8.</summary>
    public static int FirstInvalidByte(ReadOnlySpan<byte> text)
    {
        if (Utf8.IsValid(text))
            return -1;
        int offset = 0;
        while (Rune.DecodeFromUtf8(text[offset..], out _, out int consumed) == OperationStatus.Done)
            offset += consumed;
        return offset;
    }
}

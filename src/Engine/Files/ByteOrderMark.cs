namespace Engine;

/// <summary>The UTF-8 byte-order mark that text files may start with, and the text without it.</summary>
public static class ByteOrderMark
{
    private static ReadOnlySpan<byte> Utf8 => [0xEF, 0xBB, 0xBF];

    /// <summary>The bytes after a leading UTF-8 byte-order mark, or all of them when there is none.</summary>
    public static ReadOnlySpan<byte> Skip(ReadOnlySpan<byte> text) => text.StartsWith(Utf8) ? text[Utf8.Length..] : text;

    /// <summary>The same for a whole array: the array itself when it has no mark, else a copy without it.</summary>
    public static byte[] Skip(byte[] text) => text.AsSpan().StartsWith(Utf8) ? text[Utf8.Length..] : text;
}

namespace Zelvo;

/// <summary>One entry of a zip archive's central directory: where its local header lies and how its data is stored.</summary>
internal readonly record struct ZipEntryRecord(
    string Name, ushort Flags, ushort Method, long CompressedSize, long Size, long LocalHeaderOffset)
{
    public const ushort Stored = 0;
    public const ushort Deflated = 8;

    public bool IsEncrypted => (Flags & 1) != 0;
}

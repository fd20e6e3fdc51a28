namespace Engine.Content;

/// <summary>
/// The bundle file layout, little-endian throughout (see docs/content-format.md):
/// the magic "ZBDL", a 16-bit version (1) and 16 reserved bits (0); a 32-bit entry count; per entry its kind
/// (8 bits: 0 asset, 1 scene), its name and its type name (each a 16-bit byte length and UTF-8 bytes; a scene
/// has no type name) and its 32-bit data length; then the entries' data in entry order.
/// </summary>
public static class AssetBundleFormat
{
    public const ushort Version = 1;
    public const int HeaderSize = 12;
    public const int MaxEntries = 1 << 16;
    public const int MaxNameBytes = 1024;

    /// <summary>The largest bundle read: bundles arrive with downloaded content, so their size is capped.</summary>
    public const long MaxBundleBytes = 1L << 30;

    public static ReadOnlySpan<byte> Magic => "ZBDL"u8;
}

public enum AssetBundleEntryKind : byte
{
    Asset = 0,
    Scene = 1,
}

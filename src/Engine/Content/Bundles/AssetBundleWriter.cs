/*
 * Collects entries in memory and lays them out as one byte array in the order AssetBundleReader
 * walks: header, all records, then all data. AddAsset and AddScene both pass through Add, which
 * checks the entry before keeping it. Build leaves the list as it is, so more entries can be added
 * and Build called again. An entry refers to the caller's memory until Build copies it, so that
 * memory must stay unchanged until then.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Content;

/// <summary>Writes bundle files in <see cref="AssetBundleFormat"/>'s layout, the entries in the order added.</summary>
public sealed class AssetBundleWriter
{
    /// <summary>
    /// An unpaired surrogate throws, so Add already refuses such an entry name when it counts its
    /// bytes.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly List<AssetBundleEntry> entries = [];

    public int Count => entries.Count;

    /// <summary>Adds an asset stored as the bytes its type's reader reads (a picture, a template, a text).</summary>
    public AssetBundleWriter AddAsset(string name, Type type, ReadOnlyMemory<byte> data)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!AssetReaders.CanRead(type))
            throw new ArgumentException($"Bundles cannot carry assets of type {type}.", nameof(type));
        // This is the name AssetReaders.Resolve looks up again when the asset is loaded.
        string typeName = TypeRegistry.NameOf(type)!;
        return Add(new AssetBundleEntry(AssetBundleEntryKind.Asset, name, typeName, data));
    }

    /// <summary>Adds a scene stored as a scene description.</summary>
    public AssetBundleWriter AddScene(string name, ReadOnlyMemory<byte> sceneDescription) =>
        Add(new AssetBundleEntry(AssetBundleEntryKind.Scene, name, "", sceneDescription));

    public byte[] Build()
    {
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[AssetBundleFormat.HeaderSize];
        AssetBundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], AssetBundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], entries.Count);
        output.Write(header);
        Span<byte> length = stackalloc byte[4];
        foreach (AssetBundleEntry entry in entries)
        {
            output.WriteByte((byte)entry.Kind);
            WriteName(output, entry.Name);
            WriteName(output, entry.TypeName);
            BinaryPrimitives.WriteInt32LittleEndian(length, entry.Data.Length);
            output.Write(length);
        }
        // Records hold lengths but no offsets, so this loop must keep the record order: with
        // lengths 5 and 3, the reader takes the second entry's data from 5 bytes into the data.
        foreach (AssetBundleEntry entry in entries)
            output.Write(entry.Data.Span);
        if (output.Length > AssetBundleFormat.MaxBundleBytes)
            throw new InvalidOperationException($"The bundle would be {output.Length} bytes, more than a bundle may hold.");
        return output.ToArray();
    }

    private AssetBundleWriter Add(AssetBundleEntry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry.Name);
        // The limit counts UTF-8 bytes, not characters: 600 two-byte letters make 1200 bytes and
        // are refused.
        if (Utf8.GetByteCount(entry.Name) > AssetBundleFormat.MaxNameBytes)
            throw new ArgumentException($"The name \"{entry.Name}\" is longer than {AssetBundleFormat.MaxNameBytes} bytes.", nameof(entry));
        if (entries.Count == AssetBundleFormat.MaxEntries)
            throw new InvalidOperationException($"A bundle holds at most {AssetBundleFormat.MaxEntries} entries.");
        // One name may appear again under another kind or type. The scan covers all entries, so
        // each addition costs more as the bundle grows.
        if (entries.Any(e => e.Kind == entry.Kind && e.Name == entry.Name && e.TypeName == entry.TypeName))
            throw new ArgumentException($"The bundle already holds \"{entry.Name}\" of that kind.", nameof(entry));
        entries.Add(entry);
        return this;
    }

    /// <summary>
    /// The prefix counts bytes, and a scene's empty type name is written as a zero length alone.
    /// </summary>
    private static void WriteName(Stream output, string name)
    {
        byte[] bytes = Utf8.GetBytes(name);
        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)bytes.Length);
        output.Write(length);
        output.Write(bytes);
    }
}

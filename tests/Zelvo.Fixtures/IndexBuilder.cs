using System.Security.Cryptography;
using System.Text;
using Zelvo;

namespace Zelvo.Fixtures;

/// <summary>Builds index objects with the entry record's own writer; entries added with content remember it for a store.</summary>
public sealed class IndexBuilder
{
    private readonly PkgBuilder package;
    private readonly List<byte[]> contents = [];

    public IndexBuilder(byte version = 2) => package = new PkgBuilder { Version = version };

    /// <summary>The contents of the entries added with content, to be stored as objects.</summary>
    public IReadOnlyList<byte[]> Contents => contents;

    public IndexBuilder Add(string path, byte[] sha1, uint size, IndexEntryType type = IndexEntryType.Plain, bool compressed = false) =>
        Add(XXHash64Helper.Hash(path), sha1, size, type, compressed);

    public IndexBuilder Add(ulong pathHash, byte[] sha1, uint size, IndexEntryType type = IndexEntryType.Plain, bool compressed = false)
    {
        var record = new IndexFile.EntryTableItem { Type = (byte)type, Hash = sha1, Size = size };
        using var block = new MemoryStream();
        using (var writer = new BinaryWriter(block, Encoding.UTF8, leaveOpen: true))
            record.Write(writer);
        package.Add(pathHash, block.ToArray(), compressed ? PkgFile.BlockFlags.Compressed : PkgFile.BlockFlags.Plain);
        return this;
    }

    /// <summary>Adds an entry for <paramref name="content"/> (its SHA-1 and size) and keeps the content.</summary>
    public IndexBuilder Add(string path, byte[] content, IndexEntryType type = IndexEntryType.Plain)
    {
        contents.Add(content);
        return Add(path, SHA1.HashData(content), (uint)content.Length, type);
    }

    public IndexBuilder Add(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a block that is not an entry record, to damage the index.</summary>
    public IndexBuilder AddRaw(string path, byte[] block)
    {
        package.Add(path, block);
        return this;
    }

    public byte[] Build() => package.Build();
}

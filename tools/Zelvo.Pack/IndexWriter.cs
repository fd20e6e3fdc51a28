using System.Text;
using Zelvo;

namespace Zelvo.Pack;

/// <summary>Writes an index object: a package whose blocks are the 25-byte entry records, keyed by path hash.</summary>
internal sealed class IndexWriter
{
    private readonly PackageWriter package = new();

    public void Add(string virtualPath, byte[] sha1, int size, IndexEntryType type)
    {
        using var record = new MemoryStream(IndexFile.EntryTableItem.RecordSize);
        using (var writer = new BinaryWriter(record, Encoding.UTF8, leaveOpen: true))
            new IndexFile.EntryTableItem { Type = (byte)type, Hash = sha1, Size = (uint)size }.Write(writer);
        package.Add(XXHash64Helper.Hash(virtualPath), record.ToArray());
    }

    public byte[] Build() => package.Build();
}

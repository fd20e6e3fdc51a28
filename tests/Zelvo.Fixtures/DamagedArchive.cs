using System.IO.Compression;
using System.Text;
using Zelvo;

namespace Zelvo.Fixtures;

/// <summary>
/// Copies of a packed archive with one virtual file's package block overwritten in place, the archive's directory
/// left intact: what a disk error or a broken download leaves.
/// </summary>
public static class DamagedArchive
{
    /// <summary>
    /// Writes to <paramref name="target"/> a copy of <paramref name="archive"/> in which the first stored bytes of the
    /// block of <paramref name="virtualPath"/>, inside a package of index <paramref name="indexName"/>, are 0xFF.
    /// </summary>
    public static void OverwriteBlock(string archive, string indexName, string virtualPath, string target)
    {
        var bytes = File.ReadAllBytes(archive);
        var hash = XXHash64Helper.Hash(virtualPath);
        using (var zip = ZipFile.OpenRead(archive))
        {
            var pointer = Read(zip, StoreBuilder.PointerKey(indexName));
            using var indexStream = new MemoryStream(Read(zip, StoreBuilder.ObjectKey(pointer)));
            foreach (var entry in IndexFile.Read(indexStream).Where(e => e.Type == IndexEntryType.Pkg))
            {
                var package = Read(zip, StoreBuilder.ObjectKey(entry.Hash));
                if (BlockOf(package, hash) is not { } block)
                    continue;
                var at = bytes.AsSpan().IndexOf(package) + block.Position;
                bytes.AsSpan(at, Math.Min(16, block.Size)).Fill(0xFF);
                File.WriteAllBytes(target, bytes);
                return;
            }
        }
        throw new ArgumentException($"no package of index {indexName} holds {virtualPath}", nameof(virtualPath));
    }

    private static byte[] Read(ZipArchive zip, string key)
    {
        using var stream = (zip.GetEntry("assets/" + key) ?? throw new ArgumentException("no entry " + key)).Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static PkgFile.BlockTableItem? BlockOf(byte[] package, ulong hash)
    {
        using var reader = new BinaryReader(new MemoryStream(package), Encoding.UTF8);
        var header = PkgFile.FileHeader.Read(reader);
        for (var i = 0; i < header.HashTableItemCount; i++)
        {
            var item = PkgFile.HashTableItem.Read(package.AsSpan(header.HashTablePosition + i * PkgFile.HashTableItem.Size));
            if (item.Hash == hash)
                return PkgFile.BlockTableItem.Read(package.AsSpan(header.BlockTablePosition + item.BlockIndex * PkgFile.BlockTableItem.SizeFor(header.Version)), header.Version);
        }
        return null;
    }
}

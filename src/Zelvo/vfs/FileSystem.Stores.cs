using System.Security.Cryptography;
using Engine;

namespace Zelvo;

public sealed partial class FileSystem
{
    /// <summary>The index named by a pointer, or null when the pointer or its object is missing or either is damaged.</summary>
    public IndexFile? ReadIndex(string indexName)
    {
        StorePath.RequireIndexName(indexName);
        var pointer = read(Setting.CategoryIndexes, indexName);
        if (pointer is null || pointer.Length == 0)
            return null;
        try
        {
            var bytes = read(Setting.CategoryObjects, IndexFile.GetHashedPath(pointer));
            return bytes is null ? null : IndexFile.Read(new MemoryStream(bytes, writable: false));
        }
        catch (Exception e)
        {
            Log.Warning("[FileSystem]加载索引 {0} 失败，文件可能已损坏：{1}", indexName, e.ToString());
            return null;
        }
    }

    /// <summary>Stores the index object and points the index name at it; an existing pointer is kept unless overwriting.</summary>
    public byte[] WriteIndex(string indexName, Stream input, bool overwrite = false)
    {
        StorePath.RequireIndexName(indexName);
        var pointerPath = StorePath.File(Setting, Setting.CategoryIndexes, indexName);
        if (!overwrite && File.Exists(pointerPath))
            throw new IOException("index file already exists:" + pointerPath);
        var sha1 = WriteObject(input);
        AtomicFile.Write(pointerPath, stream => stream.Write(sha1));
        return sha1;
    }

    /// <summary>Stores the input from its current position as an object, unless the persistent store has it; returns its SHA-1.</summary>
    public byte[] WriteObject(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var start = input.Position;
        var sha1 = SHA1.HashData(input);
        var hashedPath = IndexFile.GetHashedPath(sha1);
        if (!exists(Setting.CategoryObjects, hashedPath))
        {
            input.Position = start;
            write(input, Setting.CategoryObjects, hashedPath);
        }
        return sha1;
    }

    /// <summary>
    /// Whether a store holds the object. With <paramref name="removeBroken"/> a persistent copy is re-hashed and
    /// deleted when its content does not match.
    /// </summary>
    public bool CheckObject(byte[] hash, bool removeBroken = false)
    {
        var hashedPath = IndexFile.GetHashedPath(hash);
        var path = StorePath.File(Setting, Setting.CategoryObjects, hashedPath);
        if (File.Exists(path))
            return !removeBroken || VerifyOrRemove(path, hashedPath, hash);
        return StreamingAssetsHelper.Exists(StorePath.Key(Setting, Setting.CategoryObjects, hashedPath));
    }

    public bool Check(IndexEntry entry, bool removeBroken = false)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return CheckObject(entry.Hash, removeBroken);
    }

    private bool VerifyOrRemove(string path, string hashedPath, byte[] expected)
    {
        byte[] actual;
        using (var stream = OpenShared(path))
            actual = SHA1.HashData(stream);
        if (BinaryHelper.AreEqual(actual, expected))
            return true;
        Log.Warning("[FileSystem]移除已损坏的文件：" + hashedPath + " expected=" + Convert.ToHexString(expected) + " actual=" + Convert.ToHexString(actual));
        File.Delete(path);
        return false;
    }

    // The store primitives: the persistent store first, then the package store.

    /// <summary>
    /// The persistent file, else the package-store bytes in a read-only stream, else null. The caller closes it. With
    /// <paramref name="inPlace"/> a package-store entry is read where it lies in the archive when it is stored
    /// uncompressed (for packages, which stay open); otherwise its bytes are loaded into memory.
    /// </summary>
    private Stream? open(string category, string relativePath, bool inPlace = false)
    {
        var path = StorePath.File(Setting, category, relativePath);
        if (File.Exists(path))
            return OpenShared(path);
        var key = StorePath.Key(Setting, category, relativePath);
        if (inPlace)
            return StreamingAssetsHelper.OpenInPlace(key);
        var packed = StreamingAssetsHelper.Load(key);
        return packed is null ? null : new MemoryStream(packed, 0, packed.Length, writable: false, publiclyVisible: true);
    }

    private byte[]? read(string category, string relativePath)
    {
        var path = StorePath.File(Setting, category, relativePath);
        if (!File.Exists(path))
            return StreamingAssetsHelper.Load(StorePath.Key(Setting, category, relativePath));
        using var stream = OpenShared(path);
        return ReadToEnd(stream);
    }

    private bool exists(string category, string relativePath) => File.Exists(StorePath.File(Setting, category, relativePath));

    private void write(Stream input, string category, string relativePath) =>
        AtomicFile.Write(StorePath.File(Setting, category, relativePath), output => input.CopyTo(output, CopyBufferSize));

    /// <summary>Opens a persistent file so that it can still be deleted or replaced while open.</summary>
    internal static FileStream OpenShared(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 4096);
}

using System.Security.Cryptography;
using Zelvo;

namespace Zelvo.Fixtures;

/// <summary>Fills a store laid out as "vkd/indexes/name" pointers and "vkd/objects/xx/yyyy" objects.</summary>
public sealed class StoreBuilder
{
    private readonly Action<string, byte[]> put;

    private StoreBuilder(Action<string, byte[]> put) => this.put = put;

    public const string Prefix = "vkd";

    /// <summary>A persistent store: files below <paramref name="root"/>.</summary>
    public static StoreBuilder Persistent(string root) => new((key, bytes) =>
    {
        var path = Path.Combine(root, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    });

    /// <summary>A package store: entries "assets/" + key of an archive.</summary>
    public static StoreBuilder Packed(InMemoryArchive archive) => new((key, bytes) => archive.Put("assets/" + key, bytes));

    public static string ObjectKey(byte[] sha1) => $"{Prefix}/objects/{IndexFile.GetHashedPath(sha1)}";

    public static string PointerKey(string indexName) => $"{Prefix}/indexes/{indexName}";

    public byte[] PutObject(byte[] content)
    {
        var sha1 = SHA1.HashData(content);
        PutObject(sha1, content);
        return sha1;
    }

    /// <summary>Stores <paramref name="content"/> under the hashed path of <paramref name="sha1"/>, matching or not.</summary>
    public void PutObject(byte[] sha1, byte[] content) => put(ObjectKey(sha1), content);

    public void PutPointer(string indexName, byte[] pointer) => put(PointerKey(indexName), pointer);

    /// <summary>Stores the index object, its pointer and, unless told otherwise, the contents its entries were built from.</summary>
    public byte[] PutIndex(string indexName, IndexBuilder index, bool withObjects = true)
    {
        if (withObjects)
            foreach (var content in index.Contents)
                PutObject(content);
        var sha1 = PutObject(index.Build());
        PutPointer(indexName, sha1);
        return sha1;
    }
}

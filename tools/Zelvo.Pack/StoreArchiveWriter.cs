using System.IO.Compression;
using Engine;
using System.Security.Cryptography;
using Zelvo;

namespace Zelvo.Pack;

/// <summary>
/// Writes the packed archive: a zip whose "assets/" entries are the package store ("vkd/indexes/…" pointers and
/// "vkd/objects/…" objects) and the packed files beside it. Each object is stored once; the archive is replaced whole.
/// Packages (index objects among them), and entries that deflating would shrink by less than an eighth, are stored
/// uncompressed, so that the player reads packages where they lie in the archive and mounts an index without inflating it.
/// </summary>
internal sealed class StoreArchiveWriter
{
    private const string Assets = "assets/";
    private const string Prefix = "vkd";

    private readonly SortedDictionary<string, byte[]> mEntries = new(StringComparer.Ordinal);
    private readonly HashSet<string> storedEntries = new(StringComparer.Ordinal);

    public int ObjectCount { get; private set; }

    /// <summary>Stores an object under its hashed path and returns its SHA-1; a package is stored uncompressed.</summary>
    public byte[] AddObject(byte[] content, bool isPackage = false)
    {
        var sha1 = SHA1.HashData(content);
        var name = Assets + Prefix + "/objects/" + IndexFile.GetHashedPath(sha1);
        if (mEntries.TryAdd(name, content))
            ObjectCount++;
        if (isPackage)
            storedEntries.Add(name);
        return sha1;
    }

    public void AddPointer(string indexName, byte[] sha1)
    {
        StorePath.RequireIndexName(indexName);
        mEntries[Assets + Prefix + "/indexes/" + indexName] = sha1;
    }

    /// <summary>A file of the packed assets outside the virtual file system, such as "app.config".</summary>
    public void AddAsset(string name, byte[] content) => mEntries[Assets + name] = content;

    /// <summary>
    /// Writes the store's files below <paramref name="folder"/> as a resource server serves them. Objects are named by
    /// their content, so those already there are kept; the pointers are written last, each replaced whole, so a server
    /// that is read meanwhile never points at a missing object.
    /// </summary>
    public void WriteTree(string folder)
    {
        var storeEntries = mEntries.Where(entry => entry.Key.StartsWith(Assets + Prefix + "/", StringComparison.Ordinal)).ToList();
        foreach (var (name, content) in storeEntries.OrderBy(entry => entry.Key.Contains("/indexes/", StringComparison.Ordinal)))
        {
            var path = Path.Combine(folder, name[Assets.Length..]);
            if (name.Contains("/objects/", StringComparison.Ordinal) && File.Exists(path))
                continue;
            AtomicFile.Write(path, stream => stream.Write(content));
        }
    }

    public void Write(string archivePath) => AtomicFile.Write(Path.GetFullPath(archivePath), stream =>
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (name, content) in mEntries)
        {
            using var entry = zip.CreateEntry(name, LevelFor(name, content)).Open();
            entry.Write(content);
        }
    });

    private CompressionLevel LevelFor(string name, byte[] content) =>
        storedEntries.Contains(name) || DeflatedLength(content) > content.Length - content.Length / 8
            ? CompressionLevel.NoCompression
            : CompressionLevel.Optimal;

    private static long DeflatedLength(byte[] content)
    {
        using var output = new MemoryStream();
        using (var deflater = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflater.Write(content);
        return output.Length;
    }
}

using System.Collections.Concurrent;
using System.Text;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// The versioned, content-addressed virtual file system. Named indexes are mounted as layers, newest last; a virtual
/// path is hashed and looked up from the newest layer to the oldest. Mounting and lookup belong to the main thread;
/// the worker table is concurrent and SHA-1 hashing keeps no shared state.
/// </summary>
[ScriptFacing]
[WorldState(StateLifetime.Process)]
public sealed partial class FileSystem
{
    private const int CopyBufferSize = PkgFile.DefaultBufferSize;

    private static FileSystem? mDefault;

    private readonly List<IndexLayer> mMountedLayers = [];
    private readonly Dictionary<string, IndexLayer> mMountedMap = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Worker> mWorkers = new(StringComparer.Ordinal);

    public FileSystem(Setting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (setting.MadeByScript)
            ScriptStoreBounds.Require(setting);
        setting.Claim();
        Setting = setting;
        Directory.CreateDirectory(StorePath.Folder(setting, setting.CategoryIndexes));
        Directory.CreateDirectory(StorePath.Folder(setting, setting.CategoryObjects));
    }

    /// <summary>The process-wide file system, created with default settings on first read; a null value is re-created. Scripts only read it.</summary>
    public static FileSystem Default
    {
        get => mDefault ??= new FileSystem(new Setting());
        internal set => mDefault = value;
    }

    internal static void Reset() => mDefault = null;

    public Setting Setting { get; }

    /// <summary>Mounts a named index as the newest layer; nothing when the name is already mounted.</summary>
    public void Mount(string indexName, bool check = false)
    {
        if (string.IsNullOrEmpty(indexName))
            throw new ArgumentException(nameof(indexName));
        if (mMountedMap.ContainsKey(indexName))
            return;
        StorePath.RequireIndexName(indexName);
        Log.Info("[FileSystem]挂载索引： " + indexName);

        var pointer = read(Setting.CategoryIndexes, indexName) ?? throw new IOException("index file not found:" + indexName);
        var hashedPath = IndexFile.GetHashedPath(pointer);
        var indexBytes = read(Setting.CategoryObjects, hashedPath) ?? throw new IOException("index ref not found:" + indexName);
        var index = IndexFile.Read(new MemoryStream(indexBytes, writable: false));

        var layer = new IndexLayer(this, indexName, index);
        layer.Mount(check);
        mMountedMap.Add(indexName, layer);
        mMountedLayers.Add(layer);
    }

    public void Unmount(string indexName)
    {
        Log.Info("[FileSystem]卸载索引：" + indexName);
        if (indexName is null || !mMountedMap.Remove(indexName, out var layer))
            return;
        layer.Unmount();
        mMountedLayers.Remove(layer);
    }

    /// <summary>Unmounts every layer, oldest first.</summary>
    public void UnmountAll()
    {
        foreach (var layer in mMountedLayers.ToArray())
            Unmount(layer.Name);
    }

    public bool Exists(string path)
    {
        var pathHash = XXHash64Helper.Hash(path);
        for (var i = mMountedLayers.Count - 1; i >= 0; i--)
            if (mMountedLayers[i].Exists(pathHash))
                return true;
        return false;
    }

    /// <summary>A readable stream of the virtual file from the newest layer that yields one, or null. The caller closes it.</summary>
    public Stream? Open(string path)
    {
        var pathHash = XXHash64Helper.Hash(path);
        for (var i = mMountedLayers.Count - 1; i >= 0; i--)
        {
            var stream = mMountedLayers[i].Open(pathHash);
            if (stream is not null)
                return stream;
        }
        return null;
    }

    public byte[]? ReadAllBytes(string path)
    {
        using var stream = Open(path);
        return stream is null ? null : ReadToEnd(stream);
    }

    /// <summary>The whole virtual file as text: UTF-8 unless a byte-order mark names another encoding.</summary>
    public string? ReadAllText(string path)
    {
        using var stream = Open(path);
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The one download worker of "indexes/" + an index name or "objects/" + a hashed path, created on first request.</summary>
    public Worker GetWorker(string relativePath)
    {
        StorePath.RequireWorkerPath(relativePath);
        return mWorkers.GetOrAdd(relativePath, static (path, fs) => new Worker(fs, path), this);
    }

    private static byte[] ReadToEnd(Stream stream)
    {
        if (stream is MemoryStream memory)
            return WholeBuffer(memory) ?? memory.ToArray();
        var bytes = new byte[stream.Length - stream.Position];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // The stream's own array when it holds exactly the stream's bytes from the start: the stream is closed after the
    // read, so the array passes to the caller without a copy.
    private static byte[]? WholeBuffer(MemoryStream memory) =>
        memory.Position == 0 && memory.TryGetBuffer(out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length
            ? segment.Array
            : null;
}

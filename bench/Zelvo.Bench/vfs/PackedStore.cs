using System.IO.Compression;
using Engine;
using Engine.Fixtures;
using Zelvo.Pack;

namespace Zelvo.Bench.Vfs;

/// <summary>
/// A packed archive built by the content packer from 2,000 text-like files of 1 to 16 KB, each packed twice: as a
/// top-level file (a plain object) and inside the folder "pkg" (one package). The application's data path names it.
/// </summary>
internal sealed class PackedStore : IDisposable
{
    public const string IndexName = "bench";
    public const int FileCount = 2000;

    private readonly TempDirectory temp = new();

    public PackedStore()
    {
        var content = temp.Combine("content");
        Directory.CreateDirectory(Path.Combine(content, "pkg"));
        var random = new Random(3);
        PlainPaths = new string[FileCount];
        PackagePaths = new string[FileCount];
        for (var i = 0; i < FileCount; i++)
        {
            var bytes = new byte[random.Next(1024, 16 * 1024 + 1)];
            for (var j = 0; j < bytes.Length; j++)
                bytes[j] = (byte)('a' + random.Next(16));
            PlainPaths[i] = $"file_{i:D4}.txt";
            PackagePaths[i] = $"pkg/file_{i:D4}.txt";
            File.WriteAllBytes(Path.Combine(content, PlainPaths[i]), bytes);
            File.WriteAllBytes(Path.Combine(content, PackagePaths[i]), bytes);
        }
        ArchivePath = temp.Combine("base.apk");
        new ContentPacker(TextWriter.Null).Pack(content, ArchivePath, IndexName);
        PointerEntry = "assets/vkd/indexes/" + IndexName;
        using (var zip = ZipFile.OpenRead(ArchivePath))
        {
            var pointer = Read(zip.GetEntry(PointerEntry)!);
            var index = IndexFile.Read(new MemoryStream(Read(zip.GetEntry(ObjectEntry(IndexFile.GetHashedPath(pointer)))!)));
            ObjectEntries = PlainPaths.Select(path => ObjectEntry(index.GetEntry(path)!.HashedPath)).ToArray();
        }
        Directory.CreateDirectory(temp.Combine("persistent"));
        Directory.CreateDirectory(temp.Combine("cache"));
        Application.UsePaths(new ApplicationPaths(temp.Combine("persistent"), temp.Combine("cache"), ArchivePath, ArchivePath));
        PathHelper.Reset();
        StreamingAssetsHelper.Reset();
        Log.Level = LogLevel.Off;
    }

    public string ArchivePath { get; }

    /// <summary>The virtual paths of the plain objects.</summary>
    public string[] PlainPaths { get; }

    /// <summary>The virtual paths of the files inside the package.</summary>
    public string[] PackagePaths { get; }

    /// <summary>The archive entry of the index pointer.</summary>
    public string PointerEntry { get; }

    /// <summary>The archive entries of the plain objects, in the order of <see cref="PlainPaths"/>.</summary>
    public string[] ObjectEntries { get; }

    private static string ObjectEntry(string hashedPath) => "assets/vkd/objects/" + hashedPath;

    public FileSystem NewFileSystem() => new(new Setting { Root = temp.Combine("persistent"), TempPath = temp.Combine("cache") });

    public static byte[] Read(ZipArchiveEntry entry)
    {
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        return bytes;
    }

    public void Dispose()
    {
        StreamingAssetsHelper.Reset();
        Application.Reset();
        PathHelper.Reset();
        Log.Level = LogLevel.All;
        temp.Dispose();
    }
}

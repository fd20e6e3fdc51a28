using System.IO.Compression;
using BenchmarkDotNet.Attributes;

namespace Zelvo.Bench.Vfs;

/// <summary>
/// Opening the packed store from scratch (a new file system, the archive's directory, the index and its package) and
/// looking one file up, against opening the same archive with the library's zip reader and looking the same file's
/// entry up.
/// </summary>
public class PackedStoreOpenBenchmarks
{
    private PackedStore store = null!;

    [GlobalSetup]
    public void Setup() => store = new PackedStore();

    [GlobalCleanup]
    public void Cleanup() => store.Dispose();

    [Benchmark(Baseline = true)]
    public bool ZipArchiveOpen()
    {
        using var zip = new ZipArchive(File.OpenRead(store.ArchivePath), ZipArchiveMode.Read);
        return zip.GetEntry(store.ObjectEntries[0]) is not null;
    }

    [Benchmark]
    public bool Mount()
    {
        StreamingAssetsHelper.Reset();
        var fileSystem = store.NewFileSystem();
        fileSystem.Mount(PackedStore.IndexName);
        var found = fileSystem.Exists(store.PlainPaths[0]);
        fileSystem.UnmountAll();
        return found;
    }
}

/// <summary>
/// Reading 2,000 files of the packed archive whole: as plain objects and from one package, against the library's zip
/// reader reading the same files' entries of an archive it keeps open.
/// </summary>
public class PackedStoreReadBenchmarks
{
    private PackedStore store = null!;
    private FileSystem fileSystem = null!;
    private ZipArchive zip = null!;

    [GlobalSetup]
    public void Setup()
    {
        store = new PackedStore();
        fileSystem = store.NewFileSystem();
        fileSystem.Mount(PackedStore.IndexName);
        zip = ZipFile.OpenRead(store.ArchivePath);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        zip.Dispose();
        fileSystem.UnmountAll();
        store.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = PackedStore.FileCount)]
    public long ZipArchiveEntries()
    {
        long total = 0;
        foreach (var name in store.ObjectEntries)
            total += PackedStore.Read(zip.GetEntry(name)!).Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = PackedStore.FileCount)]
    public long PlainObjects() => ReadAll(store.PlainPaths);

    [Benchmark(OperationsPerInvoke = PackedStore.FileCount)]
    public long PackageFiles() => ReadAll(store.PackagePaths);

    private long ReadAll(string[] paths)
    {
        long total = 0;
        foreach (var path in paths)
            total += fileSystem.ReadAllBytes(path)!.Length;
        return total;
    }
}

/*
 * Setup writes each random content twice, once as an object of the index "oldest" and once as a
 * loose file, then mounts three indexes on one file system. The two benchmarks read the two copies
 * whole and return the byte total, 100 times 4096 or 409,600 for either. The mounts stay in place
 * for the whole run, so mounting is not part of the measured time.
 */
using BenchmarkDotNet.Attributes;
using Zelvo.Fixtures;

namespace Zelvo.Bench.Vfs;

/// <summary>Reading 4 KB objects that only the oldest of three mounted layers lists, against reading the same loose files.</summary>
public class LayeredReadBenchmarks
{
    private const int FileCount = 100;

    private VfsSandbox mBox = null!;
    private FileSystem mFileSystem = null!;
    private string[] paths = [];
    private string[] looseFiles = [];

    [GlobalSetup]
    public void Setup()
    {
        mBox = new VfsSandbox();
        Log.Level = LogLevel.Off;
        var random = new Random(1);
        var oldest = new IndexBuilder();
        paths = new string[FileCount];
        looseFiles = new string[FileCount];
        Directory.CreateDirectory(mBox.Outside);
        for (var i = 0; i < FileCount; i++)
        {
            var content = new byte[4096];
            random.NextBytes(content);
            paths[i] = $"bundles/asset_{i}.b";
            oldest.Add(paths[i], content);
            looseFiles[i] = $"{mBox.Outside}/asset_{i}.b";
            File.WriteAllBytes(looseFiles[i], content);
        }
        mBox.Persistent.PutIndex("oldest", oldest);
        // The two other layers hold one unrelated path each, so neither can answer for a path
        // under bundles/.
        mBox.Persistent.PutIndex("middle", new IndexBuilder().Add("other/a", "a"));
        mBox.Persistent.PutIndex("newest", new IndexBuilder().Add("other/b", "b"));
        mFileSystem = mBox.NewFileSystem();
        foreach (var name in new[] { "oldest", "middle", "newest" })
            mFileSystem.Mount(name);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mFileSystem.UnmountAll();
        Log.Level = LogLevel.All;
        mBox.Dispose();
    }

    /// <summary>
    /// Dividing by FileCount makes the reported time that of one file, not of the loop.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = FileCount)]
    public int LooseFiles()
    {
        var total = 0;
        foreach (var file in looseFiles)
            total += File.ReadAllBytes(file).Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = FileCount)]
    public int ThroughThreeLayers()
    {
        var total = 0;
        foreach (var path in paths)
            total += mFileSystem.ReadAllBytes(path)!.Length;
        return total;
    }
}
